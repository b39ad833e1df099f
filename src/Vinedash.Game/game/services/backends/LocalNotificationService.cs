using Newtonsoft.Json;
using Vinedash.Engine;

namespace Vinedash.Game.Services.Backends;

/// <summary>
/// Our local notification service. Pending notifications live in "notifications.json" in the data folder (written
/// atomically on every change), so they outlast the process. On <see cref="Initialize"/>, the notifications that fell
/// due while the game was closed are dropped and the newest <see cref="Limits.MaxOverdueNotifications"/> of them shown
/// once (<see cref="Deliver"/>, by default on the desktop). A file that can not be read is kept aside
/// ("notifications.json.unreadable"...) instead of being overwritten.
/// </summary>
public sealed class LocalNotificationService
{
    public const string FileName = "notifications.json";

    /// <summary>One pending notification.</summary>
    public sealed class Pending
    {
        public int id;
        public DateTime fireTimeUtc;
        public NotificationContent content;
    }

    private sealed class Store
    {
        public int nextId = 1;
        public List<Pending> pending = new();
    }

    private static LocalNotificationService _instance;
    private Store _store;

    /// <summary>The service the game uses.</summary>
    public static LocalNotificationService DefaultInstance
    {
        get => _instance ??= new LocalNotificationService();
        set => _instance = value;
    }

    /// <summary>Forgets the service (a new game in the same process, tests).</summary>
    public static void Reset() => _instance = null;

    /// <summary>The clock deciding what is due (UTC).</summary>
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    /// <summary>Shows a notification that fell due.</summary>
    public Action<NotificationContent> Deliver { get; set; } = content => DesktopNotifier.Show(content);

    public bool IsInitialized => _store != null;

    public static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    /// <summary>The pending notifications, soonest first.</summary>
    public IReadOnlyList<Pending> PendingNotifications
        => (_store ?? Load()).pending.OrderBy(p => p.fireTimeUtc).ThenBy(p => p.id).ToList();

    /// <summary>Loads the pending notifications and shows, once, those that fell due meanwhile.</summary>
    public void Initialize()
    {
        PrepareWritingInBackground();
        _store = Load();
        DateTime now = UtcNow();
        var due = _store.pending.Where(p => p.fireTimeUtc <= now).OrderBy(p => p.fireTimeUtc).ThenBy(p => p.id).ToList();
        if (due.Count == 0) return;
        if (due.Count > Limits.MaxOverdueNotifications)
        {
            Debug.LogWarning($"{due.Count} notifications fell due while the game was closed; showing the newest {Limits.MaxOverdueNotifications}");
            due = due.GetRange(due.Count - Limits.MaxOverdueNotifications, Limits.MaxOverdueNotifications);
        }
        _store.pending.RemoveAll(p => p.fireTimeUtc <= now);
        Write(); // dropped before they are shown: a crash while showing never shows one twice
        foreach (var notification in due)
        {
            try
            {
                Deliver?.Invoke(notification.content);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    /// <summary>Schedules a notification <paramref name="delay"/> from now; returns its id.</summary>
    public int ScheduleNotification(NotificationContent content, TimeSpan delay)
    {
        _store ??= Load();
        int id = TakeId();
        _store.pending.Add(new Pending { id = id, fireTimeUtc = UtcNow() + delay, content = content?.Clone() });
        Write();
        return id;
    }

    /// <summary>Cancels every pending notification.</summary>
    public void CancelAllScheduledNotifications()
    {
        _store ??= Load();
        if (_store.pending.Count == 0 && !File.Exists(FilePath)) return;
        _store.pending.Clear();
        Write();
    }

    // Ids count up and never wrap: at the top of the range the count restarts at the lowest id no pending one holds.
    private int TakeId()
    {
        int id = _store.nextId;
        if (id < 1 || id == int.MaxValue || IsPending(id))
        {
            id = 1;
            while (IsPending(id)) id++;
        }
        _store.nextId = id + 1;
        return id;
    }

    // A plain walk of the short pending list (a set over it would be compiled at run time, in a frame).
    private bool IsPending(int id)
    {
        foreach (var p in _store.pending)
            if (p.id == id) return true;
        return false;
    }

    private static Store Load()
    {
        string path = FilePath;
        var read = BoundedFile.Read(path, Limits.MaxNotificationsFileBytes);
        if (read.Status == BoundedReadStatus.Missing) return new Store();
        string problem = read.Problem;
        if (read.IsRead)
        {
            try
            {
                var store = JsonConvert.DeserializeObject<Store>(System.Text.Encoding.UTF8.GetString(read.Bytes));
                if (store?.pending != null)
                {
                    store.pending.RemoveAll(p => p == null);
                    return store;
                }
                problem = "it holds no list of notifications";
            }
            catch (JsonException e)
            {
                problem = e.Message;
            }
        }
        string kept = KeptAside.Keep(path, move: true);
        Debug.LogWarning($"Can not read the pending notifications in {path}: {problem}; starting without any"
                         + (kept != null ? $" (the file is kept as {kept})" : ""));
        return new Store();
    }

    // The JSON library builds its readers of a type's fields the first time it writes one (a few milliseconds): done
    // here once, on a worker, on a sample of every type the file holds, so the first schedule (when the game goes to
    // the background or an advertisement covers it) finds them made.
    private static void PrepareWritingInBackground()
    {
        if (Interlocked.Exchange(ref _writingPrepared, 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            try
            {
                var sample = new Store { pending = { new Pending { content = new NotificationContent() } } };
                JsonConvert.SerializeObject(sample, Formatting.Indented);
            }
            catch (Exception) { } // preparing only: the real write reports its own errors
        }, null);
    }

    private static int _writingPrepared;

    private void Write()
    {
        try
        {
            AtomicFile.WriteAllText(FilePath, JsonConvert.SerializeObject(_store, Formatting.Indented) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Can not write the pending notifications to {FilePath}: {e.Message}");
        }
    }
}

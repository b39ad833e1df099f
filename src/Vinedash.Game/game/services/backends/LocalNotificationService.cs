using Newtonsoft.Json;
using Vinedash.Engine;

namespace Vinedash.Game.Services.Backends;

/// <summary>
/// Our local notification service. Pending notifications live in "notifications.json" in the data folder (written
/// atomically on every change), so they outlast the process. On <see cref="Initialize"/>, every notification that fell
/// due while the game was closed is shown once (<see cref="Deliver"/>, by default on the desktop) and dropped.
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
        _store = Load();
        DateTime now = UtcNow();
        var due = _store.pending.Where(p => p.fireTimeUtc <= now).OrderBy(p => p.fireTimeUtc).ToList();
        if (due.Count == 0) return;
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
        int id = _store.nextId++;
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

    private static Store Load()
    {
        string path = FilePath;
        if (!File.Exists(path)) return new Store();
        try
        {
            var store = JsonConvert.DeserializeObject<Store>(File.ReadAllText(path));
            if (store?.pending == null) return new Store();
            store.pending.RemoveAll(p => p == null);
            if (store.nextId < 1) store.nextId = store.pending.Count == 0 ? 1 : store.pending.Max(p => p.id) + 1;
            return store;
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            Debug.LogWarning($"Can not read the pending notifications in {path}: {e.Message}; starting without any");
            return new Store();
        }
    }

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

using Lodestar;
using Vinedash.Engine;
using Vinedash.Engine.Networking;

namespace Vinedash.Scripts.Manager;

/// <summary>
/// Gateway to the level storage server: the manifest, level bundles and single level maps. Builds the addresses,
/// requests them through the cached HTTP client and stores what arrives under "Level" in the data folder.
/// Only content that proves to be what it claims is stored or handed on (a bundle opens as a zip holding a map that
/// parses, a map parses; see <see cref="Vinedash.Game.Levels.ContentCheck"/>), and only from a whole answer (200, or
/// 304 from the cache): anything else is logged with its address, its cached copy is dropped and the stored copy stays.
/// A stored copy that fails the same check is dropped with its cached copy, so the next request fetches it whole.
/// At most <see cref="Limits.MaxConcurrentDownloads"/> level downloads run at once.
/// All operations run on the main thread; callbacks come later, on the main thread.
/// </summary>
public static class DownloadManager
{
    /// <summary>Setting holding the server's base address (scheme and host); "--server URL" overrides it.</summary>
    public const string SERVER_SETTING = "levelServer";
    public const string DEFAULT_SERVER = "http://127.0.0.1:5080";

    public const string MANIFEST_PATH = "/{VERSION}/{PLATFORM}/manifest.json";
    public const string MANIFEST_PLATFORM = "android";
    public const string LEVEL_PATH = "/level/";
    public const string LEVEL_FILE_FORMAT = "{0}Level{1}.tmx";
    public const string LEVEL_BUNDLE_FILE_FORMAT = "{0}LevelBundle{1}.zip";
    public const string LEVEL_FOLDER = "Level";

    private static readonly object _saveLock = new();
    private static readonly List<Task> _pending = new();
    private static readonly object _earlyLock = new();
    private static EarlyManifest _earlyManifest;

    /// <summary>How long quitting waits, in all, for downloads in flight.</summary>
    public static readonly TimeSpan QuitWait = TimeSpan.FromSeconds(2);

    private static readonly object _quitLock = new();
    private static DateTime? _quitDeadlineUtc;

    static DownloadManager()
    {
        Application.Quitting += () => WaitForPendingDownloadsOnQuit();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => WaitForPendingDownloadsOnQuit();
    }

    /// <summary>Waits for the downloads in flight within one budget of <see cref="QuitWait"/> shared by every wait of
    /// the quit (the game's quit and then the process's exit), so a hanging request costs at most that much in all.
    /// True when nothing was left pending.</summary>
    public static bool WaitForPendingDownloadsOnQuit()
    {
        DateTime deadline;
        lock (_quitLock) deadline = _quitDeadlineUtc ??= DateTime.UtcNow + QuitWait;
        var left = deadline - DateTime.UtcNow;
        return WaitForPendingDownloads(left > TimeSpan.Zero ? left : TimeSpan.Zero);
    }

    /// <summary>Gives the next quit a fresh budget (a new game in the same process, tests).</summary>
    public static void ResetQuitBudget()
    {
        lock (_quitLock) _quitDeadlineUtc = null;
    }

    /// <summary>The server's base address from the settings, without a trailing slash.</summary>
    public static string ServerBase => Settings.GetString(SERVER_SETTING, DEFAULT_SERVER).TrimEnd('/');

    /// <summary>The manifest's address template: base + "/{VERSION}/{PLATFORM}/manifest.json".</summary>
    public static string MANIFEST_ROOT => ServerBase + MANIFEST_PATH;

    /// <summary>Prefix of the level files: base + "/level/".</summary>
    public static string LEVEL_URL_ROOT => ServerBase + LEVEL_PATH;

    /// <summary>The manifest address for this version of the game.</summary>
    public static string ManifestUrl => MANIFEST_ROOT.Replace("{VERSION}", Application.Version).Replace("{PLATFORM}", MANIFEST_PLATFORM);

    public static string LevelUrl(int level) => string.Format(LEVEL_FILE_FORMAT, LEVEL_URL_ROOT, level);
    public static string LevelBundleUrl(int levelBundle) => string.Format(LEVEL_BUNDLE_FILE_FORMAT, LEVEL_URL_ROOT, levelBundle);

    /// <summary>P/"Level".</summary>
    public static string LevelFolder => Path.Combine(Application.PersistentDataPath, LEVEL_FOLDER);

    public static string LevelFileName(int level) => string.Format(LEVEL_FILE_FORMAT, "", level);
    public static string LevelBundleFileName(int levelBundle) => string.Format(LEVEL_BUNDLE_FILE_FORMAT, "", levelBundle);

    /// <summary>The bundle holding level L: (L − 1) / 20 + 1.</summary>
    public static int BundleOfLevel(int level) => Vinedash.Game.Levels.LevelLoader.BundleOf(level);

    /// <summary>The HTTP client: the engine's shared one, caching in the data folder (made again when the data folder
    /// or the time-out setting changes).</summary>
    public static CachedHttpClient Client => Vinedash.Engine.Networking.WebRequest.SharedClient();

    /// <summary>Drops the client (tests switching data folders or servers).</summary>
    public static void ResetClient() => Vinedash.Engine.Networking.WebRequest.ResetSharedClient();

    /// <summary>Requests the manifest. The returned task completes when the response is in (before the callbacks
    /// run on the main thread), so a waiting caller can give the request wall time.</summary>
    public static Task DownloadManifest(Action<string> onDownloaded, Action onFailed)
    {
        string url = ManifestUrl;
        return Request(url, TakeEarlyManifest(url), null, response =>
        {
            Debug.LogError(url);
            if (response != null && response.IsSuccess) onDownloaded?.Invoke(response.Text);
            else onFailed?.Invoke();
        });
    }

    public static void DownloadLevel(int level, Action<string> onLevelLoaded, Action onFailed)
    {
        string fileName = LevelFileName(level);
        bool good = false;
        Request(LevelUrl(level),
            response =>
            {
                good = Accept(response, r => Vinedash.Game.Levels.ContentCheck.CheckMap(r.Text));
                if (good) SaveUnlessCached(response, fileName, () => SaveLevelFile(response.Text, fileName), IsStoredMapGood);
            },
            response =>
            {
                if (good) onLevelLoaded?.Invoke(response.Text);
                else onFailed?.Invoke();
            }, throttled: true);
    }

    public static void DownloadLevelBundle(int levelBundle, Action<byte[]> onLevelLoaded, Action onFailed)
    {
        string fileName = LevelBundleFileName(levelBundle);
        bool good = false;
        Request(LevelBundleUrl(levelBundle),
            response =>
            {
                good = Accept(response, r => Vinedash.Game.Levels.ContentCheck.CheckBundle(r.Data));
                if (good) SaveUnlessCached(response, fileName, () => SaveLevelBundleFile(response.Data, fileName), IsStoredBundleGood);
            },
            response =>
            {
                if (good) onLevelLoaded?.Invoke(response.Data ?? Array.Empty<byte>());
                else onFailed?.Invoke();
            }, throttled: true);
    }

    public static void DownloadCurrentLevelBundle(int bundle) => DownloadLevelBundle(bundle, _ => { }, () => { });

    /// <summary>Requests every level map from <paramref name="from"/> to <paramref name="to"/>; <paramref name="onSuccess"/> is not called.</summary>
    public static void DownloadAndSaveLevel(int from, int to, Action onSuccess)
    {
        for (int level = from; level <= to; level++) DownloadLevel(level, null, null);
    }

    public static bool IsLevelDownloaded(int level) => File.Exists(Path.Combine(LevelFolder, LevelFileName(level)));
    public static bool IsLevelBundleDownloaded(int levelBundle) => File.Exists(Path.Combine(LevelFolder, LevelBundleFileName(levelBundle)));

    /// <summary>Writes a map's text (UTF-8) to P/"Level"/<paramref name="fileName"/>, replacing the file.</summary>
    public static void SaveLevelFile(string data, string fileName)
    {
        Directory.CreateDirectory(LevelFolder);
        AtomicFile.WriteAllText(Path.Combine(LevelFolder, SafeFileName(fileName)), data ?? "");
    }

    /// <summary>Writes a bundle's bytes to P/"Level"/<paramref name="fileName"/>, replacing the file.</summary>
    public static void SaveLevelBundleFile(byte[] data, string fileName)
    {
        Directory.CreateDirectory(LevelFolder);
        AtomicFile.WriteAllBytes(Path.Combine(LevelFolder, SafeFileName(fileName)), data ?? Array.Empty<byte>());
    }

    /// <summary>The stored map of <paramref name="level"/>, or the empty text (also for one that is not a regular file or
    /// is over <see cref="Limits.MaxMapBytes"/>, logged).</summary>
    public static string LoadLevelFromLocal(int level)
    {
        string path = Path.Combine(LevelFolder, LevelFileName(level));
        var read = BoundedFile.Read(path, Limits.MaxMapBytes);
        if (read.IsRead) return new System.Text.UTF8Encoding(false).GetString(read.Bytes).TrimStart('\uFEFF');
        if (read.Status != BoundedReadStatus.Missing) Debug.LogError($"Can not read the stored map {path}: {read.Problem}");
        return "";
    }

    /// <summary>The stored bundle holding <paramref name="level"/> in memory, or null when none is stored. A stored
    /// bundle that can not be read or fails the content check is dropped with its cached copy (logged), and null returned.</summary>
    public static Stream LoadLevelBundleFromLocal(int level)
    {
        int bundle = BundleOfLevel(level);
        string path = Path.Combine(LevelFolder, LevelBundleFileName(bundle));
        if (!File.Exists(path) && !Directory.Exists(path)) return null;
        var read = BoundedFile.Read(path, Client.MaxResponseBytes);
        string problem = read.IsRead ? Vinedash.Game.Levels.ContentCheck.CheckBundle(read.Bytes) : read.Problem;
        if (problem == null) return new MemoryStream(read.Bytes, writable: false);
        DropStored(path, LevelBundleUrl(bundle), problem);
        return null;
    }

    private static bool IsStoredBundleGood(string path)
    {
        var read = BoundedFile.Read(path, Client.MaxResponseBytes);
        return read.IsRead && Vinedash.Game.Levels.ContentCheck.CheckBundle(read.Bytes) == null;
    }

    private static bool IsStoredMapGood(string path)
    {
        var read = BoundedFile.Read(path, Limits.MaxMapBytes);
        return read.IsRead && Vinedash.Game.Levels.ContentCheck.CheckMap(new System.Text.UTF8Encoding(false).GetString(read.Bytes)) == null;
    }

    /// <summary>Removes a stored copy that failed its check, and the cached answer it came from.</summary>
    private static void DropStored(string path, string url, string problem)
    {
        Debug.LogError($"Dropping the stored copy {path} ({problem}); {url} will be fetched again");
        try
        {
            if (Directory.Exists(path)) KeptAside.Keep(path, move: true);
            else File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Can not remove {path}: {e.Message}");
        }
        Client.Forget(url);
    }

    /// <summary>True when a response is a whole answer (200, or 304 served from the cache) whose body passes
    /// <paramref name="check"/>. Otherwise logs why with the address, drops any cached copy of it and returns false.</summary>
    private static bool Accept(HttpResponse response, Func<HttpResponse, string> check)
    {
        if (response == null || !response.IsSuccess) return false; // the caller reports a failed request
        string problem = response.StatusCode == 200 || response.FromCache ? check(response) : $"HTTP {response.StatusCode} is not a whole answer";
        if (problem == null) return true;
        Debug.LogError($"Not using the download from {response.Url}: {problem}; the stored copy stays");
        Client.Forget(response.Url);
        return false;
    }

    /// <summary>Drops the cached answer of <paramref name="url"/> (content that turned out bad).</summary>
    public static void ForgetCached(string url) => Client.Forget(url);

    /// <summary>Starts asking for the manifest at once, on a worker, for the start-up request to take up when it comes
    /// (the window opens meanwhile, and the first request pays for setting up the network stack). Nothing is asked
    /// when the network is unreachable; an answer nobody takes is dropped.</summary>
    public static void RequestManifestEarly()
    {
        var early = new EarlyManifest();
        early.Get = Task.Run(() =>
        {
            try
            {
                if (Application.InternetReachability == NetworkReachability.NotReachable) return null;
                early.Url = ManifestUrl;
                return Client.GetAsync(early.Url);
            }
            finally { early.UrlKnown.Set(); }
        });
        lock (_earlyLock) _earlyManifest = early;
    }

    private sealed class EarlyManifest
    {
        public readonly ManualResetEventSlim UrlKnown = new();
        public volatile string Url;
        public Task<HttpResponse> Get;
    }

    // The early request, once, when it asked for this address.
    private static Task<HttpResponse> TakeEarlyManifest(string url)
    {
        EarlyManifest early;
        lock (_earlyLock)
        {
            early = _earlyManifest;
            _earlyManifest = null;
        }
        if (early == null || !early.UrlKnown.Wait(TimeSpan.FromSeconds(1))) return null;
        return early.Url == url ? early.Get : null;
    }

    /// <summary>Requests <paramref name="url"/>. <paramref name="onWorker"/> runs on the worker thread as soon as the
    /// response is in (file writes happen there, so they are done even when the game quits right after);
    /// <paramref name="onMainThread"/> then runs on the main thread. Both get the response, or null when there was none.</summary>
    private static Task Request(string url, Action<HttpResponse> onWorker, Action<HttpResponse> onMainThread, bool throttled = false)
        => Request(url, null, onWorker, onMainThread, throttled);

    // As above, taking up a request already under way when started is given.
    private static Task Request(string url, Task<HttpResponse> started, Action<HttpResponse> onWorker, Action<HttpResponse> onMainThread, bool throttled = false)
    {
        Task<HttpResponse> get = started ?? (throttled ? ThrottledGet(url) : Client.GetAsync(url));
        Task task = get.ContinueWith(t =>
        {
            // The client reports failures as responses; a faulted task (never expected) counts as no response.
            var response = t.IsCompletedSuccessfully ? t.Result : null;
            try { onWorker?.Invoke(response); }
            catch (Exception e) { Debug.LogException(e); }
            Runner.CallOnMainThread(() => onMainThread(response));
        }, TaskScheduler.Default);
        lock (_pending) _pending.Add(task);
        task.ContinueWith(done => { lock (_pending) _pending.Remove(done); }, TaskScheduler.Default);
        return task;
    }

    private static Task Request(string url, Action<HttpResponse> onMainThread) => Request(url, null, onMainThread);

    private static readonly SemaphoreSlim _downloadSlots = new(Limits.MaxConcurrentDownloads);

    private static async Task<HttpResponse> ThrottledGet(string url)
    {
        await _downloadSlots.WaitAsync().ConfigureAwait(false);
        try { return await Client.GetAsync(url).ConfigureAwait(false); }
        finally { _downloadSlots.Release(); }
    }

    // A fresh answer is always written; one served from the client's cache only when the local copy is missing or
    // fails its check (so a damaged copy is repaired from the cache). A copy that can not be written is logged.
    private static void SaveUnlessCached(HttpResponse response, string fileName, Action save, Func<string, bool> isStoredGood)
    {
        lock (_saveLock)
        {
            string path = Path.Combine(LevelFolder, fileName);
            if (response.FromCache && File.Exists(path) && isStoredGood(path)) return;
            TrySave(save, fileName);
        }
    }

    /// <summary>Waits, at most <paramref name="limit"/>, for the requests in flight to store what they received
    /// (called when the game quits, so a download that was already arriving is not lost).</summary>
    public static bool WaitForPendingDownloads(TimeSpan limit)
    {
        Task[] tasks;
        lock (_pending) tasks = _pending.ToArray();
        if (tasks.Length == 0) return true;
        try { return Task.WaitAll(tasks, limit); }
        catch (AggregateException) { return true; }
    }

    private static void TrySave(Action save, string fileName)
    {
        try
        {
            save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Can not save {fileName} in {LevelFolder}: {e.Message}");
        }
    }

    // Names come from our own formats, but a caller's name must never leave the level folder.
    private static string SafeFileName(string fileName)
    {
        string name = Path.GetFileName(fileName ?? "");
        if (name.Length == 0 || name != fileName) throw new ArgumentException($"Not a plain file name: '{fileName}'", nameof(fileName));
        return name;
    }
}

using Game;
using Vinedash.Engine;

namespace Vinedash.App;

/// <summary>Entry point: parses the command line, sets up folders and the backend, runs the frame loop.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Listening first: a signal during start-up must end the run as a quit does, not kill the process.
        using var signals = QuitSignals.Listen();
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"Vinedash: {e.Message}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine(VersionLine);
            return 0;
        }
        try
        {
            return Run(options, signals);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Vinedash: fatal error: {e}");
            // A player who started the game from a desktop sees no standard error: the log is where a report finds it.
            Debug.OpenLogFile(LogPath);
            LogOnlyToFile($"Fatal error: {e}");
            Debug.CloseLogFile();
            return 1;
        }
    }

    /// <summary>Runs the game with parsed options; returns the process exit code.</summary>
    public static int Run(CommandLine options)
    {
        using var signals = QuitSignals.Listen();
        return Run(options, signals);
    }

    /// <summary>Runs the game with parsed options, ending it cleanly once <paramref name="signals"/> asks for it
    /// (at any moment, before the first frame too); returns the process exit code.</summary>
    public static int Run(CommandLine options, QuitSignals signals)
    {
        if (options.DataDir != null && string.IsNullOrWhiteSpace(options.DataDir))
            return UsageError("the data folder given with --data-dir is empty");
        if (options.DataDir != null) Application.PersistentDataPath = options.DataDir;
        if (options.AssetsDir != null) Application.AssetsPath = options.AssetsDir;
        // Files and folders named on the command line are checked before anything starts: a wrong one is a usage
        // error (exit code 2) with a plain message, like a bad option.
        if (options.AssetsDir != null && !Directory.Exists(Application.AssetsPath))
            return UsageError($"the assets folder {Application.AssetsPath} does not exist");
        if (options.Watch && !Directory.Exists(Path.Combine(Application.AssetsPath, Vinedash.Game.Levels.LevelSources.FOLDER)))
            return UsageError($"--watch: the assets folder {Application.AssetsPath} has no levels folder of .tmx maps");
        try
        {
            Directory.CreateDirectory(Application.PersistentDataPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return UsageError($"cannot create the data folder {Application.PersistentDataPath}: {e.Message}");
        }
        if (!CanWriteIn(Application.PersistentDataPath, out string dataError))
            return UsageError($"cannot write in the data folder {Application.PersistentDataPath}: {dataError}");
        DataFolderLock folderLock;
        try
        {
            folderLock = DataFolderLock.TryAcquire(Application.PersistentDataPath, out int? owner);
            if (folderLock == null)
                return UsageError($"the data folder {Application.PersistentDataPath} is in use by another game"
                    + (owner is int pid ? $" (process {pid})" : "") + "; give this one its own with --data-dir");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return UsageError($"cannot lock the data folder {Application.PersistentDataPath}: {e.Message}");
        }
        using var heldFolder = folderLock;
        ReplayFeed replay = null;
        if (options.ReplayFile != null)
        {
            try
            {
                replay = ReplayFeed.Load(options.ReplayFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return UsageError(File.Exists(options.ReplayFile) || Directory.Exists(options.ReplayFile)
                    ? $"cannot read the replay file {options.ReplayFile}: {e.Message}"
                    : $"the replay file {options.ReplayFile} does not exist");
            }
            catch (FormatException e)
            {
                return UsageError($"bad replay file: {e.Message}");
            }
        }
        if (options.RecordFile != null)
        {
            if (!CanWrite(options.RecordFile, out string recordError))
                return UsageError($"cannot write the record file {options.RecordFile}: {recordError}");
            // Started once now (its first line written), so a file that takes no writes is a usage error too; the
            // recording proper starts with the engine.
            try { new InputRecorder(options.RecordFile).Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return UsageError($"cannot write the record file {options.RecordFile}: {e.Message}");
            }
        }
        var consoleCommands = new List<Vinedash.Scripts.DebugCommand.ConsoleInvocation>();
        foreach (var (path, inputs) in options.ConsoleCommands)
        {
            try { consoleCommands.Add(Vinedash.Scripts.DebugCommand.ConsoleInvocation.Parse(path, inputs)); }
            catch (ArgumentException e) { return UsageError(e.Message); }
        }
        Settings.Reload();
        Debug.OpenLogFile(LogPath);
        // Every run's lines in the log begin with the version and the system it runs on, for reports of a problem.
        Debug.Log(StartLine());
        if (options.Server != null) Settings.Override("levelServer", options.Server);

        IEngineBackend backend = null;
        // Headless runs too: the library collection code over the engine's own structs is compiled while start-up
        // runs, not in the frame of a level's first sound or contact.
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            try { GenericCodeWarmup.Run(); }
            catch (Exception) { } // warming only: the code compiles on first use instead
        }, null);
        if (!options.Headless)
        {
            // While the window opens (mostly a wait on the display): the sprite sheets are read and packed, the sound
            // library made, the level server asked for its manifest, and the game's code compiled on a low-priority
            // thread. All of it starts once the folders and settings are in place, so nothing sees them half set.
            // The window icon is the first to wait on the sheets. Headless runs (and the tests that drive them
            // in-process) do all this on first use instead.
            ThreadPool.UnsafeQueueUserWorkItem(static _ =>
            {
                try { _ = Sprites.Library; }
                catch (Exception) { } // the first use on the main thread reports the error
            }, null);
            Vinedash.Game.Actors.AudioManagerTemplate.Preload();
            Vinedash.Scripts.Manager.DownloadManager.RequestManifestEarly();
            CodeWarmup.Start(typeof(EngineHost).Assembly, typeof(GameStartup).Assembly, typeof(Vinedash.Engine.RaylibBackend.RaylibBackend).Assembly);
            backend = WindowBackend.TryCreate(options, out string why);
            if (backend == null)
            {
                Console.Error.WriteLine($"Vinedash: cannot open a window ({why}); use --headless to run without one");
                LogOnlyToFile($"Cannot open a window: {why}");
                Debug.CloseLogFile();
                return 1;
            }
        }

        var host = new EngineHost(new EngineOptions
        {
            Backend = backend,
            // A recorded session draws the same random numbers as its headless replay (seed 1 unless --seed says otherwise).
            Seed = options.Seed ?? (options.Headless || options.RecordFile != null || options.ReplayFile != null ? 1 : null),
            // The window runs the same fixed 1/60 s step as headless runs, held to 60 frames a second by the
            // backend (unless --unpaced), so a session recorded in the window replays headless frame for frame.
            Clock = new FixedStepClock(),
            WebInBackground = !options.Headless,
        });
        RegisterEngineStatus(host);
        // Registered on every run (a provider replaces the last run's), present only when asked for.
        StatusLine.Register("frameStats", () => options.Stats ? host.FrameStats.ToStatus() : null);
        StatusLine.Register("startupMs", () => options.Stats && host.FrameStats.StartupSeconds > 0 ? Math.Round(host.FrameStats.StartupSeconds * 1000) : null);
        GameLaunch.Reset();
        // A replay anchored to a level plays that level when the command line names none.
        GameLaunch.Level = options.Level ?? replay?.AnchorLevel;
        GameLaunch.WatchLevelSources = options.Watch;
        Vinedash.Scripts.DebugCommand.ConsoleLaunch.Queue(consoleCommands);

        if (replay != null) host.AddInputFeed(replay);
        using var recorder = options.RecordFile != null ? new InputRecorder(options.RecordFile) : null;
        void OnLevelReady(int level)
        {
            replay?.Anchor(level, Time.FrameCount);
            recorder?.AnchorAtLevel(level, Time.FrameCount, host.InputState.HeldButtons);
        }
        Vinedash.Game.Levels.LevelLoader.LevelBecameReady += OnLevelReady;

        signals?.Attach(host);
        GameStartup.Start(host);
        int exitCode = 0;
        try
        {
            RunFrames(host, options.Frames ?? int.MaxValue, options.Frames == null);
            if (options.Frames != null && options.ScreenshotFile != null && !WindowBackend.SaveScreenshot(backend, options.ScreenshotFile)) exitCode = 1;
        }
        finally
        {
            Vinedash.Game.Levels.LevelLoader.LevelBecameReady -= OnLevelReady;
            host.Shutdown();
            Settings.Save();
            // Event lines and saves are written off the frame thread: the run ends once they are written and on the
            // disk (within a bound, should the disk hang).
            Vinedash.Game.Services.Backends.JsonLinesFile.WaitForPendingLines(TimeSpan.FromSeconds(0.5));
            if (!DiskFlush.WaitForPending(DiskFlush.ExitWait))
                Debug.LogWarning($"The disk worker has {DiskFlush.PendingCount} files left to write or flush at exit");
            Debug.CloseLogFile();
        }
        if (options.Frames != null || options.Stats) Console.Out.WriteLine(StatusLine.ToJson());
        return exitCode;
    }

    private static string LogPath => Path.Combine(Application.PersistentDataPath, "vinedash.log");

    /// <summary>Writes an error line to the log file only (standard error has its own line already).</summary>
    private static void LogOnlyToFile(string line)
    {
        bool console = Debug.ConsoleEnabled;
        Debug.ConsoleEnabled = false;
        try { Debug.LogError(line); }
        finally { Debug.ConsoleEnabled = console; }
    }

    /// <summary>What <c>--version</c> prints: the product and its version.</summary>
    public static string VersionLine => $"{Application.ProductName} {Application.Version}";

    /// <summary>The first line a run writes to the log: version, system, runtime and data folder.</summary>
    public static string StartLine()
        => $"{VersionLine} starting ({System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier}, "
            + $"{System.Runtime.InteropServices.RuntimeInformation.OSDescription}, .NET {Environment.Version}; "
            + $"data folder {Application.PersistentDataPath})";

    /// <summary>The frame loop: <paramref name="frames"/> frames, or until the application quits when <paramref name="endless"/>.</summary>
    // Compiled fully at once: a long-running loop first compiled quickly is recompiled in the middle of a frame.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void RunFrames(EngineHost host, int frames, bool endless)
    {
        for (int i = 0; (endless || i < frames) && !Application.IsQuitting; i++) host.Step();
    }

    private static int UsageError(string message)
    {
        Console.Error.WriteLine($"Vinedash: {message}");
        return 2;
    }

    /// <summary>True when a file can be written in, and removed from, the existing folder <paramref name="folder"/>.</summary>
    private static bool CanWriteIn(string folder, out string error)
    {
        error = null;
        string probe = Path.Combine(folder, ".vinedash-write-probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write)) { }
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>True when <paramref name="path"/> names a regular file that can be created or replaced, in a folder
    /// that exists (no folder is made): a device, a pipe, a folder or a file that refuses writes is refused.</summary>
    private static bool CanWrite(string path, out string error)
    {
        error = null;
        try
        {
            string full = Path.GetFullPath(path);
            string dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir))
            {
                error = $"the folder {dir} does not exist";
                return false;
            }
            FileIdentity.Of(full, out bool somethingElse);
            if (somethingElse)
            {
                error = "it is not a regular file";
                return false;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }

    private static void RegisterEngineStatus(EngineHost host)
    {
        StatusLine.Register("frame", () => Time.FrameCount);
        StatusLine.Register("scene", () => host.LastLoadedSceneName);
        StatusLine.Register("scenes", () => host.LoadedSceneNames);
        StatusLine.Register("persistent", () => host.PersistentObjectNames);
        StatusLine.Register("objects", () => host.ObjectCount);
    }
}

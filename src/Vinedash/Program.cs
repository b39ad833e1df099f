using Game;
using Vinedash.Engine;

namespace Vinedash.App;

/// <summary>Entry point: parses the command line, sets up folders and the backend, runs the frame loop.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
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
        try
        {
            return Run(options);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Vinedash: fatal error: {e}");
            return 1;
        }
    }

    /// <summary>Runs the game with parsed options; returns the process exit code.</summary>
    public static int Run(CommandLine options)
    {
        if (options.DataDir != null) Application.PersistentDataPath = options.DataDir;
        if (options.AssetsDir != null) Application.AssetsPath = options.AssetsDir;
        Directory.CreateDirectory(Application.PersistentDataPath);
        Settings.Reload();
        Debug.OpenLogFile(Path.Combine(Application.PersistentDataPath, "vinedash.log"));
        if (options.Server != null) Settings.Override("levelServer", options.Server);

        IEngineBackend backend = null;
        if (!options.Headless)
        {
            backend = WindowBackend.TryCreate(options, out string why);
            if (backend == null)
            {
                Console.Error.WriteLine($"Vinedash: cannot open a window ({why}); use --headless to run without one");
                return 1;
            }
        }

        var host = new EngineHost(new EngineOptions
        {
            Backend = backend,
            Seed = options.Seed ?? (options.Headless ? 1 : null),
            Clock = options.Headless ? new FixedStepClock() : new RealClock(),
        });
        RegisterEngineStatus(host);
        GameLaunch.Reset();
        GameLaunch.Level = options.Level;

        ReplayFeed replay = null;
        if (options.ReplayFile != null)
        {
            replay = ReplayFeed.Load(options.ReplayFile);
            host.AddInputFeed(replay);
        }
        using var recorder = options.RecordFile != null ? new InputRecorder(options.RecordFile) : null;

        GameStartup.Start(host);
        int exitCode = 0;
        try
        {
            if (options.Frames is int frames)
            {
                for (int i = 0; i < frames && !Application.IsQuitting; i++) host.Step();
                if (options.ScreenshotFile != null && !WindowBackend.SaveScreenshot(backend, options.ScreenshotFile)) exitCode = 1;
            }
            else
            {
                while (!Application.IsQuitting) host.Step();
            }
        }
        finally
        {
            host.Shutdown();
            Settings.Save();
            Debug.CloseLogFile();
        }
        if (options.Frames != null) Console.Out.WriteLine(StatusLine.ToJson());
        return exitCode;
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

/*
 * Runs the level server from the command line until it is told to shut down. Parsing, building and
 * starting are separate stages, so each failure gets its own message and exit code: 2 for bad
 * arguments, 1 when the server cannot be built or cannot listen, 0 after help or a normal
 * shutdown.
 */
namespace Vinedash.LevelServer;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        LevelServerOptions options;
        try
        {
            options = LevelServerOptions.Parse(args);
        }
        catch (LevelServerArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(LevelServerOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(LevelServerOptions.Usage);
            return 0;
        }

        WebApplication app;
        try
        {
            app = LevelServerApp.Build(options);
        }
        catch (Exception e) when (e is LevelServerArgumentException or ContentLayoutException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }

        // StartAsync is awaited apart from the shutdown wait, so the catch covers start-up errors
        // only.
        try
        {
            await app.StartAsync();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or FormatException or UriFormatException)
        {
            Console.Error.WriteLine($"Can not listen on {string.Join(";", options.Urls)}: {e.Message}");
            await app.DisposeAsync();
            return 1;
        }
        await app.WaitForShutdownAsync();
        await app.DisposeAsync();
        return 0;
    }
}

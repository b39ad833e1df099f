using System.Runtime.CompilerServices;

namespace Vinedash.Tests.Isolation;

/// <summary>
/// Gives the test process a data folder of its own before its first test runs. The game's default data folder is
/// the user's (<c>$XDG_DATA_HOME/vinedash</c>), and test processes often run side by side (the test projects of one
/// run, runs in other checkouts): sharing it, a test would read preferences, settings and saves another process
/// wrote a moment before (the sound switch, the reached level, a profile) and fail only beside it. Programs a test
/// starts inherit the folder. It is removed when the process ends.
/// </summary>
internal static class OwnDataFolder
{
    /// <summary>The folder standing in for <c>$XDG_DATA_HOME</c> in this process.</summary>
    public static string Root { get; private set; }

#pragma warning disable CA2255 // a test assembly's own set-up: it must run before any test touches the data folder
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Claim()
    {
        Root = Path.Combine(Path.GetTempPath(), "vinedash-test-home-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Root);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(Root, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        };
    }
}

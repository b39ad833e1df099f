using System.Diagnostics;
using Vinedash.Engine;
using Debug = Vinedash.Engine.Debug;

namespace Vinedash.Game.Services.Backends;

/// <summary>
/// Shows a notification on the desktop through "notify-send" when it is on the PATH, otherwise writes it to the log.
/// The texts go to the program as separate arguments (no shell), after "--" so that a text starting with a dash
/// is never taken for an option.
/// </summary>
public static class DesktopNotifier
{
    public const string ProgramName = "notify-send";

    /// <summary>Full path of notify-send, or null when the PATH has none.</summary>
    public static string FindProgram()
    {
        string path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return null;
        foreach (string dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            try
            {
                string candidate = Path.Combine(dir, ProgramName);
                if (File.Exists(candidate)) return candidate;
            }
            catch (ArgumentException)
            {
                // a malformed PATH entry: look further
            }
        }
        return null;
    }

    /// <summary>The notify-send arguments for a content.</summary>
    public static List<string> Arguments(NotificationContent content)
    {
        string title = string.IsNullOrEmpty(content?.title) ? Application.ProductName : content.title;
        string body = content?.body ?? string.Empty;
        if (!string.IsNullOrEmpty(content?.subtitle)) body = content.subtitle + "\n" + body;
        return new List<string> { "--app-name=" + Application.ProductName, "--", title, body };
    }

    /// <summary>Shows the content; returns whether a desktop notification was started.</summary>
    public static bool Show(NotificationContent content)
    {
        string program = FindProgram();
        if (program != null)
        {
            try
            {
                var info = new ProcessStartInfo(program)
                {
                    UseShellExecute = false,
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                    RedirectStandardInput = false,
                    CreateNoWindow = true,
                };
                foreach (string argument in Arguments(content)) info.ArgumentList.Add(argument);
                var process = new Process { StartInfo = info, EnableRaisingEvents = true };
                process.OutputDataReceived += (_, _) => { };
                process.ErrorDataReceived += (_, _) => { };
                process.Exited += (_, _) => process.Dispose();
                process.Start();
                process.BeginOutputReadLine();
                process.BeginErrorReadLine();
                return true;
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
            {
                Debug.LogWarning($"Cannot run {program}: {e.Message}");
            }
        }
        Debug.Log($"Notification: {content?.title}: {content?.body}");
        return false;
    }
}

using System.Diagnostics;
using System.Runtime.InteropServices;
using Vinedash.Engine.RaylibBackend;

namespace Vinedash.Window.Tests;

/// <summary>
/// The X display window tests draw on: the one in DISPLAY, or a private Xvfb started on first use (when
/// DISPLAY is unset and Xvfb is on the path) and stopped when the test process ends. Also points ALSA at a
/// null device so the sound code runs without a sound card.
/// </summary>
public static class TestDisplay
{
    private static readonly object Lock = new();
    private static bool _checked;
    private static string _unavailable;
    private static Process _xvfb;

    /// <summary>The display name in use, once <see cref="Ensure"/> succeeded.</summary>
    public static string Display { get; private set; }

    /// <summary>Null when windows can be opened, else why not (used as the skip reason).</summary>
    public static string Unavailable
    {
        get
        {
            lock (Lock)
            {
                if (!_checked)
                {
                    _checked = true;
                    _unavailable = Start();
                }
                return _unavailable;
            }
        }
    }

    /// <summary>Makes sure the display is up; fails the test with the reason when it is not.</summary>
    public static void Ensure()
    {
        string why = Unavailable;
        if (why != null) throw new InvalidOperationException("No display for window tests: " + why);
    }

    /// <summary>Environment for a child process that should use the same display and null sound device.</summary>
    public static void ApplyTo(ProcessStartInfo psi)
    {
        psi.Environment["DISPLAY"] = Display;
        psi.Environment["ALSA_CONFIG_PATH"] = AlsaConfigPath;
    }

    private static string AlsaConfigPath => Path.Combine(Path.GetTempPath(), "vinedash-window-tests-alsa.conf");

    private static string Start()
    {
        if (!OperatingSystem.IsLinux()) { Display = ""; return null; }
        File.WriteAllText(AlsaConfigPath, "pcm.!default { type null }\n");
        SetNativeEnv("ALSA_CONFIG_PATH", AlsaConfigPath);

        string existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            SetNativeEnv("DISPLAY", existing);
            return DisplayCheck.CanOpenWindow(out string reason) ? null : reason;
        }

        string xvfb = FindOnPath("Xvfb");
        if (xvfb == null) return "DISPLAY is not set and Xvfb is not installed (apt-get install xvfb xauth)";

        // Xvfb picks a free display number itself and writes it once it accepts clients, so test runs of
        // several checkouts on one machine never share (and never stop) each other's display. The shell stops
        // Xvfb when its input closes, which also happens when this process is killed, so no server outlives us.
        var psi = new ProcessStartInfo("/bin/sh")
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add("\"$0\" -displayfd 1 -screen 0 2560x2048x24 -nolisten tcp -noreset & x=$!; read _; kill $x; wait $x");
        psi.ArgumentList.Add(xvfb);
        var p = Process.Start(psi);
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || !int.TryParse(line.Result?.Trim(), out int n))
        {
            p.StandardInput.Close();
            return "Xvfb did not report a display within 15 s";
        }
        _xvfb = p;
        Display = $":{n}";
        SetNativeEnv("DISPLAY", Display);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
        return DisplayCheck.CanOpenWindow(out string why) ? null : why;
    }

    private static void Stop()
    {
        try
        {
            _xvfb?.StandardInput.Close();
            _xvfb?.WaitForExit(2000);
        }
        catch (InvalidOperationException) { }
        catch (IOException) { }
    }

    private static string FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    // .NET keeps its own copy of the environment on Unix; the window and sound libraries read the C one.
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int NativeSetEnv(string name, string value, int overwrite);

    private static void SetNativeEnv(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        NativeSetEnv(name, value, 1);
    }
}

/// <summary>A test that opens a real window; skipped with the reason when no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        string why = TestDisplay.Unavailable;
        if (why != null) Skip = "needs a display: " + why;
    }
}

/// <summary>A window test that also needs the ALSA library for its (null) sound device; skipped with the reason otherwise.</summary>
public sealed class SoundWindowFactAttribute : FactAttribute
{
    public SoundWindowFactAttribute()
    {
        string why = TestDisplay.Unavailable;
        if (why != null) Skip = "needs a display: " + why;
        else if (OperatingSystem.IsLinux() && !NativeLibrary.TryLoad("libasound.so.2", out _))
            Skip = "needs the ALSA library (apt-get install libasound2) for the null sound device";
    }
}

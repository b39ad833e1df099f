namespace Vinedash.Engine;

/// <summary>
/// Turns the window's state, read by the backend every frame, into the application's background and pause reports.
/// On the desktop the background is a minimised (iconified) window: the application is then paused, and its resume
/// counts as a return from the background. A window that only lost the focus (another window in front, Alt+Tab) is
/// not in the background: it pauses the application when the setting "pauseOnFocusLoss" (default true) says so, and
/// its resume is not a return from the background. Focus is only counted as lost once the window had it.
/// </summary>
public sealed class WindowActivity
{
    /// <summary>Setting: whether losing the focus pauses the application (read when the window opens; the settings
    /// screen changes it through <see cref="PauseOnFocusLoss"/>).</summary>
    public const string PauseOnFocusLossSetting = "pauseOnFocusLoss";

    private bool _pauseOnFocusLoss;

    /// <summary>Whether losing the focus pauses the application; a change counts from the next update.</summary>
    public bool PauseOnFocusLoss
    {
        get => _pauseOnFocusLoss;
        set => _pauseOnFocusLoss = value;
    }
    private bool _everFocused;

    public WindowActivity() : this(Settings.GetBool(PauseOnFocusLossSetting, true)) { }

    public WindowActivity(bool pauseOnFocusLoss) => _pauseOnFocusLoss = pauseOnFocusLoss;

    /// <summary>True while the last update reported the application paused.</summary>
    public bool Paused { get; private set; }

    /// <summary>Reports this frame's window state to <paramref name="host"/>; true when the pause state changed.</summary>
    public bool Update(EngineHost host, bool focused, bool minimised)
    {
        _everFocused |= focused;
        bool lostFocus = _everFocused && !focused;
        host.SetFocused(!lostFocus);
        // The background is reported before the pause, so that the pause knows it went to the background.
        host.SetInBackground(minimised);
        bool paused = minimised || (lostFocus && _pauseOnFocusLoss);
        bool changed = paused != Paused;
        Paused = paused;
        host.SetPaused(paused);
        return changed;
    }
}

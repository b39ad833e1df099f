namespace Vinedash.Engine;

/// <summary>
/// What a platform backend (a window with drawing, input devices and sound) plugs into the host.
/// The headless host runs without one.
/// </summary>
public interface IEngineBackend : IDisposable
{
    /// <summary>Called once before the first frame.</summary>
    void Initialize(EngineHost host);

    /// <summary>Called at the start of every frame: pump window events, report pause/resume and closing.</summary>
    void BeginFrame(EngineHost host);

    /// <summary>Polls keyboard, gamepad and pointer into the host's input state (step 3 of the frame).</summary>
    void PollInput(EngineHost host, InputState input);

    /// <summary>Draws the frame: world through the camera, then the canvas (step 6 of the frame).</summary>
    void Render(EngineHost host);

    /// <summary>Called after the frame ended (sound streaming, pacing to the target frame rate).</summary>
    void EndFrame(EngineHost host);

    /// <summary>True when the user asked to close the window.</summary>
    bool CloseRequested { get; }
}

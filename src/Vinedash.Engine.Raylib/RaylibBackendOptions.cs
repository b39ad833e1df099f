namespace Vinedash.Engine.RaylibBackend;

/// <summary>How the window backend starts.</summary>
public sealed class RaylibBackendOptions
{
    public int Width { get; set; } = 960;
    public int Height { get; set; } = 540;
    public string Title { get; set; } = "Vinedash";

    /// <summary>Keep a copy of every drawn frame in memory so <see cref="RaylibBackend.SaveLastFrame"/> can write it
    /// (screenshots of the last frame of a <c>--frames</c> run).</summary>
    public bool CaptureFrames { get; set; }

    /// <summary>Start without the audio device (tests that only look at pixels).</summary>
    public bool DisableAudio { get; set; }

    /// <summary>Frames per second the window is held to whatever the game asks (0: the game's target frame rate,
    /// else the monitor's). The game runs one fixed 1/60 s step per frame, so it asks for 60: a slower machine then
    /// slows the game down instead of changing it.</summary>
    public int LockedFrameRate { get; set; }

    /// <summary>Draw frames as fast as the machine allows instead of holding them to a frame rate (the window never
    /// waits for vertical sync either). The game still moves one fixed 1/60 s step per frame, so the frames are the
    /// ones a held window draws, only sooner: for tests and recorded runs that nobody watches in real time.</summary>
    public bool Unpaced { get; set; }

    /// <summary>Where keys and gamepads are read from; null: the window's own (tests give a script of presses).</summary>
    public IDeviceReader Devices { get; set; }

    /// <summary>Ignore the "fullscreen" setting and start windowed (tests and screenshots need the default size).</summary>
    public bool ForceWindowed { get; set; }
}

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

    /// <summary>Ignore the "fullscreen" setting and start windowed (tests and screenshots need the default size).</summary>
    public bool ForceWindowed { get; set; }
}

namespace Vinedash.Engine;

/// <summary>How a host is set up.</summary>
public sealed class EngineOptions
{
    /// <summary>Frame clock; the deterministic 1/60 s clock when null.</summary>
    public IFrameClock Clock { get; set; }

    /// <summary>Window, drawing, input devices and sound; none for headless runs.</summary>
    public IEngineBackend Backend { get; set; }

    /// <summary>Seed of <see cref="Random"/>; a fixed seed makes runs reproducible.</summary>
    public int? Seed { get; set; }

    /// <summary>Web requests finish in the background and are handed over in the first frame after they complete,
    /// even on the fixed clock (a window on the fixed step must not freeze while a server is slow). Without it the
    /// fixed clock waits for them within the frame, so that a headless run repeats frame for frame.</summary>
    public bool WebInBackground { get; set; }

    /// <summary>Longest game time one frame may advance, so a stalled frame cannot run hundreds of fixed steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
}

namespace Vinedash.Engine;

/// <summary>
/// The ears of the game: the master volume and mute switch every source is scaled by. Add one to the camera
/// object by convention; the static volume and mute act whether or not a listener component exists.
/// Reset to full volume, unmuted, when a new host starts.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private static float _volume = 1f;

    /// <summary>Master volume from 0 to 1 (clamped).</summary>
    public static float Volume
    {
        get => _volume;
        set => _volume = Mathf.Clamp01(value);
    }

    /// <summary>Silences every source and one-shot while true (positions keep advancing).</summary>
    public static bool Mute { get; set; }

    /// <summary>While true, sources neither sound nor advance (the whole game's audio is paused).</summary>
    public static bool Pause { get; set; }

    internal static void Reset()
    {
        _volume = 1f;
        Mute = false;
        Pause = false;
    }
}

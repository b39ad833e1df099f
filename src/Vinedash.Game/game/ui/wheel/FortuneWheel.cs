using Vinedash.Engine;
using Vinedash.Engine.UI;
using Vinedash.Game.Actors;

namespace Vinedash.Game.UI;

/// <summary>One prize segment of a <see cref="FortuneWheel"/>.</summary>
public sealed class WheelSegment
{
    /// <summary>Short text on the segment ("100", "x1").</summary>
    public string Label = "";

    /// <summary>Picture on the segment.</summary>
    public Sprite Icon;

    /// <summary>What winning it reads as ("+250 COINS").</summary>
    public string Result = "";

    /// <summary>Segment colour (0xRRGGBBAA).</summary>
    public uint Color = 0x3b5dc9ff;

    /// <summary>The segment's own notification: raised when the spin stops on it (the scene binds its payout here).</summary>
    public event Action Chosen;

    internal void RaiseChosen()
    {
        var handler = Chosen;
        if (handler == null) return;
        foreach (Action a in handler.GetInvocationList())
        {
            try { a(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}

/// <summary>
/// A prize wheel: a disc of segments that a spin turns clockwise and eases out to a stop angle drawn from the game's
/// seeded random source, ticking once for every segment edge that passes the pointer at the top. When it stops it
/// raises <see cref="RotationComplete"/> and then the winning segment's <see cref="WheelSegment.Chosen"/>.
/// Put it on the disc's object; the disc turns about its pivot. Spins in game time.
/// </summary>
public class FortuneWheel : Behaviour
{
    /// <summary>The prizes, clockwise from the top.</summary>
    public List<WheelSegment> segments = new();

    /// <summary>Seconds a spin takes.</summary>
    public float spinDuration = 4f;

    /// <summary>Whole turns before the stop angle (chosen between the two, inclusive).</summary>
    public int minTurns = 4, maxTurns = 6;

    /// <summary>The tick of a passing segment edge.</summary>
    public AudioClip tickSound;

    /// <summary>Plays the ticks (a source on the wheel's object when none is given).</summary>
    public AudioSource tickSource;

    /// <summary>Raised when a spin has stopped, with the winning segment's index.</summary>
    public event Action<int> RotationComplete;

    /// <summary>True while a spin turns the wheel.</summary>
    public bool IsSpinning { get; private set; }

    /// <summary>The clockwise turn of the disc in degrees (0 = segment 0 starts at the pointer).</summary>
    public float Angle { get; private set; }

    /// <summary>Index of the segment the current or last spin stops on (-1 before the first spin).</summary>
    public int TargetIndex { get; private set; } = -1;

    /// <summary>Segment edges that passed the pointer, counted over every spin.</summary>
    public int TicksPlayed { get; private set; }

    private float _from, _to, _elapsed;
    private int _lastEdge;

    /// <summary>Degrees a segment spans.</summary>
    public float SegmentAngle => segments.Count > 0 ? 360f / segments.Count : 360f;

    /// <summary>The segment under the pointer when the disc has turned <paramref name="angle"/> degrees clockwise.</summary>
    public int SegmentAt(float angle)
    {
        if (segments.Count == 0) return -1;
        float local = Mod(-angle, 360f);
        return Math.Min(segments.Count - 1, (int)(local / SegmentAngle));
    }

    /// <summary>Starts a spin (a spin in progress starts again from where the disc stands).</summary>
    public void Spin()
    {
        if (segments.Count == 0) { Debug.LogWarning("A prize wheel without segments cannot spin"); return; }
        int index = GameRandom.Range(0, segments.Count);
        float within = GameRandom.Range(0.15f, 0.85f) * SegmentAngle; // never on an edge
        int turns = GameRandom.Range(Math.Min(minTurns, maxTurns), Math.Max(minTurns, maxTurns) + 1);
        float local = index * SegmentAngle + within;                   // clockwise from the top on the disc
        _from = Angle;
        float stop = Mod(-local - _from, 360f);                        // further turn that brings it under the pointer
        _to = _from + turns * 360f + stop;
        _elapsed = 0;
        _lastEdge = EdgeCount(_from);
        TargetIndex = index;
        IsSpinning = true;
    }

    protected override void Update()
    {
        if (!IsSpinning) return;
        _elapsed += Time.DeltaTime;
        float step = spinDuration > 0 ? Math.Clamp(_elapsed / spinDuration, 0f, 1f) : 1f;
        SetAngle(Lodestar.Sys.Tween.EaseOutCubic(_from, _to, step));
        int edge = EdgeCount(Angle);
        if (edge != _lastEdge)
        {
            TicksPlayed += Math.Abs(edge - _lastEdge);
            _lastEdge = edge;
            PlayTick();
        }
        if (step < 1f) return;
        IsSpinning = false;
        SetAngle(_to);
        int winner = SegmentAt(Angle);
        var complete = RotationComplete;
        if (complete != null)
            foreach (Action<int> a in complete.GetInvocationList())
            {
                try { a(winner); }
                catch (Exception e) { Debug.LogException(e); }
            }
        if (winner >= 0) segments[winner].RaiseChosen();
    }

    private void SetAngle(float angle)
    {
        Angle = angle;
        Transform.LocalEulerAngles = new Vector3(0, 0, -Mod(angle, 360f));
    }

    private int EdgeCount(float angle) => (int)MathF.Floor(angle / SegmentAngle);

    private void PlayTick()
    {
        if (tickSound == null) return;
        var source = tickSource ??= GameObject.GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        // The sound switch mutes the wheel like every other source.
        var audio = AudioManager.Instance;
        if (audio != null ? audio.SoundOff : PlayerPrefs.GetInt(AudioManager.SOUND_PREF, 0) != 0) return;
        source.PlayOneShot(tickSound, 0.6f);
    }

    private static float Mod(float a, float m)
    {
        float r = a % m;
        return r < 0 ? r + m : r;
    }
}

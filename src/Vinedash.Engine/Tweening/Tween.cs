namespace Vinedash.Engine.Tweening;

/// <summary>
/// A value changing over time: a tween of a property or a <see cref="Sequence"/> of tweens. Create one with
/// <see cref="To(Func{float}, Action{float}, float, float)"/> (and its overloads) or the extension methods of
/// <see cref="TweenExtensions"/> (<c>transform.MoveTo(...)</c>, <c>renderer.FadeTo(...)</c>); it starts at once.
/// <para>Every active tween is advanced once per frame in step 4 of the frame, after the frame calls and routines and before the
/// animators and the after-frame calls, by game time (or unscaled time after <see cref="SetUpdate"/>(true)). A tween created
/// during a frame takes its start value in that frame's tween pass and advances from the next frame on.
/// A tween whose <see cref="Target"/> is a destroyed scene object is killed without completing.</para>
/// <para>A routine may <c>yield return tween</c> to wait until it completes or is killed.</para>
/// </summary>
public abstract class Tween : CustomYieldInstruction
{
    /// <summary>Frame deltas are floats: a tween within this many seconds of its end has ended.</summary>
    private const float EndTolerance = 1e-4f;
    private float _elapsed;
    private float _delayLeft;
    private bool _started;
    private bool _reachedEnd;
    private Action _onComplete, _onUpdate, _onKill;
    internal TweenRunner Runner;
    internal Sequence Parent;
    internal int CreatedFrame;

    /// <summary>The object the tween animates (used to kill it with its target).</summary>
    public object Target { get; private set; }

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; protected set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    /// <summary>Number of loops in total; -1 repeats for ever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public float Delay { get; private set; }
    /// <summary>True when driven by unscaled time (keeps running while the time scale is 0).</summary>
    public bool IsUnscaled { get; private set; }
    public bool IsPaused { get; private set; }
    /// <summary>True until the tween completed or was killed.</summary>
    public bool IsActive { get; private set; } = true;
    /// <summary>True once it ran to its end (or was killed with completion).</summary>
    public bool IsComplete { get; private set; }
    /// <summary>Seconds played, loops included, delay excluded.</summary>
    public float Elapsed => _elapsed;

    /// <summary>Seconds of all loops (infinite for endless loops).</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    public override bool KeepWaiting => IsActive;

    public Tween SetEase(Ease ease) { Ease = ease; return this; }

    /// <summary>Plays <paramref name="loops"/> times in all (-1: endless).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops == 0 ? 1 : loops < 0 ? -1 : loops;
        LoopType = type;
        return this;
    }

    public Tween SetDelay(float seconds) { Delay = _delayLeft = Math.Max(0, seconds); return this; }

    /// <summary>With true, the tween runs on unscaled time (menus while the game is paused).</summary>
    public Tween SetUpdate(bool unscaled) { IsUnscaled = unscaled; return this; }

    public Tween SetTarget(object target) { Target = target; return this; }

    public Tween OnComplete(Action action) { _onComplete += action; return this; }
    public Tween OnUpdate(Action action) { _onUpdate += action; return this; }
    public Tween OnKill(Action action) { _onKill += action; return this; }

    public void Pause() => IsPaused = true;
    public void Play() => IsPaused = false;

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its final value and raises
    /// <see cref="OnComplete"/> (endless loops end at the end of the current loop).</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (Parent is not null) { Parent.Kill(complete); return; }
        if (complete)
        {
            EnsureStarted();
            ApplyFinal();
            IsActive = false;
            IsComplete = true;
            Raise(_onComplete);
        }
        IsActive = false;
        Raise(_onKill);
    }

    /// <summary>Jumps to the end and completes (same as <c>Kill(true)</c>).</summary>
    public void Complete() => Kill(true);

    // ---- factory --------------------------------------------------------------------------------

    /// <summary>Tweens a float from its current value (read when the tween starts) to <paramref name="to"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration)
        => Register(new ValueTween<float>(getter, setter, to, duration, static (a, b, t) => a + (b - a) * t));

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration)
        => Register(new ValueTween<Vector2>(getter, setter, to, duration, Vector2.LerpUnclamped));

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
        => Register(new ValueTween<Vector3>(getter, setter, to, duration, Vector3.LerpUnclamped));

    public static Tween To(Func<Color> getter, Action<Color> setter, Color to, float duration)
        => Register(new ValueTween<Color>(getter, setter, to, duration,
            static (a, b, t) => new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t)));

    /// <summary>A new, empty sequence (it plays once it has content).</summary>
    public static Sequence Sequence() => Register(new Sequence());

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/>.</summary>
    public static Tween DelayedCall(float seconds, Action action) => Sequence().AppendInterval(seconds).AppendCallback(action);

    /// <summary>Kills every tween animating <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => EngineHost.Require().Tweens.KillTarget(target, complete);

    /// <summary>Kills every tween of the running host.</summary>
    public static void KillAll(bool complete = false) => EngineHost.Require().Tweens.KillAll(complete);

    /// <summary>Number of active top-level tweens.</summary>
    public static int ActiveCount => EngineHost.Require().Tweens.Count;

    private static T Register<T>(T tween) where T : Tween
    {
        EngineHost.Require().Tweens.Add(tween);
        return tween;
    }

    // ---- playback -------------------------------------------------------------------------------

    /// <summary>Takes the start values.</summary>
    protected abstract void OnStart();

    /// <summary>Shows the state at <paramref name="t"/> of one loop (0 start, 1 end; not eased).</summary>
    internal abstract void ApplyAt(float t);

    internal void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        OnStart();
    }

    /// <summary>Advances a top-level tween; false once it is finished.</summary>
    internal bool Advance(float dt)
    {
        if (!IsActive) return false;
        if (Target is SceneObject so && so.IsDestroyed) { IsActive = false; Raise(_onKill); return false; }
        if (IsPaused) return true;
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0) return true;
            dt = -_delayLeft;
            _delayLeft = 0;
        }
        EnsureStarted();
        _elapsed += dt;
        if (Loops >= 0 && _elapsed >= TotalDuration - EndTolerance)
        {
            ApplyFinal();
            IsActive = false;
            IsComplete = true;
            Raise(_onUpdate);
            Raise(_onComplete);
            return false;
        }
        ApplyElapsed(_elapsed);
        Raise(_onUpdate);
        return true;
    }

    /// <summary>Shows the state <paramref name="elapsed"/> seconds in (loops included), as a sequence drives its children.</summary>
    internal void GoTo(float elapsed)
    {
        EnsureStarted();
        _elapsed = elapsed;
        if (Loops >= 0 && elapsed >= TotalDuration - EndTolerance)
        {
            ApplyFinal();
            if (!_reachedEnd) { _reachedEnd = true; Raise(_onComplete); }
        }
        else
        {
            _reachedEnd = false;
            ApplyElapsed(elapsed);
        }
    }

    private void ApplyElapsed(float elapsed)
    {
        if (Duration <= 0) { ApplyAt(1); return; }
        int loop = (int)(elapsed / Duration);
        float t = (elapsed - loop * Duration) / Duration;
        ApplyAt(LoopType == LoopType.Yoyo && (loop & 1) == 1 ? 1 - t : t);
    }

    private void ApplyFinal()
    {
        int last = Loops < 0 ? (Duration > 0 ? (int)(_elapsed / Duration) : 0) : Loops - 1;
        ApplyAt(LoopType == LoopType.Yoyo && (last & 1) == 1 ? 0 : 1);
    }

    private static void Raise(Action a)
    {
        if (a is null) return;
        try { a(); }
        catch (Exception e) { Debug.LogException(e); }
    }
}

/// <summary>A tween of one value between its start value (read when the tween starts) and an end value.</summary>
internal sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly T _to;
    private readonly Func<T, T, float, T> _lerp;
    private T _from;

    public ValueTween(Func<T> getter, Action<T> setter, T to, float duration, Func<T, T, float, T> lerp)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _to = to;
        _lerp = lerp;
        Duration = Math.Max(0, duration);
    }

    protected override void OnStart() => _from = _getter();

    internal override void ApplyAt(float t) => _setter(_lerp(_from, _to, Easing.Evaluate(Ease, t)));
}

/// <summary>Steps the tweens of one host.</summary>
internal sealed class TweenRunner
{
    private readonly List<Tween> _active = new(32);

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in _active) if (t.IsActive) n++;
            return n;
        }
    }

    public void Add(Tween t)
    {
        t.Runner = this;
        t.CreatedFrame = Time.FrameCount;
        _active.Add(t);
    }

    /// <summary>A tween appended to a sequence stops being stepped on its own.</summary>
    public void Adopt(Tween t) => _active.Remove(t);

    public void StepAll()
    {
        int frame = Time.FrameCount;
        float scaled = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
        bool removed = false;
        int count = _active.Count;
        for (int i = 0; i < count && i < _active.Count; i++)
        {
            var t = _active[i];
            float dt = t.CreatedFrame == frame ? 0 : t.IsUnscaled ? unscaled : scaled;
            if (!t.Advance(dt)) removed = true;
        }
        if (removed) _active.RemoveAll(static t => !t.IsActive);
    }

    public int KillTarget(object target, bool complete)
    {
        int n = 0;
        foreach (var t in _active.ToArray())
            if (t.IsActive && t.Target is not null && (ReferenceEquals(t.Target, target) || t.Target.Equals(target) && target is not SceneObject)) { t.Kill(complete); n++; }
        return n;
    }

    public void KillAll(bool complete)
    {
        foreach (var t in _active.ToArray()) t.Kill(complete);
        _active.Clear();
    }
}

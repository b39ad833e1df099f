namespace Vinedash.Engine.Tweening;

/// <summary>
/// Tweens, intervals and callbacks on one time line: <see cref="Append"/> places a tween after everything so far,
/// <see cref="Join"/> runs one alongside the last appended, <see cref="AppendInterval"/> waits,
/// <see cref="AppendCallback"/> calls at that point, <see cref="Insert"/> places one at a time. A sequence loops,
/// eases not (its children do), completes and is killed like any tween; tweens placed in it stop running on their own.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(float start, Tween tween)> _tweens = new();
    private readonly List<(float at, Action action)> _callbacks = new();
    private float _end;
    private float _lastStart;
    private float _lastTime = -1;
    private int _lastLoop;

    internal Sequence() => SetEase(Ease.Linear);

    public Sequence Append(Tween tween)
    {
        Place(_end, tween);
        return this;
    }

    public Sequence Join(Tween tween)
    {
        Place(_lastStart, tween);
        return this;
    }

    public Sequence Insert(float atSeconds, Tween tween)
    {
        Place(Math.Max(0, atSeconds), tween);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        _lastStart = _end;
        _end += Math.Max(0, seconds);
        Duration = _end;
        return this;
    }

    public Sequence AppendCallback(Action action)
    {
        if (action is not null) _callbacks.Add((_end, action));
        return this;
    }

    private void Place(float start, Tween tween)
    {
        if (tween is null) throw new ArgumentNullException(nameof(tween));
        if (ReferenceEquals(tween, this) || tween.Parent is not null) throw new InvalidOperationException("A tween can be placed in one sequence only");
        tween.Runner?.Adopt(tween);
        tween.Parent = this;
        if (tween.Loops < 0) tween.SetLoops(1);
        start += tween.Delay;
        _tweens.Add((start, tween));
        _lastStart = start;
        _end = Math.Max(_end, start + tween.TotalDuration);
        Duration = _end;
    }

    protected override void OnStart() { }

    internal override void ApplyAt(float t)
    {
        float time = t * Duration;
        int loop = Duration > 0 ? (int)(Elapsed / Duration) : 0;
        if (Loops >= 0) loop = Math.Min(loop, Loops - 1);
        if (loop != _lastLoop) { _lastLoop = loop; _lastTime = -1; }
        foreach (var (start, tween) in _tweens)
        {
            if (!tween.IsActive || (tween.Target is SceneObject so && so.IsDestroyed)) continue;
            float local = time - start;
            if (local < 0)
            {
                if (_lastTime > start) tween.GoTo(0); // playing backwards past its start
                continue;
            }
            tween.GoTo(Math.Min(local, tween.TotalDuration));
        }
        for (int i = 0; i < _callbacks.Count; i++)
        {
            var (at, action) = _callbacks[i];
            if (at <= time && at > _lastTime)
            {
                try { action(); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        _lastTime = time;
    }
}

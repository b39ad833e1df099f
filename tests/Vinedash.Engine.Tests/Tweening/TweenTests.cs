/*
 * Checks tweens by stepping a headless host through whole frames and comparing values at chosen
 * moments. Seconds converts a time into 60 frames per second, so each expected number follows from
 * the tween's duration, ease and loop count. Most tweens use a linear ease to make the halfway
 * values exact, and callbacks append to a list or set a flag to show that they ran and in which
 * order. Time.TimeScale and the active tweens are shared state, so each test works inside its own
 * host.
 */
using System.Collections;
using Vinedash.Engine;
using Vinedash.Engine.Tweening;

namespace Vinedash.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// An empty behaviour on which the last test starts its waiting routine.
    /// </summary>
    private sealed class Host : Behaviour { }

    // 60 frames of 1/60 s make one second; a tween created between frames advances from the next frame on.
    private static void Seconds(EngineHost host, float s) { for (int i = 0; i < (int)MathF.Round(s * 60); i++) host.Step(); }

    [Fact]
    public void MoveScaleRotateAndFadeReachTheirTargetsAndComplete()
    {
        using var host = EngineHost.CreateHeadless();
        var go = new GameObject("t");
        var sr = go.AddComponent<SpriteRenderer>();
        var done = new List<string>();
        go.Transform.MoveTo(new Vector3(10, 0, 0), 1).SetEase(Ease.Linear).OnComplete(() => done.Add("move"));
        go.Transform.ScaleTo(3, 0.5f).OnComplete(() => done.Add("scale"));
        go.Transform.RotateTo(new Vector3(0, 0, 90), 1);
        sr.FadeTo(0, 1).SetEase(Ease.Linear);
        Seconds(host, 0.5f);
        // Halfway through the one-second linear tweens x is 5 of 10 and alpha is down from 1 to
        // 0.5, while the half-second scale has already finished.
        Assert.Equal(5f, go.Transform.Position.X, 3);
        Assert.Equal(0.5f, sr.Color.A, 3);
        Assert.Equal(new[] { "scale" }, done);
        Assert.Equal(3f, go.Transform.LocalScale.X, 4);
        Seconds(host, 0.5f);
        Assert.Equal(10f, go.Transform.Position.X, 4);
        Assert.Equal(90f, go.Transform.LocalEulerAngles.Z, 4);
        Assert.Equal(0f, sr.Color.A, 4);
        Assert.Equal(new[] { "scale", "move" }, done);
        // Finished tweens must leave the active set by themselves.
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void SequenceRunsAppendsJoinsIntervalsAndCallbacksInOrder()
    {
        using var host = EngineHost.CreateHeadless();
        float a = 0, b = 0;
        var log = new List<string>();
        // Time line: a and b run together from 0 to 0.5 s, the first callback follows, nothing
        // moves until 1 s, then a returns to 0 by 1.5 s. Join adds no length, so the duration is
        // 1.5.
        var seq = Tween.Sequence()
            .Append(Tween.To(() => a, v => a = v, 1, 0.5f).SetEase(Ease.Linear))
            .Join(Tween.To(() => b, v => b = v, 2, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add($"mid a={a:0.##}"))
            .AppendInterval(0.5f)
            .Append(Tween.To(() => a, v => a = v, 0, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add("end"));
        seq.OnComplete(() => log.Add("complete"));
        Assert.Equal(1.5f, seq.Duration, 4);
        Seconds(host, 0.25f);
        Assert.Equal(0.5f, a, 3);
        Assert.Equal(1f, b, 3);
        // Now at 0.75 s, inside the interval: the first callback has run and a rests at 1.
        Seconds(host, 0.5f);
        Assert.Equal(new[] { "mid a=1" }, log);
        Assert.Equal(1f, a, 3);
        // At 1.25 s a is halfway back from 1. The last tween must therefore take its start value
        // when its turn comes, since a was still 0 when the sequence was built.
        Seconds(host, 0.5f);
        Assert.Equal(0.5f, a, 3);
        // At 1.75 s the sequence is over; its last callback comes before its own OnComplete.
        Seconds(host, 0.5f);
        Assert.Equal(new[] { "mid a=1", "end", "complete" }, log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void LoopsYoyoAndRestartAndEndlessLoopsRunUntilKilled()
    {
        using var host = EngineHost.CreateHeadless();
        float yoyo = 0, restart = 0, endless = 0;
        bool yoyoDone = false;
        // Two yoyo loops of 0.5 s go up and back, so this one ends after 1 s at its start value,
        // 0.
        Tween.To(() => yoyo, v => yoyo = v, 1, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => yoyoDone = true);
        // Three restarting loops last 1.5 s and end at the target, 1.
        Tween.To(() => restart, v => restart = v, 1, 0.5f).SetEase(Ease.Linear).SetLoops(3);
        var forever = Tween.To(() => endless, v => endless = v, 1, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        Seconds(host, 0.75f);
        Assert.Equal(0.5f, yoyo, 3);   // on its way back
        Assert.Equal(0.5f, restart, 3); // second loop from the start
        Seconds(host, 0.25f);
        Assert.True(yoyoDone);
        Assert.Equal(0f, yoyo, 4);
        Seconds(host, 10);
        Assert.True(forever.IsActive);
        Assert.Equal(1f, restart, 4);
        // A loop count of -1 never finishes by itself; killing with complete: true still marks the
        // tween as complete.
        forever.Kill(complete: true);
        Assert.False(forever.IsActive);
        Assert.True(forever.IsComplete);
    }

    [Fact]
    public void KillDestroyedTargetsUnscaledUpdateAndRoutineWaits()
    {
        using var host = EngineHost.CreateHeadless();
        var go = new GameObject("t");
        var killed = false;
        go.Transform.MoveTo(new Vector3(5, 0, 0), 1).OnKill(() => killed = true);
        float u = 0, s = 0;
        // SetUpdate(true) makes this tween follow unscaled time, so u reaches 1 while the time
        // scale is 0 and s stays at 0.
        Tween.To(() => u, v => u = v, 1, 0.5f).SetEase(Ease.Linear).SetUpdate(true);
        var scaled = Tween.To(() => s, v => s = v, 1, 0.5f).SetEase(Ease.Linear);
        // Destroying the object must kill the move that targets it and raise OnKill.
        SceneObject.Destroy(go);
        Time.TimeScale = 0;
        Seconds(host, 1);
        Assert.True(killed);
        Assert.Equal(1f, u, 4);
        Assert.Equal(0f, s, 4);
        Time.TimeScale = 1;

        var log = new List<string>();
        // A tween can be yielded on. The logged value shows that the final value is written before
        // the routine resumes.
        IEnumerator Waiter() { yield return scaled; log.Add($"done at {s}"); }
        new GameObject("h").AddComponent<Host>().StartCoroutine(Waiter());
        Seconds(host, 1);
        Assert.Equal(new[] { "done at 1" }, log);

        float k = 0;
        var t = Tween.To(() => k, v => k = v, 4, 1).SetEase(Ease.Linear);
        // Killing by a null target returns 0 and so leaves t alone, although t has been given no
        // target yet.
        Assert.Equal(1, Tween.Kill((object)null) + 1);
        var target = new object();
        t.SetTarget(target);
        // Returns the number of tweens killed. With complete: true the end value 4 is written in
        // the call, without a frame passing.
        Assert.Equal(1, Tween.Kill(target, complete: true));
        Assert.Equal(4f, k);
    }
}

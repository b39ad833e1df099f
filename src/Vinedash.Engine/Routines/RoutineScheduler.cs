using System.Collections;

namespace Vinedash.Engine;

/// <summary>Steps every frame routine at the points of the frame its wait names.</summary>
internal sealed class RoutineScheduler
{
    private readonly List<Coroutine> _active = new(64);
    private bool _needsCompaction;
    // True while the end-of-frame pass runs: a routine started (or nested) there that waits for the end of the frame
    // waits for the next frame's end, not for this pass to reach it again.
    private bool _inEndPass;

    public int Count => _active.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine, Coroutine parent = null)
    {
        var c = new Coroutine(this, owner, routine) { Parent = parent };
        _active.Add(c);
        (owner._routines ??= new List<Coroutine>(2)).Add(c);
        Advance(c, _inEndPass);
        return c;
    }

    public void Stop(Coroutine c)
    {
        if (c.IsDone) return;
        c.IsDone = true;
        c.IsStopped = true;
        c.Owner._routines?.Remove(c);
        _needsCompaction = true;
        if (c.Child != null && !c.Child.IsDone) Stop(c.Child);
    }

    /// <summary>Stops every routine owned by behaviours of <paramref name="go"/>.</summary>
    public void StopAllOn(GameObject go)
    {
        foreach (var comp in go._components)
            if (comp is Behaviour b && b._routines != null && b._routines.Count > 0)
                b.StopAllCoroutines();
    }

    /// <summary>Resumes routines waiting for the next frame, game or real time, a condition or a nested routine.</summary>
    public void RunFrame(int frame, float gameTime, float realTime)
    {
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _active[i];
            if (c.IsDone) continue;
            bool ready = c.Kind switch
            {
                Coroutine.WaitKind.NextFrame => c.YieldFrame < frame,
                Coroutine.WaitKind.GameTime => gameTime >= c.WakeTime - Time.WaitTolerance && c.YieldFrame < frame,
                Coroutine.WaitKind.RealTime => realTime >= c.WakeTime - Time.WaitTolerance && c.YieldFrame < frame,
                Coroutine.WaitKind.Custom => c.YieldFrame < frame && !SafeKeepWaiting(c),
                Coroutine.WaitKind.Routine => c.Child.IsDone,
                _ => false,
            };
            if (ready) Advance(c, inEndPass: false);
        }
        Compact();
    }

    /// <summary>Resumes routines waiting for the end of the frame.</summary>
    public void RunEndOfFrame(int frame)
    {
        _inEndPass = true;
        try
        {
            for (int i = 0; i < _active.Count; i++)
            {
                var c = _active[i];
                if (c.IsDone || c.Kind != Coroutine.WaitKind.EndOfFrame) continue;
                if (c.YieldFrame == frame && c.YieldedInEndPass) continue;
                Advance(c, inEndPass: true);
            }
        }
        finally { _inEndPass = false; }
        Compact();
    }

    /// <summary>Resumes routines waiting for a fixed step.</summary>
    public void RunAfterFixedStep()
    {
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _active[i];
            if (!c.IsDone && c.Kind == Coroutine.WaitKind.FixedUpdate) Advance(c, inEndPass: false);
        }
    }

    private static bool SafeKeepWaiting(Coroutine c)
    {
        try { return c.Custom.KeepWaiting; }
        catch (Exception e) { Debug.LogException(e); return false; }
    }

    private void Advance(Coroutine c, bool inEndPass)
    {
        bool more;
        try
        {
            more = c.Routine.MoveNext();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            more = false;
        }
        if (c.IsDone) return; // stopped from inside its own step
        if (!more)
        {
            Finish(c);
            return;
        }
        c.YieldFrame = Time.FrameCount;
        c.YieldedInEndPass = inEndPass;
        c.Custom = null;
        c.Child = null;
        switch (c.Routine.Current)
        {
            case null:
                c.Kind = Coroutine.WaitKind.NextFrame;
                break;
            case WaitForEndOfFrame:
                c.Kind = Coroutine.WaitKind.EndOfFrame;
                break;
            case WaitForFixedUpdate:
                c.Kind = Coroutine.WaitKind.FixedUpdate;
                break;
            case WaitForSeconds w:
                c.Kind = Coroutine.WaitKind.GameTime;
                c.WakeTime = Time.CurrentTime + w.Seconds;
                break;
            case WaitForSecondsRealtime r:
                c.Kind = Coroutine.WaitKind.RealTime;
                c.WakeTime = Time.RealtimeSinceStartup + r.Seconds;
                break;
            case CustomYieldInstruction custom:
                if (!custom.KeepWaiting && custom is AsyncOperation)
                {
                    // An operation that is already done resumes on the next frame like any other wait.
                }
                c.Kind = Coroutine.WaitKind.Custom;
                c.Custom = custom;
                break;
            case Coroutine child:
                c.Kind = Coroutine.WaitKind.Routine;
                c.Child = child;
                break;
            case IEnumerator nested:
                c.Kind = Coroutine.WaitKind.Routine;
                c.Child = Start(c.Owner, nested, c);
                break;
            default:
                c.Kind = Coroutine.WaitKind.NextFrame;
                break;
        }
    }

    private void Finish(Coroutine c)
    {
        c.IsDone = true;
        c.Owner._routines?.Remove(c);
        _needsCompaction = true;
        // A parent waiting on this routine resumes right away, as the nested call returned.
        var parent = c.Parent;
        if (parent != null && !parent.IsDone && parent.Kind == Coroutine.WaitKind.Routine && ReferenceEquals(parent.Child, c))
            Advance(parent, _inEndPass);
    }

    private void Compact()
    {
        if (!_needsCompaction) return;
        _active.RemoveAll(static c => c.IsDone);
        _needsCompaction = false;
    }
}

namespace Vinedash.Engine;

/// <summary>Base of the values a frame routine may yield to wait.</summary>
public abstract class YieldInstruction { }

/// <summary>Resumes the routine after the current frame was drawn, before the next frame starts.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>Resumes the routine after the next fixed physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction { }

/// <summary>Resumes the routine after a number of seconds of game time (stops while the time scale is 0).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Resumes the routine after a number of seconds of real time.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>A wait decided by the routine's own condition, checked once per frame.</summary>
public abstract class CustomYieldInstruction
{
    /// <summary>True while the routine must keep waiting.</summary>
    public abstract bool KeepWaiting { get; }
}

/// <summary>Waits until the predicate is true (checked once per frame).</summary>
public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;
    public WaitUntil(Func<bool> predicate) => _predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));
    public override bool KeepWaiting => !_predicate();
}

/// <summary>Waits while the predicate is true (checked once per frame).</summary>
public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;
    public WaitWhile(Func<bool> predicate) => _predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));
    public override bool KeepWaiting => _predicate();
}

/// <summary>
/// A background operation that completes over later frames (a scene load, a web request). A frame routine can yield it to wait for it.
/// </summary>
public class AsyncOperation : CustomYieldInstruction
{
    private Action<AsyncOperation> _completed;

    /// <summary>True once the operation finished.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Progress from 0 to 1.</summary>
    public float Progress { get; protected set; }

    /// <summary>Raised once when the operation finishes; a listener added afterwards runs at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone) value?.Invoke(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    public override bool KeepWaiting => !IsDone;

    /// <summary>Marks the operation finished and raises <see cref="Completed"/>.</summary>
    protected internal void Complete()
    {
        if (IsDone) return;
        Progress = 1f;
        IsDone = true;
        var c = _completed;
        _completed = null;
        c?.Invoke(this);
    }
}

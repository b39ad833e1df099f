namespace Vinedash.Engine;

/// <summary>
/// One background thread that runs the work handed to it, in the order given, off the frame thread. The thread starts
/// with the first piece of work and waits for more once the queue is empty; an exception thrown by a piece of work is
/// logged as a warning and the next one runs.
/// </summary>
/// <remarks>Handing work over does not wake the waiting thread: it looks for work every <see cref="PickUpInterval"/>
/// while it has none, so work starts within that time. Waking a sleeping thread costs the caller tens of
/// microseconds (more on virtual machines), a real part of a frame that hands over a save and two analytics lines;
/// the thread's own checks cost nothing noticeable. <see cref="WaitForPending"/> wakes the thread at once.</remarks>
public sealed class WorkerQueue
{
    private readonly object _gate = new();
    private readonly Queue<Action> _queue = new();
    private readonly string _name;
    private Thread _thread;
    private long _queued, _done;

    /// <summary>How often the waiting thread looks for work handed over.</summary>
    public static readonly TimeSpan PickUpInterval = TimeSpan.FromMilliseconds(20);

    /// <param name="name">The thread's name (in debuggers and warnings).</param>
    public WorkerQueue(string name) => _name = name;

    /// <summary>Pieces of work handed over and not yet finished (the one running included).</summary>
    public int PendingCount
    {
        get { lock (_gate) return (int)(_queued - _done); }
    }

    /// <summary>Hands <paramref name="work"/> to the thread; returns at once.</summary>
    public void Enqueue(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (_gate)
        {
            _queue.Enqueue(work);
            _queued++;
            if (_thread == null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = _name, Priority = ThreadPriority.BelowNormal };
                _thread.Start();
            }
        }
    }

    /// <summary>Waits until the work handed over before this call has finished, or <paramref name="timeout"/> has
    /// passed; true when it has finished.</summary>
    public bool WaitForPending(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            long target = _queued;
            if (_done < target) Monitor.PulseAll(_gate); // the thread may be waiting for its next look
            while (_done < target)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }

    private void Run()
    {
        while (true)
        {
            Action work;
            lock (_gate)
            {
                while (_queue.Count == 0) Monitor.Wait(_gate, PickUpInterval);
                work = _queue.Dequeue();
            }
            try { work(); }
            catch (Exception e) { Debug.LogWarning($"{_name}: {e.Message}"); }
            lock (_gate)
            {
                _done++;
                Monitor.PulseAll(_gate);
            }
        }
    }
}

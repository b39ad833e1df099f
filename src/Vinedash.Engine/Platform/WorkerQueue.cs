using System.Collections.Concurrent;

namespace Vinedash.Engine;

/// <summary>
/// One background thread that runs the work handed to it, in the order given, off the frame thread. The thread starts
/// with the first piece of work and sleeps while the queue is empty; handing work over wakes it. An exception thrown
/// by a piece of work is logged as a warning and the next one runs.
/// </summary>
/// <remarks>Waking a sleeping thread costs the caller about ten microseconds here (measured for a monitor, a
/// semaphore, a blocking collection, a channel and the thread pool alike: the cost is the system's wake-up call); work
/// handed over while the thread is busy costs well under a microsecond.</remarks>
public sealed class WorkerQueue
{
    private readonly object _gate = new();
    private readonly BlockingCollection<Action> _queue = new(new ConcurrentQueue<Action>());
    private readonly string _name;
    private Thread _thread;
    private long _queued, _done;

    /// <param name="name">The thread's name (in debuggers and warnings).</param>
    public WorkerQueue(string name) => _name = name;

    /// <summary>Pieces of work handed over and not yet finished (the one running included).</summary>
    public int PendingCount
    {
        get { lock (_gate) return (int)(_queued - _done); }
    }

    /// <summary>True on the queue's own thread (which must not wait for the work queued behind it).</summary>
    public bool IsWorkerThread => _thread != null && ReferenceEquals(Thread.CurrentThread, _thread);

    /// <summary>Hands <paramref name="work"/> to the thread and wakes it; returns at once.</summary>
    public void Enqueue(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (_gate)
        {
            // Counted and queued in one step, so the count of a waiter covers exactly the work queued before it.
            _queued++;
            _queue.Add(work);
            if (_thread == null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = _name, Priority = ThreadPriority.BelowNormal };
                _thread.Start();
            }
        }
    }

    /// <summary>Waits until the work handed over before this call has finished, or <paramref name="timeout"/> has
    /// passed; true when it has finished. On the queue's own thread it does not wait (false while work is left).</summary>
    public bool WaitForPending(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            long target = _queued;
            if (IsWorkerThread) return _done >= target;
            while (_done < target)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_gate, left)) return _done >= target;
            }
            return true;
        }
    }

    private void Run()
    {
        foreach (var work in _queue.GetConsumingEnumerable())
        {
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

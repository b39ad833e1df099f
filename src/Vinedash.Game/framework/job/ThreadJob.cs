using Vinedash.Engine;

namespace Lodestar.Job;

/// <summary>
/// A job whose work runs on a worker thread of the thread pool. When the work returns, the job's finish is handed to
/// the main thread through <see cref="Runner.CallOnMainThread"/>, so <see cref="Job.Finish"/>, its listeners and a
/// parent group's bookkeeping always run on the main thread, at the end of a frame. Progress and state are guarded
/// by one lock each; progress listeners run on the thread that assigns the progress.
/// Work that raises an error is logged at exception level and the job still finishes.
/// </summary>
public abstract class ThreadJob : Job
{
    private readonly object _lockProgress = new();
    private readonly object _lockState = new();
    private JobState _state = JobState.Idle;
    private float _progress;

    public override bool FinishAfterExecution => false;

    public override float Progress
    {
        get
        {
            lock (_lockProgress) return _progress;
        }
        set
        {
            lock (_lockProgress)
            {
                value = ClampProgress(value);
                _progress = value;
                OnProgressed?.Invoke(this, value);
            }
        }
    }

    public override JobState State
    {
        get
        {
            lock (_lockState) return _state;
        }
        set
        {
            lock (_lockState) _state = value;
        }
    }

    protected override void Execute() => ThreadPool.QueueUserWorkItem(static job => ((ThreadJob)job).Work(), this);

    /// <summary>The work done on the worker thread.</summary>
    protected abstract void ExecuteThread();

    private void Work()
    {
        try
        {
            ExecuteThread();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        Runner.CallOnMainThread(Finish);
    }
}

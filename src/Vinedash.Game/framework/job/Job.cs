using System.Globalization;
using Vinedash.Engine;

namespace Lodestar.Job;

/// <summary>
/// A unit of work that may take one call, several frames or a worker thread to complete.
/// <para>
/// <see cref="Run"/> resets the state and progress, fires <see cref="OnWillStart"/> and calls <see cref="Execute"/>;
/// jobs whose <see cref="FinishAfterExecution"/> is true are finished before <see cref="Run"/> returns, the others call
/// <see cref="Finish"/> themselves when their work is done. Listeners see, on start, <c>OnProgressed(job, 0)</c> then
/// <c>OnWillStart(job)</c>; on finish, <c>OnProgressed(job, 1)</c> then <c>OnFinished(job)</c>.
/// </para>
/// A job runs once: a second <see cref="Run"/> is refused with an error line.
/// </summary>
public abstract class Job
{
    /// <summary>Fired when the job starts, after its state and progress were reset.</summary>
    public Action<Job> OnWillStart;

    /// <summary>Fired when the job has finished.</summary>
    public Action<Job> OnFinished;

    /// <summary>Fired on every assignment to <see cref="Progress"/>, with the clamped value.</summary>
    public Action<Job, float> OnProgressed;

    /// <summary>Real time since application start, in seconds, at which <see cref="Run"/> began.</summary>
    public float startTime;

    private float _progress;
    private JobState _state = JobState.Idle;

    /// <summary>The job's share in a group's progress.</summary>
    public virtual float Weight => 1f;

    /// <summary>Whether <see cref="Run"/> calls <see cref="Finish"/> itself right after <see cref="Execute"/> returns.</summary>
    public virtual bool FinishAfterExecution => true;

    /// <summary>A human-readable label.</summary>
    public virtual string Description => "Loading game data...";

    /// <summary>Progress within 0..1. Assigning clamps the value, stores it and fires <see cref="OnProgressed"/>, also when it did not change.</summary>
    public virtual float Progress
    {
        get => _progress;
        set
        {
            value = ClampProgress(value);
            _progress = value;
            OnProgressed?.Invoke(this, value);
        }
    }

    /// <summary>The current state. Assigning fires nothing.</summary>
    public virtual JobState State
    {
        get => _state;
        set => _state = value;
    }

    /// <summary>An optional hook for handing data to a job before it runs.</summary>
    public virtual void Setup(object data) { }

    /// <summary>Starts the job. Returns when <see cref="Execute"/> has returned (and the job has finished, if it finishes after execution).</summary>
    public void Run()
    {
        if (State != JobState.Idle)
        {
            Debug.LogError($"[Job] {JobName} can only run once, ignore (state {State})");
            return;
        }
        startTime = Time.RealtimeSinceStartup;
        if (Debug.IsDebugBuild)
            Debug.Log($"[Job] <color=#2e8299>Start: {JobName} ---- {FormatFloat(Time.RealtimeSinceStartup)}</color>");
        State = JobState.Running;
        Progress = 0f;
        OnWillStart?.Invoke(this);
        Execute();
        if (FinishAfterExecution) Finish();
    }

    /// <summary>Ends the job: logs, marks it finished, sets the progress to 1 and fires <see cref="OnFinished"/>.</summary>
    public void Finish()
    {
        float now = Time.RealtimeSinceStartup;
        Debug.Log($"[Job] <color=#2e9947>Finish: {JobName}  -----> {FormatFloat(now - startTime)} s ----->  {FormatFloat(now)}</color>");
        State = JobState.Finish;
        Progress = 1f;
        OnFinished?.Invoke(this);
    }

    /// <summary>The job's own work; called exactly once per run.</summary>
    protected abstract void Execute();

    /// <summary>The concrete class name written in the log lines.</summary>
    protected string JobName => GetType().Name;

    /// <summary>Clamps a progress value into 0..1 (a value that is not a number counts as 0).</summary>
    protected static float ClampProgress(float value)
    {
        if (float.IsNaN(value) || value < 0f) return 0f;
        return value > 1f ? 1f : value;
    }

    internal static string FormatFloat(float value) => value.ToString(CultureInfo.InvariantCulture);
}

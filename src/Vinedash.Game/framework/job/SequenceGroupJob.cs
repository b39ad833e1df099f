using Vinedash.Engine;

namespace Lodestar.Job;

/// <summary>
/// Runs its members one after another, each starting when the previous one has finished, and reports their weighted
/// progress at most once per frame. Whoever listens to the sequence's start also hears the start of every job beneath it.
/// Members that finish inside their own run start the next one from inside that call, so a sequence of such members
/// completes within the sequence's own <see cref="Job.Run"/>.
/// </summary>
public class SequenceGroupJob : Job
{
    private readonly List<Job> _jobs = new();
    private Coroutine _progressRoutine;
    private float _totalWeight;
    private volatile bool _hasProgressUpdated;

    public SequenceGroupJob() { }

    public SequenceGroupJob(params Job[] addJobs) => Add(addJobs);

    public override bool FinishAfterExecution => false;

    /// <summary>The members in run order (empty entries are dropped when the sequence runs).</summary>
    public IReadOnlyList<Job> Jobs => _jobs;

    /// <summary>Appends the given jobs in order, empty entries included.</summary>
    public void Add(params Job[] addJobs)
    {
        if (addJobs == null) return;
        _jobs.AddRange(addJobs);
    }

    protected override void Execute()
    {
        _jobs.RemoveAll(static j => j == null);
        if (_jobs.Count == 0)
        {
            Finish();
            return;
        }
        foreach (var job in _jobs) CompositeJobSupport.Subscribe(this, job, OnChildJobProgressed, OnChildJobFinished);
        _totalWeight = 0f;
        foreach (var job in _jobs) _totalWeight += job.Weight;
        _progressRoutine = Runner.StartCoroutine(CompositeJobSupport.UpdateProgress(TakeProgressFlag, UpdateProgress));
        _jobs[0].Run();
    }

    /// <summary>A member reported progress: the next progress pass recomputes the sequence's progress. Safe from any thread.</summary>
    public void OnChildJobProgressed(Job job, float progress) => _hasProgressUpdated = true;

    /// <summary>A member finished: runs the next one, or finishes the sequence after the last.</summary>
    public void OnChildJobFinished(Job doneJob)
    {
        int index = _jobs.IndexOf(doneJob);
        if (index < 0) throw new InvalidOperationException("[Job] Imposibruuuuuuuuuu!");
        if (index == _jobs.Count - 1)
        {
            Runner.StopCoroutine(_progressRoutine);
            _progressRoutine = null;
            CleanUp();
            Finish();
            return;
        }
        _jobs[index + 1].Run();
    }

    /// <summary>Recomputes the weighted progress of the members.</summary>
    protected void UpdateProgress() => Progress = CompositeJobSupport.WeightedProgress(_jobs, _totalWeight);

    /// <summary>Stops every member from reporting to this sequence.</summary>
    protected void CleanUp()
    {
        foreach (var job in _jobs) CompositeJobSupport.Unsubscribe(this, job, OnChildJobProgressed, OnChildJobFinished);
    }

    private bool TakeProgressFlag()
    {
        if (!_hasProgressUpdated) return false;
        _hasProgressUpdated = false;
        return true;
    }
}

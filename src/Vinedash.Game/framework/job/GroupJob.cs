using Vinedash.Engine;

namespace Lodestar.Job;

/// <summary>
/// Starts every member without unfinished dependencies at once and each waiting member as soon as the members it
/// depends on have finished; finishes when all members have. Reports the members' weighted progress at most once per frame.
/// A member whose dependency is outside the group, or part of a cycle, never starts, and the group never finishes.
/// </summary>
public class GroupJob : Job
{
    private readonly Dictionary<Job, List<Job>> _dependencyJobs = new();
    private readonly List<Job> _members = new();
    private Coroutine _progressRoutine;
    private float _totalWeight;
    private volatile bool _hasProgressUpdated;

    public override bool FinishAfterExecution => false;

    /// <summary>The members in the order they were added.</summary>
    public IReadOnlyList<Job> Members => _members;

    /// <summary>
    /// Adds a member and returns the helper that declares what it waits for. A null job adds nothing; a job that is
    /// already a member logs an error and changes nothing. Both return null.
    /// </summary>
    public DependencyJobHelper Add(Job job)
    {
        if (job == null) return null;
        if (_dependencyJobs.ContainsKey(job))
        {
            Debug.LogError("Job is already added, ignore");
            return null;
        }
        _dependencyJobs.Add(job, new List<Job>());
        _members.Add(job);
        return new DependencyJobHelper(_dependencyJobs, job);
    }

    protected override void Execute()
    {
        if (_members.Count == 0)
        {
            Debug.LogError("[Job] Group is empty");
            Finish();
            return;
        }
        foreach (var job in _members) CompositeJobSupport.Subscribe(this, job, OnChildJobProgressed, OnChildJobFinished);
        _totalWeight = 0f;
        foreach (var job in _members) _totalWeight += job.Weight;
        _progressRoutine = Runner.StartCoroutine(CompositeJobSupport.UpdateProgress(TakeProgressFlag, UpdateProgress));
        for (int i = 0; i < _members.Count; i++)
        {
            var job = _members[i];
            if (job.State == JobState.Idle && _dependencyJobs[job].Count == 0) job.Run();
        }
    }

    /// <summary>A member reported progress: the next progress pass recomputes the group's progress. Safe from any thread.</summary>
    public void OnChildJobProgressed(Job job, float progress) => _hasProgressUpdated = true;

    /// <summary>A member finished: finishes the group after the last one, otherwise starts the members that waited only for it.</summary>
    public void OnChildJobFinished(Job doneJob)
    {
        bool allFinished = true;
        foreach (var job in _members)
        {
            if (job.State != JobState.Finish) { allFinished = false; break; }
        }
        if (allFinished)
        {
            Runner.StopCoroutine(_progressRoutine);
            _progressRoutine = null;
            CleanUp();
            Finish();
            return;
        }
        for (int i = 0; i < _members.Count; i++)
        {
            var job = _members[i];
            if (job.State != JobState.Idle) continue;
            var dependencies = _dependencyJobs[job];
            if (dependencies.Remove(doneJob) && dependencies.Count == 0) job.Run();
        }
    }

    /// <summary>Recomputes the weighted progress of the members.</summary>
    protected void UpdateProgress() => Progress = CompositeJobSupport.WeightedProgress(_members, _totalWeight);

    /// <summary>Stops every member from reporting to this group.</summary>
    protected void CleanUp()
    {
        foreach (var job in _members) CompositeJobSupport.Unsubscribe(this, job, OnChildJobProgressed, OnChildJobFinished);
    }

    private bool TakeProgressFlag()
    {
        if (!_hasProgressUpdated) return false;
        _hasProgressUpdated = false;
        return true;
    }
}

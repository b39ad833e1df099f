namespace Lodestar.Job;

/// <summary>
/// Declares what a member of a <see cref="GroupJob"/> waits for: <c>group.Add(c).DependsOn(a, b)</c> makes <c>c</c>
/// start only once <c>a</c> and <c>b</c> have finished.
/// </summary>
public class DependencyJobHelper
{
    private readonly Dictionary<Job, List<Job>> _dependencyJobs;

    /// <summary>The member whose dependency list this helper edits.</summary>
    public readonly Job currentJob;

    internal DependencyJobHelper(Dictionary<Job, List<Job>> dependencyJobs, Job job)
    {
        _dependencyJobs = dependencyJobs;
        currentJob = job;
    }

    /// <summary>Makes the member wait for the given jobs (members of the same group).</summary>
    public DependencyJobHelper DependsOn(params Job[] jobs)
    {
        if (jobs != null && currentJob != null && _dependencyJobs.TryGetValue(currentJob, out var list))
            list.AddRange(jobs);
        return this;
    }

    /// <summary>Makes the member wait for the members the given helpers were returned for.</summary>
    public DependencyJobHelper DependsOn(params DependencyJobHelper[] others)
    {
        if (others == null || currentJob == null || !_dependencyJobs.TryGetValue(currentJob, out var list)) return this;
        foreach (var other in others)
        {
            if (other?.currentJob != null) list.Add(other.currentJob);
        }
        return this;
    }
}

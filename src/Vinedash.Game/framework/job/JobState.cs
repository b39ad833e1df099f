namespace Lodestar.Job;

/// <summary>Where a job is in its life: created, running, or done.</summary>
public enum JobState
{
    /// <summary>Created, not yet run.</summary>
    Idle = 0,
    /// <summary><see cref="Job.Run"/> was called and <see cref="Job.Finish"/> not yet.</summary>
    Running = 1,
    /// <summary>Finished.</summary>
    Finish = 2,
}

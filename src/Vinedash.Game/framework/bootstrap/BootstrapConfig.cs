namespace Lodestar;

/// <summary>
/// Supplies the start-up tree: the loading job, whose progress the loading screen shows, and an optional job run after it.
/// The game derives its own configuration from this.
/// </summary>
public class BootstrapConfig
{
    /// <summary>The tree that does the start-up work. None by default.</summary>
    public virtual Lodestar.Job.Job CreateLoadingJob() => null;

    /// <summary>An optional job run after the loading job. None by default.</summary>
    public virtual Lodestar.Job.Job CreateChangeSceneJob() => null;
}

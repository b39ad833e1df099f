using Lodestar;
using Lodestar.Job;

namespace Game;

/// <summary>
/// The game's start-up tree: essential data (saved data, then the service managers), the system group, the home
/// scene on top of the start-up scene, then the later initialisation. Every tree built from one configuration holds
/// the same scene-loading job.
/// </summary>
public class GameBootstrapConfig : BootstrapConfig
{
    private readonly LoadBootstrapSceneJob _loadSplashSceneJob;

    public GameBootstrapConfig(LoadBootstrapSceneJob loadSplashSceneJob) => _loadSplashSceneJob = loadSplashSceneJob;

    public override Job CreateLoadingJob()
    {
        var startScene = CreateStartSceneJobGroup();
        var essentialData = CreateEssentialDataJobGroup();
        var system = CreateSystemJobGroup();
        var laterInit = CreateLaterInitJobGroup();
        var loading = new SequenceGroupJob();
        loading.Add(essentialData);
        loading.Add(system);
        loading.Add(startScene);
        loading.Add(laterInit);
        // PENDING: the local notification set-up job goes here, last, once local notifications exist.
        return loading;
    }

    public SequenceGroupJob CreateStartSceneJobGroup() => new(_loadSplashSceneJob);

    public SequenceGroupJob CreateEssentialDataJobGroup()
    {
        var group = new SequenceGroupJob();
        group.Add(CreateLoadGameDataJob());
        group.Add(new GameEventInitJob());
        // PENDING, in this order after the event bus: the ads, remote configuration and analytics set-up jobs.
        return group;
    }

    public SequenceGroupJob CreateSystemJobGroup() => new();

    public SequenceGroupJob CreateLaterInitJobGroup()
    {
        var group = new SequenceGroupJob();
        group.Add(new UpdateBundleLevelJob());
        return group;
    }

    /// <summary>The job that loads the saved data.</summary>
    public Job CreateLoadGameDataJob() => new LoadGameDataJob();
}

using Lodestar;
using Lodestar.Job;

namespace Game;

/// <summary>
/// The game's start-up tree: essential data (saved data, then the event bus, ads, remote configuration and analytics
/// managers), the system group, the home scene on top of the start-up scene, the later initialisation (level bundle
/// updates) and finally the local notifications. Every tree built from one configuration holds the same scene-loading
/// and notification jobs.
/// </summary>
public class GameBootstrapConfig : BootstrapConfig
{
    private readonly LoadBootstrapSceneJob _loadSplashSceneJob;
    private readonly InitLocalPushJob _initLocalPush;

    public GameBootstrapConfig(LoadBootstrapSceneJob loadSplashSceneJob, InitLocalPushJob initLocalPush)
    {
        _loadSplashSceneJob = loadSplashSceneJob;
        _initLocalPush = initLocalPush;
    }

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
        loading.Add(_initLocalPush);
        return loading;
    }

    public SequenceGroupJob CreateStartSceneJobGroup() => new(_loadSplashSceneJob);

    public SequenceGroupJob CreateEssentialDataJobGroup()
    {
        var group = new SequenceGroupJob();
        group.Add(CreateLoadGameDataJob());
        group.Add(new GameEventInitJob());
        group.Add(new AdInitJob());
        group.Add(new RemoteConfigInitJob());
        group.Add(new AnalyticInitJob());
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
    public LoadGameDataJob CreateLoadGameDataJob() => new();
}

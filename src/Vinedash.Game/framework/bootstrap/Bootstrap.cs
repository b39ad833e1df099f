using Lodestar.Job;
using Vinedash.Engine;
using JobNode = Lodestar.Job.Job;

namespace Lodestar;

/// <summary>
/// The start-up driver, a component of the start-up scene. On creation it registers itself in the locator and becomes
/// persistent; before its first frame it builds the start-up tree from <see cref="config"/> and runs it once, keeping
/// <see cref="Progress"/> at the loading job's progress and <see cref="isBooting"/> true until the tree has finished.
/// </summary>
public class Bootstrap : Behaviour
{
    /// <summary>True while start-up runs (and when the program starts).</summary>
    public static bool isBooting = true;

    /// <summary>The start-up tree's factory, set in the scene.</summary>
    public BootstrapConfig config;

    /// <summary>Fired for every job of the start-up tree when it starts, the top sequence first.</summary>
    public Action<JobNode> OnJobWillStart;

    /// <summary>The last progress reported by the loading job, 0..1.</summary>
    public float Progress;

    /// <summary>The top sequence being run (null before the first frame).</summary>
    public SequenceGroupJob TopJob { get; private set; }

    protected override void Awake()
    {
        Locator<Bootstrap>.Set(this);
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        Debug.Log($"[Job] <color=#2e9947> Bootstrap Start Job -----> {JobNode.FormatFloat(Time.RealtimeSinceStartup)} s</color>");
        Application.TargetFrameRate = 60;
        // Start-up is spread over frames: the window does not hold them to the frame rate until it is over.
        Application.Unpaced = true;
        var top = new SequenceGroupJob();
        var loadingJob = config?.CreateLoadingJob();
        if (loadingJob == null)
            Debug.LogError($"[Job] Bootstrap on '{Name}' has no loading job: its configuration is {(config == null ? "missing" : config.GetType().Name)}");
        else
            loadingJob.OnProgressed += OnProgressed;
        top.Add(loadingJob, config?.CreateChangeSceneJob());
        top.OnFinished += OnFinished;
        isBooting = true;
        top.OnWillStart = OnWillStart;
        TopJob = top;
        top.Run();
    }

    /// <summary>Restarts start-up: loads the start-up scene (build index 0) in place of every loaded scene.</summary>
    public static void Reboot()
    {
        isBooting = true;
        // The start-up scene brings a new driver; the old one would only linger as a second persistent copy.
        var current = Locator<Bootstrap>.Instance;
        if (current != null) Destroy(current.GameObject);
        SceneManager.LoadScene(0, LoadSceneMode.Single);
    }

    protected override void OnDestroy()
    {
        if (isBooting) Application.Unpaced = false;
    }

    private void OnWillStart(JobNode job) => OnJobWillStart?.Invoke(job);

    private void OnProgressed(JobNode job, float progress)
    {
        Progress = progress;
        Debug.Log("Bootstrap Progress: " + JobNode.FormatFloat(progress));
    }

    private void OnFinished(JobNode job)
    {
        Debug.Log($"[Job] <color=#2e9947> Bootstrap Finish Job -----> {JobNode.FormatFloat(Time.RealtimeSinceStartup)} s</color>");
        if (IsDestroyed) return; // a tree left behind by a reboot no longer speaks for start-up
        isBooting = false;
        Application.Unpaced = false;
        EngineHost.Current?.FrameStats.MarkStartupEnded();
    }
}

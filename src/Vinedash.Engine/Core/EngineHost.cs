namespace Vinedash.Engine;

/// <summary>
/// Runs the frame loop over one world of objects. The frame, in order:
/// <list type="number">
/// <item>Start calls of behaviours enabled since the last frame.</item>
/// <item>Fixed steps owed by elapsed game time (0.02 s each, at most 16 per frame): every fixed-step call, then physics
/// trigger contacts (exits, then enters), then routines waiting for a fixed step, then start calls of behaviours
/// enabled during that step (before their first fixed step of their own).</item>
/// <item>Input: the backend's devices and the input feeds (replay, scripts) fill the button state; presses and releases are raised.</item>
/// <item>Completions of web requests that finished in the background, then start calls again (objects created in the fixed steps or input handlers), every frame call, then routines waiting
/// for the next frame, for game or real time, for an operation or a nested routine, then tweens, then animators (which set sprites), then particle systems.</item>
/// <item>After-every-frame calls (character controllers move here, the camera follows).</item>
/// <item>Drawing by the backend: the world through the camera, the canvas, then the UI drawing pass calls.</item>
/// <item>End of frame: routines waiting for the end of the frame, then deferred destroys, then scene loads (and the
/// destroys they cause).</item>
/// </list>
/// Before step 1 the backend begins the frame (window events, pause and resume, screen size), then the audio state
/// advances by the frame's unscaled time and the last frame's one-shots are cleared. After step 7 the backend ends
/// the frame (sound output), a close request quits, and <see cref="FrameEnded"/> is raised.
/// Creating an object runs its creation and enable calls at once. Game time stops while the time scale is 0; real time does not.
/// </summary>
public sealed class EngineHost : IDisposable
{
    private static EngineHost _current;
    private readonly IFrameClock _clock;
    private readonly float _maxDelta;
    private readonly List<IInputFeed> _feeds = new();
    private double _realTime;
    private double _gameTime;
    private double _unscaledTime;
    private double _fixedAccumulator;
    private bool _initialized;
    private bool _paused;

    public EngineHost(EngineOptions options = null)
    {
        options ??= new EngineOptions();
        _clock = options.Clock ?? new FixedStepClock();
        _maxDelta = options.MaximumDeltaTime;
        _webInBackground = options.WebInBackground;
        Backend = options.Backend;
        Random = new System.Random(options.Seed ?? Environment.TickCount);
        _current = this;
        Time.Reset();
        Camera.ResetMain();
        Input.ClearListeners();
        Application.ResetQuit();
        AudioListener.Reset();
        GameRandom.Reset(options.Seed);
        World = new World(this);
        Scenes = new SceneSystem(this);
        Physics = new PhysicsWorld();
        Renderers = new RendererRegistry();
        InputState = new InputState();
        Audio = new AudioRegistry();
        Animators = new AnimatorRegistry();
        Particles = new ParticleRegistry();
        WebCompletions = new Networking.MainThreadCompletions();
        Tweens = new Tweening.TweenRunner();
    }

    /// <summary>Creates a host without a window, on the fixed 1/60 s clock.</summary>
    public static EngineHost CreateHeadless(int? seed = 1) => new(new EngineOptions { Seed = seed });

    /// <summary>The running host; engine facades (<see cref="SceneManager"/>, <see cref="Physics2D"/>, ...) act on it.</summary>
    public static EngineHost Current => _current;

    internal static EngineHost Require() => _current ?? NoHost();

    [System.Diagnostics.CodeAnalysis.DoesNotReturn, System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static EngineHost NoHost() => throw new InvalidOperationException("No engine host is running: create an EngineHost first");

    internal World World { get; }
    internal SceneSystem Scenes { get; }
    internal PhysicsWorld Physics { get; }

    /// <summary>Frame times and allocations of this host's frames.</summary>
    public FrameStatistics FrameStats { get; } = new();

    /// <summary>Sprite renderers to draw.</summary>
    public RendererRegistry Renderers { get; }

    /// <summary>What the sound backend plays: sources and this frame's one-shots (contract on <see cref="AudioRegistry"/>).</summary>
    public AudioRegistry Audio { get; }

    internal AnimatorRegistry Animators { get; }

    internal Networking.MainThreadCompletions WebCompletions { get; }

    internal Tweening.TweenRunner Tweens { get; }

    /// <summary>Particle systems whose particles the backend draws (simulated in step 4, after the animators).</summary>
    public ParticleRegistry Particles { get; }

    /// <summary>The control buttons and pointer.</summary>
    public InputState InputState { get; }

    public IEngineBackend Backend { get; }

    /// <summary>True when frames run on the fixed-step clock (headless runs and tests). Work that waits for the outside
    /// world (a web request) then waits for it within the frame instead of across frames, so that a run repeats frame
    /// for frame on any machine.</summary>
    public bool IsDeterministic => _clock is FixedStepClock;

    /// <summary>True when work that waits for the outside world (a web request) is waited for within the frame:
    /// on the fixed clock unless <see cref="EngineOptions.WebInBackground"/> is set.</summary>
    public bool WaitsForOutsideWork => IsDeterministic && !_webInBackground;
    private readonly bool _webInBackground;

    /// <summary>Seeded random source for game code (reproducible runs).</summary>
    public System.Random Random { get; }

    /// <summary>Number of live objects.</summary>
    public int ObjectCount => World.ObjectCount;

    /// <summary>Every live object.</summary>
    public IReadOnlyList<GameObject> Objects => World.Objects;

    /// <summary>Names of objects kept across scene loads (roots and children), in creation order.</summary>
    public IReadOnlyList<string> PersistentObjectNames
    {
        get
        {
            // The object list is reordered by destroys; ids grow with creation.
            var kept = new List<GameObject>();
            foreach (var go in World.Objects) if (go.IsPersistent) kept.Add(go);
            kept.Sort(static (a, b) => a.InstanceId.CompareTo(b.InstanceId));
            return kept.ConvertAll(static go => go.Name);
        }
    }

    /// <summary>Names of the loaded scenes in load order.</summary>
    public IReadOnlyList<string> LoadedSceneNames => Scenes.Loaded.Select(s => s.Name).ToList();

    /// <summary>Name of the scene loaded last.</summary>
    public string LastLoadedSceneName => Scenes.LastLoadedName;

    /// <summary>True while the application is paused (window minimised or without focus).</summary>
    public bool IsPaused => _paused;

    /// <summary>Raised at the very end of every frame.</summary>
    public event Action FrameEnded;

    /// <summary>Raised in step 3 once the frame's buttons are committed (the canvas's focus navigation runs here).</summary>
    internal event Action<InputState> InputCommitted;

    /// <summary>Adds a feed of button presses (a replay file, a test script), run in step 3 of every frame.</summary>
    public void AddInputFeed(IInputFeed feed) => _feeds.Add(feed);

    /// <summary>True while a replay file feeds the controls: nobody is at the controls to answer the game, so what
    /// waits for a person (an ad's close button) should end as in a run without a window.</summary>
    public bool IsReplaying
    {
        get
        {
            for (int i = 0; i < _feeds.Count; i++)
                if (_feeds[i] is ReplayFeed) return true;
            return false;
        }
    }
    public void RemoveInputFeed(IInputFeed feed) => _feeds.Remove(feed);

    /// <summary>Registers a scene recipe (same as <see cref="SceneManager.Register"/>).</summary>
    public void RegisterScene(string name, int buildIndex, Action<Scene> build) => Scenes.Register(new SceneDefinition(name, buildIndex, build));

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        if (!_initialized)
        {
            _initialized = true;
            Backend?.Initialize(this);
        }
        Backend?.BeginFrame(this);

        double realDelta = _clock.NextFrameDelta();
        if (realDelta < 0) realDelta = 0;
        double unscaled = Math.Min(realDelta, _maxDelta);
        double scaled = unscaled * Time.TimeScale * Time.GameSpeed;
        _realTime += realDelta;
        _unscaledTime += unscaled;
        _gameTime += scaled;
        Time.FrameCount++;
        Time.RealtimeSinceStartup = (float)_realTime;
        Time.UnscaledDeltaTime = (float)unscaled;
        Time.UnscaledTime = (float)_unscaledTime;
        Audio.BeginFrame((float)unscaled);

        // 1. Start calls.
        World.RunStarts();

        // 2. Fixed steps.
        _fixedAccumulator += scaled;
        float fixedDelta = Time.FixedDeltaTime;
        int steps = 0;
        Time.InFixedTimeStep = true;
        while (_fixedAccumulator >= fixedDelta - 1e-9 && fixedDelta > 0 && steps < 16)
        {
            Time.DeltaTime = fixedDelta;
            Time.CurrentTime = Time.FixedTime + fixedDelta;
            World.FixedUpdaters.ForEach(static b => b.FixedUpdate());
            Physics.StepTriggers();
            World.Routines.RunAfterFixedStep();
            Time.FixedTime += fixedDelta;
            _fixedAccumulator -= fixedDelta;
            steps++;
            World.RunStarts();
        }
        if (steps == 16) _fixedAccumulator = 0;
        Time.InFixedTimeStep = false;
        Time.CurrentTime = (float)_gameTime;
        Time.DeltaTime = (float)scaled;

        // 3. Input.
        InputState.BeginFrame();
        Backend?.PollInput(this, InputState);
        foreach (var feed in _feeds) feed.Feed(Time.FrameCount, InputState);
        InputState.Commit();
        Input.RaiseChanges(InputState);
        InputCommitted?.Invoke(InputState);

        // 4. Completed web requests, frame calls and routines.
        WebCompletions.Drain(waitForInFlight: WaitsForOutsideWork);
        World.RunStarts();
        World.Updaters.ForEach(static b => b.Update());
        World.Routines.RunFrame(Time.FrameCount, Time.CurrentTime, Time.RealtimeSinceStartup);
        Tweens.StepAll();
        Animators.StepAll();
        Particles.StepAll();

        // 5. After-frame calls.
        World.LateUpdaters.ForEach(static b => b.LateUpdate());

        // 6. Drawing.
        Backend?.Render(this);

        // 7. End of frame.
        World.Routines.RunEndOfFrame(Time.FrameCount);
        World.FlushDestroys();
        Scenes.ProcessPending();
        World.FlushDestroys();

        Backend?.EndFrame(this);
        if (Backend is not null && Backend.CloseRequested) Application.Quit();
        FrameStats.EndFrame();
        FrameEnded?.Invoke();
    }

    /// <summary>Starts the fixed steps afresh: the time owed to them so far is dropped, so from the next frame on
    /// they fall on the same frames after this one wherever the frames before it left their phase.</summary>
    public void AlignFixedSteps() => _fixedAccumulator = 0;

    /// <summary>Calls every UI drawing pass behaviour (the backend calls this after it drew the canvas, then draws
    /// <see cref="UI.UiSystem.GuiDrawList"/>). Headless hosts and tests may call it to see what the pass draws.</summary>
    public void RunGuiPass()
    {
        var ui = UI.UiSystem.For(this);
        ui.GuiDrawList.Clear();
        ui.InGuiPass = true;
        try { World.GuiDrawers.ForEach(static b => b.OnGUI()); }
        finally { ui.InGuiPass = false; }
    }

    /// <summary>Runs frames until <paramref name="frames"/> have run (all when negative) or the application quits.</summary>
    public void Run(int frames = -1)
    {
        for (int i = 0; frames < 0 || i < frames; i++)
        {
            if (Application.IsQuitting) break;
            Step();
        }
    }

    /// <summary>Reports the application's pause (true) or resume (false) to every behaviour that listens.
    /// A resume tells, through <see cref="ResumedFromBackground"/>, whether the pause that ended went to the background.</summary>
    public void SetPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        if (paused) _backgroundInPause = IsInBackground;
        else
        {
            ResumedFromBackground = _backgroundInPause;
            _backgroundInPause = false;
        }
        World.BroadcastPause(paused);
    }

    /// <summary>True while the application is in the background (on the desktop: its window is minimised).</summary>
    public bool IsInBackground { get; private set; }

    /// <summary>False while the window is shown but another window has the keyboard focus.</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>True when the last pause that ended included a time in the background, false when it was only a focus
    /// loss (or a pause without a window). Read by resume listeners.</summary>
    public bool ResumedFromBackground { get; private set; }

    private bool _backgroundInPause;

    /// <summary>Reports that the application went to the background (true) or came back (false); report it before the
    /// pause it causes (<see cref="WindowActivity"/> does both).</summary>
    public void SetInBackground(bool inBackground)
    {
        if (IsInBackground == inBackground) return;
        IsInBackground = inBackground;
        if (inBackground) _backgroundInPause = true;
    }

    /// <summary>Reports whether the window has the keyboard focus.</summary>
    public void SetFocused(bool focused) => HasFocus = focused;

    /// <summary>Loads the first scene (build index 0, or the given name) inside this call.</summary>
    public Scene LoadFirstScene(string name = null)
        => name is null ? Scenes.LoadNow(Scenes.Find(0), LoadSceneMode.Single) : Scenes.LoadNow(Scenes.Find(name), LoadSceneMode.Single);

    /// <summary>Quits: tells listeners, then disposes the backend.</summary>
    public void Shutdown()
    {
        World.BroadcastQuit();
        Application.Quit();
        Backend?.Dispose();
    }

    public void Dispose()
    {
        if (ReferenceEquals(_current, this)) _current = null;
    }
}

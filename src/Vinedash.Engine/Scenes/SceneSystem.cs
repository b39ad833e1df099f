/*
 * Keeps scene recipes by name and build index, and turns them into loaded scenes. Deferred loads
 * wait in a pending list that ProcessPending works through at the end of each frame; they end in
 * LoadNow, as immediate loads do. LoadNow makes the new scene the world's creation scene while the
 * recipe runs, and a Single load first unloads the others through Unload. A recipe must be
 * registered before Find can return it, since Find throws for an unknown name or index.
 */
namespace Vinedash.Engine;

/// <summary>Scene registry and loading for one host. Reached through <see cref="SceneManager"/>.</summary>
internal sealed class SceneSystem
{
    private readonly EngineHost _host;
    private readonly Dictionary<string, SceneDefinition> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, SceneDefinition> _byIndex = new();
    private readonly List<Scene> _loaded = new();
    private readonly List<PendingLoad> _pending = new();
    /// <summary>
    /// Stands in as the active scene while none is loaded, so ActiveSceneOrDefault is not null. It
    /// stays out of the loaded list, so UnloadAll clears its objects separately.
    /// </summary>
    private Scene _untitled;

    private sealed class PendingLoad
    {
        public SceneDefinition Definition;
        public LoadSceneMode Mode;
        /// <summary>
        /// Null for loads queued by LoadAtEndOfFrame, which hand no operation to the caller.
        /// </summary>
        public SceneLoadOperation Operation;
        public int FramesLeft;
    }

    public SceneSystem(EngineHost host)
    {
        _host = host;
        PersistentScene = new Scene("DontDestroyOnLoad", -1, persistent: true) { IsLoaded = true };
        _untitled = new Scene("", -1) { IsLoaded = true };
    }

    public Scene PersistentScene { get; }
    public Scene ActiveScene { get; private set; }
    public Scene ActiveSceneOrDefault => ActiveScene ?? _untitled;
    public IReadOnlyList<Scene> Loaded => _loaded;

    /// <summary>Name of the scene loaded last.</summary>
    public string LastLoadedName { get; private set; } = "";

    public event Action<Scene, LoadSceneMode> SceneLoaded;
    public event Action<Scene> SceneUnloaded;

    public void Register(SceneDefinition definition)
    {
        // A later definition with the same name or index takes over that key.
        _byName[definition.Name] = definition;
        _byIndex[definition.BuildIndex] = definition;
    }

    public int RegisteredCount => _byIndex.Count;

    public SceneDefinition Find(string name) =>
        _byName.TryGetValue(name, out var d) ? d : throw new ArgumentException($"Scene '{name}' is not registered");

    public SceneDefinition Find(int index) =>
        _byIndex.TryGetValue(index, out var d) ? d : throw new ArgumentException($"No scene with build index {index} is registered");

    public bool IsRegistered(string name) => _byName.ContainsKey(name);

    /// <summary>Queues a load that happens at the end of the current frame.</summary>
    public void LoadAtEndOfFrame(SceneDefinition def, LoadSceneMode mode)
        => _pending.Add(new PendingLoad { Definition = def, Mode = mode, FramesLeft = 0 });

    /// <summary>Starts a background load that completes over the next frames.</summary>
    public AsyncOperation LoadInBackground(SceneDefinition def, LoadSceneMode mode)
    {
        var op = new SceneLoadOperation(def.Name);
        _pending.Add(new PendingLoad { Definition = def, Mode = mode, Operation = op, FramesLeft = 1 });
        return op;
    }

    /// <summary>Loads a scene right now, inside the caller (tests, the first scene at start-up).</summary>
    public Scene LoadNow(SceneDefinition def, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single) UnloadAll();
        var scene = new Scene(def.Name, def.BuildIndex) { IsLoaded = true };
        _loaded.Add(scene);
        // An additive load leaves the active scene alone unless there is none.
        if (mode == LoadSceneMode.Single || ActiveScene is null) ActiveScene = scene;
        LastLoadedName = scene.Name;
        var world = _host.World;
        var previous = world.CreationScene;
        world.CreationScene = scene;
        try
        {
            def.Build(scene);
        }
        catch (Exception e)
        {
            // A failing recipe is only logged: the scene stays loaded with whatever was built, and
            // SceneLoaded is still raised.
            Debug.LogException(e);
        }
        finally
        {
            // Restoring the previous value, not null, lets a recipe load another scene and then go
            // on building its own.
            world.CreationScene = previous;
        }
        try { SceneLoaded?.Invoke(scene, mode); }
        catch (Exception e) { Debug.LogException(e); }
        return scene;
    }

    /// <summary>Unloads a loaded scene and destroys its objects.</summary>
    public AsyncOperation Unload(Scene scene)
    {
        var op = new SceneLoadOperation(scene.Name);
        if (_loaded.Remove(scene))
        {
            _host.World.DestroySceneObjects(scene);
            scene.IsLoaded = false;
            // The most recently loaded of the remaining scenes takes over.
            if (ReferenceEquals(ActiveScene, scene)) ActiveScene = _loaded.Count > 0 ? _loaded[^1] : null;
            try { SceneUnloaded?.Invoke(scene); }
            catch (Exception e) { Debug.LogException(e); }
        }
        // Already finished on return, even for a scene that was not loaded, so a Completed
        // listener added later runs at once.
        op.Finish();
        return op;
    }

    public void SetActive(Scene scene)
    {
        if (scene is null || !_loaded.Contains(scene)) throw new ArgumentException("Only a loaded scene can be made active");
        ActiveScene = scene;
    }

    /// <summary>Runs at the end of every frame: performs due loads.</summary>
    public void ProcessPending()
    {
        if (_pending.Count == 0) return;
        // Due loads are gathered first, so one queued by a recipe or listener during this pass
        // waits for the next.
        var due = new List<PendingLoad>();
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.FramesLeft <= 0) due.Add(p);
            else
            {
                // A background load starts at 1: the first pass lowers it to 0 and reports half
                // progress, the second loads.
                p.FramesLeft--;
                p.Operation?.SetProgress(0.5f);
            }
        }
        foreach (var p in due)
        {
            _pending.Remove(p);
            LoadNow(p.Definition, p.Mode);
            // Finishing after LoadNow means Completed listeners find the recipe already run.
            p.Operation?.Finish();
        }
    }

    private void UnloadAll()
    {
        // Iterates over a copy because Unload removes from the list.
        foreach (var s in _loaded.ToArray()) Unload(s);
        if (_untitled.ObjectCount > 0) _host.World.DestroySceneObjects(_untitled);
        ActiveScene = null;
    }
}

/// <summary>The background operation of a scene load.</summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    internal void SetProgress(float p) => Progress = p;
    internal void Finish() => Complete();
}

namespace Vinedash.Engine;

/// <summary>
/// Scenes registered by name and build index, loaded at once or in the background, additively or replacing every
/// loaded scene. A scene's objects go with it; objects kept with <see cref="SceneObject.DontDestroyOnLoad"/> stay.
/// <see cref="LoadScene(string, LoadSceneMode)"/> performs the load at the end of the current frame;
/// <see cref="LoadSceneAsync(string, LoadSceneMode)"/> returns an operation that completes at the end of a later frame.
/// </summary>
public static class SceneManager
{
    private static SceneSystem Scenes => EngineHost.Require().Scenes;

    /// <summary>Registers a scene recipe under its name and build index.</summary>
    public static void Register(string name, int buildIndex, Action<Scene> build) => Scenes.Register(new SceneDefinition(name, buildIndex, build));

    public static bool IsRegistered(string name) => Scenes.IsRegistered(name);

    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Scenes.LoadAtEndOfFrame(Scenes.Find(name), mode);
    public static void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Scenes.LoadAtEndOfFrame(Scenes.Find(buildIndex), mode);

    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => Scenes.LoadInBackground(Scenes.Find(name), mode);
    public static AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Scenes.LoadInBackground(Scenes.Find(buildIndex), mode);

    /// <summary>Loads a scene inside this call (start-up and tests).</summary>
    public static Scene LoadSceneNow(string name, LoadSceneMode mode = LoadSceneMode.Single) => Scenes.LoadNow(Scenes.Find(name), mode);
    public static Scene LoadSceneNow(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Scenes.LoadNow(Scenes.Find(buildIndex), mode);

    public static AsyncOperation UnloadSceneAsync(Scene scene) => Scenes.Unload(scene);

    public static Scene GetActiveScene() => Scenes.ActiveSceneOrDefault;
    public static void SetActiveScene(Scene scene) => Scenes.SetActive(scene);

    /// <summary>Loaded scenes in load order (the persistent pseudo-scene is not listed).</summary>
    public static IReadOnlyList<Scene> LoadedScenes => Scenes.Loaded;
    public static int SceneCount => Scenes.Loaded.Count;
    public static Scene GetSceneAt(int index) => Scenes.Loaded[index];

    public static Scene GetSceneByName(string name)
    {
        foreach (var s in Scenes.Loaded) if (s.Name == name) return s;
        return null;
    }

    /// <summary>Number of registered scenes.</summary>
    public static int SceneCountInBuildSettings => Scenes.RegisteredCount;

    /// <summary>Raised after a scene was built.</summary>
    public static event Action<Scene, LoadSceneMode> SceneLoaded
    {
        add => Scenes.SceneLoaded += value;
        remove => Scenes.SceneLoaded -= value;
    }

    public static event Action<Scene> SceneUnloaded
    {
        add => Scenes.SceneUnloaded += value;
        remove => Scenes.SceneUnloaded -= value;
    }
}

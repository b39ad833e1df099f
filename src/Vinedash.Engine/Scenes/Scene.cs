namespace Vinedash.Engine;

/// <summary>How a scene load treats the scenes already loaded.</summary>
public enum LoadSceneMode
{
    /// <summary>Unload every loaded scene (persistent objects stay), then load.</summary>
    Single,
    /// <summary>Load beside the scenes already loaded.</summary>
    Additive,
}

/// <summary>A loaded scene: its name, build index and the objects that belong to it.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _objects = new(256);

    internal Scene(string name, int buildIndex, bool persistent = false)
    {
        Name = name;
        BuildIndex = buildIndex;
        IsPersistentScene = persistent;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; }

    /// <summary>True for the pseudo-scene of objects kept across scene loads.</summary>
    public bool IsPersistentScene { get; }

    public int ObjectCount => _objects.Count;

    /// <summary>Root objects of the scene (objects without a parent).</summary>
    public GameObject[] GetRootGameObjects()
    {
        var r = new List<GameObject>();
        foreach (var go in _objects) if (go.Transform.Parent is null && !go.IsDestroyed) r.Add(go);
        return r.ToArray();
    }

    private bool _bulkRemoval;

    internal void AddObject(GameObject go) => _objects.Add(go);

    internal void RemoveObject(GameObject go)
    {
        if (_bulkRemoval) return;
        _objects.Remove(go);
    }

    /// <summary>While many objects are destroyed, removals are held and done in one pass at the end.</summary>
    internal void BeginBulkRemoval() => _bulkRemoval = true;

    internal void EndBulkRemoval()
    {
        _bulkRemoval = false;
        // Destroyed objects, and objects that moved to another scene meanwhile, leave the list.
        int kept = 0;
        for (int i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (!go.IsDestroyed && ReferenceEquals(go.OwnerScene, this)) _objects[kept++] = go;
        }
        _objects.RemoveRange(kept, _objects.Count - kept);
    }
    internal List<GameObject> ObjectsSnapshot() => new(_objects);

    public override string ToString() => Name;
}

/// <summary>A registered scene: a recipe that builds its objects, reachable by name and build index.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, int buildIndex, Action<Scene> build)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        BuildIndex = buildIndex;
        Build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public Action<Scene> Build { get; }
}

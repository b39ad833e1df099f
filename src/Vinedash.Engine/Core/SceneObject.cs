namespace Vinedash.Engine;

/// <summary>
/// Base of everything that lives in a scene: game objects and their components.
/// A destroyed object compares equal to null with <c>==</c>, so that code holding a reference
/// can test <c>if (obj != null)</c> after it was destroyed. (The <c>?.</c> and <c>is null</c> forms do not see this.)
/// </summary>
public abstract class SceneObject
{
    private static int _nextInstanceId;

    protected SceneObject() => InstanceId = Interlocked.Increment(ref _nextInstanceId);

    /// <summary>Unique id of this object within the process.</summary>
    public int InstanceId { get; }

    /// <summary>The object's name.</summary>
    public virtual string Name { get; set; } = "";

    /// <summary>True once the object was destroyed (after the deferred destroy ran, or at once for <see cref="DestroyImmediate"/>).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroys a game object (with its children) or a component at the end of the current frame.</summary>
    public static void Destroy(SceneObject obj) => Destroy(obj, 0f);

    /// <summary>Destroys a game object or a component after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(SceneObject obj, float delay)
    {
        if (obj is null || obj.IsDestroyed) return;
        EngineHost.Require().World.ScheduleDestroy(obj, delay);
    }

    /// <summary>Destroys a game object or a component at once.</summary>
    public static void DestroyImmediate(SceneObject obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        EngineHost.Require().World.DestroyNow(obj);
    }

    /// <summary>Keeps a game object (or the object of a component) alive across scene loads. Called on a child it keeps
    /// the child's root with everything under it; objects later put under a kept object are kept too.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (go is null) return;
        EngineHost.Require().World.MakePersistent(go.Transform.Root.GameObject);
    }

    /// <summary>Builds a copy of <paramref name="template"/> at its own position in the active scene.</summary>
    public static GameObject Instantiate(Template template) => template.Instantiate();

    /// <summary>Builds a copy of <paramref name="template"/> at a world position and rotation (Euler degrees).</summary>
    public static GameObject Instantiate(Template template, Vector3 position, Vector3 eulerAngles = default, Transform parent = null)
        => template.Instantiate(position, eulerAngles, parent);

    /// <summary>Finds the first active component of type <typeparamref name="T"/> among loaded objects.</summary>
    public static T FindObjectOfType<T>() where T : class => EngineHost.Require().World.FindObjectOfType<T>(includeInactive: false);

    /// <summary>Finds every active component of type <typeparamref name="T"/> among loaded objects.</summary>
    public static T[] FindObjectsOfType<T>() where T : class => EngineHost.Require().World.FindObjectsOfType<T>(includeInactive: false);

    public static bool operator ==(SceneObject a, SceneObject b)
    {
        bool aNull = a is null || a.IsDestroyed;
        bool bNull = b is null || b.IsDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(SceneObject a, SceneObject b) => !(a == b);

    /// <summary>True when the object exists and was not destroyed.</summary>
    public static implicit operator bool(SceneObject o) => o is not null && !o.IsDestroyed;

    public override bool Equals(object obj) => obj is SceneObject o ? this == o : obj is null && IsDestroyed;
    public override int GetHashCode() => InstanceId;
    public override string ToString() => $"{Name} ({GetType().Name})";
}

using System.Runtime.CompilerServices;
namespace Vinedash.Engine;

/// <summary>
/// A named object in a scene: a tag, a layer (0-31), an active flag, a transform and components.
/// Creating one with <c>new GameObject(name)</c> puts it in the active scene at once.
/// </summary>
public sealed class GameObject : SceneObject
{
    internal readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>Creates an active object with a transform in the active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, deferred: false) { }

    /// <summary>Creates an object and adds components of the given types.</summary>
    public GameObject(string name, params Type[] components) : this(name, deferred: false)
    {
        foreach (var t in components) AddComponent(t);
    }

    internal GameObject(string name, bool deferred)
    {
        Name = name;
        World = EngineHost.Require().World;
        Building = deferred;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        World.Register(this);
    }

    internal World World { get; }

    /// <summary>Slot in the world's object list (-1 once destroyed).</summary>
    internal int WorldIndex = -1;

    /// <summary>Set when its destroy begins: calls made from destroy calls cannot start anything new on it.</summary>
    internal bool Destroying;

    /// <summary>Set once a behaviour that listens for lasting trigger contacts was added (the physics step asks only such objects).</summary>
    internal bool HasTriggerStayListener;

    /// <summary>True while a template recipe builds this object: life-cycle calls wait until the build ends.</summary>
    internal bool Building { get; set; }

    /// <summary>Set once the object was placed in a scene's object list.</summary>
    internal Scene OwnerScene { get; set; }

    public Transform Transform { get; }

    /// <summary>Free-form tag ("Player", "Untagged", ...).</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layer must be 0-31");
            if (_layer == value) return;
            _layer = value;
            Transform?.NotifyColliders();
        }
    }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its parents are active.</summary>
    public bool ActiveInHierarchy { get; internal set; } = true;

    /// <summary>The scene the object belongs to (the persistent pseudo-scene once kept across loads).</summary>
    public Scene Scene => OwnerScene;

    /// <summary>Whether the object is kept across scene loads.</summary>
    public bool IsPersistent => OwnerScene != null && OwnerScene.IsPersistentScene;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Activates or deactivates the object; the change reaches its children's components.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        World.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)World.AddComponent(this, new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract) throw new ArgumentException($"{type} is not a concrete component type", nameof(type));
        if (type == typeof(Transform)) return Transform;
        return World.AddComponent(this, (Component)Activator.CreateInstance(type));
    }

    public T GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) return t;
        return null;
    }

    public Component GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class => (component = GetComponent<T>()) != null;

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>First component of type T on this object or its descendants (depth first).</summary>
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result.ToArray();
    }

    private void CollectInChildren<T>(List<T> result, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(result);
        foreach (var child in Transform.Children) child.GameObject.CollectInChildren(result, includeInactive);
    }

    /// <summary>First component of type T on this object or its ancestors.</summary>
    public T GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Calls the method named <paramref name="methodName"/> on every behaviour of this object that has one
    /// (with no parameter, or with one parameter receiving <paramref name="value"/>). A missing receiver is not an error.</summary>
    public void SendMessage(string methodName, object value = null) => MessageDispatcher.Send(this, methodName, value);

    /// <summary>Finds an active object by name among loaded objects.</summary>
    public static GameObject Find(string name) => EngineHost.Require().World.FindByName(name);

    /// <summary>Finds an active object by tag among loaded objects.</summary>
    public static GameObject FindWithTag(string tag) => EngineHost.Require().World.FindByTag(tag);

    /// <summary>Every active object with the tag.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) => EngineHost.Require().World.FindAllByTag(tag);

    public override string ToString() => Name;
}

namespace Vinedash.Engine;

/// <summary>Something attached to a game object: a transform, a collider, a renderer, a behaviour.</summary>
public abstract class Component : SceneObject
{
    private GameObject _gameObject;

    public GameObject GameObject => _gameObject;
    public Transform Transform => _gameObject?.Transform;

    /// <summary>The name of the object the component is attached to.</summary>
    public override string Name
    {
        get => _gameObject?.Name ?? "";
        set { if (_gameObject is not null) _gameObject.Name = value; }
    }

    public string Tag
    {
        get => _gameObject.Tag;
        set => _gameObject.Tag = value;
    }

    public bool CompareTag(string tag) => _gameObject.Tag == tag;

    internal virtual void Attach(GameObject go) => _gameObject = go;

    /// <summary>Set when the component's own destroy begins.</summary>
    internal bool Destroying { get; set; }

    /// <summary>True once the component's creation call ran.</summary>
    internal bool Awoken { get; set; }

    public T GetComponent<T>() where T : class => _gameObject.GetComponent<T>();
    public Component GetComponent(Type type) => _gameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => _gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => _gameObject.GetComponents<T>();
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentsInChildren<T>(includeInactive);
    public T GetComponentInParent<T>() where T : class => _gameObject.GetComponentInParent<T>();
    public void SendMessage(string methodName, object value = null) => _gameObject.SendMessage(methodName, value);

    /// <summary>Called by the engine when the component's object becomes active or the component is added to an active object.</summary>
    internal virtual void OnAttachedActive() { }

    /// <summary>Called by the engine when the component is removed or its object destroyed.</summary>
    internal virtual void OnDetached() { }
}

using System.Collections;

namespace Vinedash.Engine;

/// <summary>
/// A component with an enabled flag and the engine's life-cycle calls. Override the calls you need;
/// the engine only calls the ones a type overrides. The order within a frame is documented on <see cref="EngineHost"/>.
/// <list type="bullet">
/// <item><see cref="Awake"/>: once, when the object is first active (after a template's recipe has set the fields).</item>
/// <item><see cref="OnEnable"/> / <see cref="OnDisable"/>: each time the behaviour becomes enabled-and-active or stops being so.</item>
/// <item><see cref="Start"/>: once, at the start of the first frame after it was enabled, before its first fixed step or frame call.</item>
/// <item><see cref="FixedUpdate"/>: every fixed physics step; then trigger exits and enters, then stays (<see cref="OnTriggerStay2D"/>, every step while a contact lasts).</item>
/// <item><see cref="Update"/>: every frame; <see cref="LateUpdate"/>: after every behaviour's frame call.</item>
/// <item><see cref="OnGUI"/>: the user-interface drawing pass, after the world and the canvas were drawn.</item>
/// <item><see cref="OnApplicationPause"/>: true when the application is paused (window minimised or unfocused), false on resume.</item>
/// <item><see cref="OnDestroy"/>: when the object or the component is destroyed (only if it was awoken).</item>
/// </list>
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal readonly BehaviourCallbacks Callbacks;
    internal bool Started;
    internal bool IsEnabledAndActive;
    internal List<Coroutine> _routines;
    internal int RegistryIndex = -1;

    protected Behaviour() => Callbacks = BehaviourCallbacks.For(GetType());

    /// <summary>Enabled behaviours on active objects get their calls; disabled ones keep their state.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject?.World.RefreshBehaviour(this);
        }
    }

    /// <summary>True when enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsEnabledAndActive;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }
    protected internal virtual void OnTriggerStay2D(Collider2D other) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnGUI() { }
    /// <summary>A pointer press and release both over this object's collider.</summary>
    protected internal virtual void OnMouseUpAsButton() { }

    /// <summary>Engine components (colliders, renderers) hook their registration here.</summary>
    internal virtual void OnEnabledInternal() { }
    internal virtual void OnDisabledInternal() { }

    /// <summary>Starts a frame routine on this behaviour. Its first step runs inside this call.
    /// It stops when the object is deactivated or destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        if (routine == null) throw new ArgumentNullException(nameof(routine));
        // A routine started from a destroy call (or on a destroyed behaviour held by reference) would never be stopped.
        if (IsDestroyed || Destroying || GameObject is null || GameObject.IsDestroyed || GameObject.Destroying)
        {
            Debug.LogError($"Coroutine couldn't be started because '{Name}' is destroyed");
            return null;
        }
        if (!IsEnabledAndActive && !(GameObject?.ActiveInHierarchy ?? false))
        {
            Debug.LogError($"Coroutine couldn't be started because the game object '{Name}' is inactive!");
            return null;
        }
        return GameObject.World.Routines.Start(this, routine);
    }

    /// <summary>Stops a routine started on this behaviour; a missing handle does nothing.</summary>
    public void StopCoroutine(Coroutine routine)
    {
        if (routine == null) return;
        routine.Stop();
    }

    /// <summary>Stops every routine started on this behaviour.</summary>
    public void StopAllCoroutines()
    {
        if (_routines == null) return;
        for (int i = _routines.Count - 1; i >= 0; i--) _routines[i].Stop();
        _routines.Clear();
    }

    /// <summary>Calls the method named <paramref name="methodName"/> on this behaviour after <paramref name="time"/> seconds of game time.</summary>
    public void Invoke(string methodName, float time)
    {
        if (GameObject == null || !GameObject.ActiveInHierarchy) return;
        StartCoroutine(InvokeLater(methodName, time));
    }

    private IEnumerator InvokeLater(string methodName, float time)
    {
        if (time > 0) yield return new WaitForSeconds(time);
        MessageDispatcher.SendTo(this, methodName, null);
    }
}

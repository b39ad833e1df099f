using System.Runtime.CompilerServices;
namespace Vinedash.Engine;

/// <summary>
/// Every live object of a host, the life-cycle bookkeeping (creation, enable, start, destroy) and the
/// per-call lists of behaviours. One world per <see cref="EngineHost"/>.
/// </summary>
internal sealed class World
{
    private readonly EngineHost _host;
    private readonly List<GameObject> _objects = new(1024);
    private readonly List<Behaviour> _startQueue = new(64);
    private readonly List<(SceneObject obj, float time)> _delayedDestroys = new();
    private readonly List<SceneObject> _pendingDestroys = new();
    private readonly List<Behaviour> _scratch = new(64);

    public readonly BehaviourList Updaters = new();
    public readonly BehaviourList LateUpdaters = new();
    public readonly BehaviourList FixedUpdaters = new();
    public readonly BehaviourList GuiDrawers = new();
    public readonly BehaviourList PauseListeners = new();
    public readonly BehaviourList QuitListeners = new();
    public readonly RoutineScheduler Routines = new();

    public World(EngineHost host) => _host = host;

    public EngineHost Host => _host;

    public IReadOnlyList<GameObject> Objects => _objects;
    public int ObjectCount => _objects.Count;

    /// <summary>The scene that objects created outside a scene build go to.</summary>
    internal Scene CreationScene { get; set; }

    public void Register(GameObject go)
    {
        go.WorldIndex = _objects.Count;
        _objects.Add(go);
        var scene = CreationScene ?? _host.Scenes.ActiveSceneOrDefault;
        go.OwnerScene = scene;
        scene.AddObject(go);
    }

    public GameObject CreateDeferred(string name) => new GameObject(name, deferred: true);

    public void FinishDeferred(GameObject go)
    {
        ClearBuilding(go.Transform);
        RefreshActive(go);
    }

    private static void ClearBuilding(Transform t)
    {
        t.GameObject.Building = false;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) ClearBuilding(children[i]);
    }

    public Component AddComponent(GameObject go, Component c)
    {
        if (go.IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{go.Name}'");
        c.Attach(go);
        go._components.Add(c);
        if (c is Behaviour listener && listener.Callbacks.TriggerStay) go.HasTriggerStayListener = true;
        if (!IsHeldBack(go) && go.ActiveInHierarchy) Activate(c);
        return c;
    }

    /// <summary>True while the object or one of its ancestors is being built by a template recipe: its calls wait.</summary>
    private static bool IsHeldBack(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject.Building) return true;
        return false;
    }

    /// <summary>Recomputes active-in-hierarchy for the subtree of <paramref name="go"/> and runs the calls the change implies.</summary>
    public void RefreshActive(GameObject go)
    {
        if (IsHeldBack(go)) return;
        var parent = go.Transform.Parent;
        bool parentActive = parent is null || parent.GameObject.ActiveInHierarchy;
        ApplyActive(go, parentActive && go.ActiveSelf);
    }

    public void OnParentChanged(GameObject go)
    {
        if (go.IsDestroyed) return;
        // An object belongs to the scene of its root: put under a kept object it is kept too, and put under a scene's
        // object it goes with that scene. Taken off a parent it stays in the scene it was in.
        var parent = go.Transform.Parent;
        if (parent is not null && parent.GameObject.OwnerScene is not null) MoveToScene(go, parent.GameObject.OwnerScene);
        if (go.Building) return;
        RefreshActive(go);
    }

    private void ApplyActive(GameObject go, bool active)
    {
        if (go.Building) return;
        go.ActiveInHierarchy = active;
        var comps = go._components;
        if (active)
        {
            for (int i = 0; i < comps.Count; i++) Activate(comps[i]);
        }
        else
        {
            for (int i = 0; i < comps.Count; i++) Deactivate(comps[i]);
            Routines.StopAllOn(go);
        }
        // A call above may have switched this object again (SetActive inside OnEnable or OnDisable): the children
        // follow what the object is now, not what it was when this pass began.
        bool nowActive = go.ActiveInHierarchy;
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            ApplyActive(child, nowActive && child.ActiveSelf);
        }
    }

    private void Activate(Component c)
    {
        if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            if (c is Behaviour ab)
            {
                try { ab.Awake(); }
                catch (Exception e) { Debug.LogException(e); }
                if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
            }
            c.OnAttachedActive();
        }
        if (c is Behaviour b) RefreshBehaviour(b);
    }

    private void Deactivate(Component c)
    {
        if (c is Behaviour b) SetEnabledAndActive(b, false);
    }

    /// <summary>Brings a behaviour's enabled-and-active state in line with its flags, firing enable/disable.</summary>
    public void RefreshBehaviour(Behaviour b)
    {
        if (b.IsDestroyed || b.GameObject is null || IsHeldBack(b.GameObject)) return;
        if (!b.Awoken)
        {
            if (b.GameObject.ActiveInHierarchy) Activate(b);
            return;
        }
        SetEnabledAndActive(b, b.Enabled && b.GameObject.ActiveInHierarchy);
    }

    private void SetEnabledAndActive(Behaviour b, bool on)
    {
        if (b.IsEnabledAndActive == on) return;
        b.IsEnabledAndActive = on;
        var cb = b.Callbacks;
        if (on)
        {
            if (cb.Update) Updaters.Add(b);
            if (cb.LateUpdate) LateUpdaters.Add(b);
            if (cb.FixedUpdate) FixedUpdaters.Add(b);
            if (cb.OnGUI) GuiDrawers.Add(b);
            if (cb.Pause) PauseListeners.Add(b);
            if (cb.Quit) QuitListeners.Add(b);
            b.OnEnabledInternal();
            try { b.OnEnable(); }
            catch (Exception e) { Debug.LogException(e); }
            if (!b.Started && b.IsEnabledAndActive) _startQueue.Add(b);
        }
        else
        {
            Updaters.Remove(b);
            LateUpdaters.Remove(b);
            FixedUpdaters.Remove(b);
            GuiDrawers.Remove(b);
            PauseListeners.Remove(b);
            QuitListeners.Remove(b);
            b.OnDisabledInternal();
            try { b.OnDisable(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>Runs the once-before-first-frame call of every behaviour enabled since the last call.</summary>
    public void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            _scratch.Clear();
            _scratch.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var b in _scratch)
            {
                if (b.Started || b.IsDestroyed) continue;
                if (!b.IsEnabledAndActive) { continue; }
                b.Started = true;
                try { b.Start(); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        _scratch.Clear();
    }

    public void ScheduleDestroy(SceneObject obj, float delay)
    {
        if (delay > 0) _delayedDestroys.Add((obj, Time.CurrentTime + delay));
        else if (!_pendingDestroys.Contains(obj)) _pendingDestroys.Add(obj);
    }

    /// <summary>Destroys what was scheduled for this frame's end (and delayed destroys that fell due).</summary>
    public void FlushDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            float now = Time.CurrentTime;
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroys[i].time <= now + Time.WaitTolerance)
                {
                    var o = _delayedDestroys[i].obj;
                    _delayedDestroys.RemoveAt(i);
                    if (!_pendingDestroys.Contains(o)) _pendingDestroys.Add(o);
                }
            }
        }
        while (_pendingDestroys.Count > 0)
        {
            var batch = _pendingDestroys.ToArray();
            _pendingDestroys.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
    }

    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyObject(go);
                break;
            case Transform t:
                DestroyObject(t.GameObject);
                break;
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    private void DestroyObject(GameObject go)
    {
        if (go.IsDestroyed) return;
        go.Destroying = true;
        // Children first, so that a parent's destroy call still sees them gone.
        var children = go.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) DestroyObject(children[i].GameObject);
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++) Deactivate(comps[i]);
        Routines.StopAllOn(go);
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            var c = comps[i];
            if (c is Behaviour b && b.Awoken)
            {
                try { b.OnDestroy(); }
                catch (Exception e) { Debug.LogException(e); }
            }
            c.OnDetached();
            c.IsDestroyed = true;
        }
        go.ActiveInHierarchy = false;
        go.Transform.RemoveFromParent();
        go.IsDestroyed = true;
        go.OwnerScene?.RemoveObject(go);
        // Each object knows its slot, so a level of thousands of tiles goes in linear time.
        int idx = go.WorldIndex;
        if (idx >= 0)
        {
            int last = _objects.Count - 1;
            var moved = _objects[last];
            _objects[idx] = moved;
            moved.WorldIndex = idx;
            _objects.RemoveAt(last);
            go.WorldIndex = -1;
        }
    }

    private void DestroyComponent(Component c)
    {
        if (c is Transform) { DestroyObject(c.GameObject); return; }
        c.Destroying = true;
        Deactivate(c);
        if (c is Behaviour b)
        {
            b.StopAllCoroutines();
            if (b.Awoken)
            {
                try { b.OnDestroy(); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        c.OnDetached();
        c.IsDestroyed = true;
        c.GameObject._components.Remove(c);
    }

    public void MakePersistent(GameObject root)
    {
        var target = _host.Scenes.PersistentScene;
        MoveToScene(root, target);
    }

    private static void MoveToScene(GameObject go, Scene scene)
    {
        if (ReferenceEquals(go.OwnerScene, scene)) return;
        go.OwnerScene?.RemoveObject(go);
        go.OwnerScene = scene;
        scene.AddObject(go);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) MoveToScene(children[i].GameObject, scene);
    }

    public void DestroySceneObjects(Scene scene)
    {
        var list = scene.ObjectsSnapshot();
        // The scene's list is pruned once at the end instead of object by object.
        scene.BeginBulkRemoval();
        try
        {
            // An object kept (or moved to another scene) by a destroy call meanwhile is spared.
            foreach (var go in list)
                if (!go.IsDestroyed && go.Transform.Parent is null && ReferenceEquals(go.OwnerScene, scene)) DestroyObject(go);
            foreach (var go in list)
                if (!go.IsDestroyed && ReferenceEquals(go.OwnerScene, scene)) DestroyObject(go);
        }
        finally { scene.EndBulkRemoval(); }
    }

    public GameObject FindByName(string name)
    {
        foreach (var go in _objects) if (go.ActiveInHierarchy && go.Name == name) return go;
        return null;
    }

    public GameObject FindByTag(string tag)
    {
        foreach (var go in _objects) if (go.ActiveInHierarchy && go.Tag == tag) return go;
        return null;
    }

    public GameObject[] FindAllByTag(string tag)
    {
        var r = new List<GameObject>();
        foreach (var go in _objects) if (go.ActiveInHierarchy && go.Tag == tag) r.Add(go);
        return r.ToArray();
    }

    public T FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var go in _objects)
        {
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var r = new List<T>();
        foreach (var go in _objects)
        {
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            go.GetComponents(r);
        }
        return r.ToArray();
    }

    /// <summary>Tells every behaviour that listens that the application was paused or resumed.</summary>
    public void BroadcastPause(bool paused)
    {
        if (paused) PauseListeners.ForEach(static b => b.OnApplicationPause(true), requireStarted: false);
        else PauseListeners.ForEach(static b => b.OnApplicationPause(false), requireStarted: false);
    }

    public void BroadcastQuit() => QuitListeners.ForEach(static b => b.OnApplicationQuit(), requireStarted: false);
}

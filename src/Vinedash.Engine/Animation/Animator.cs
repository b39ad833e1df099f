namespace Vinedash.Engine;

/// <summary>Which clock drives an animator.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time: stops while the time scale is 0.</summary>
    Normal,
    /// <summary>Unscaled time: keeps running while the game is paused (menus).</summary>
    UnscaledTime,
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object and sets the object's <see cref="SpriteRenderer"/> sprite.
/// Every animator is stepped once per frame in step 4 of the frame, after the frame calls and routines
/// (so parameters set in <c>Update</c> take effect in the same frame) and before the after-frame calls.
/// A step advances each layer's state time, then takes at most one transition per layer ("any state" transitions
/// first, then the current state's, in the order added). The sprite shown is that of the highest layer whose weight
/// is above 0 and whose current state has frames; layer 0 otherwise.
/// Parameter values belong to the animator; swapping <see cref="Controller"/> resets them to the new controller's defaults.
/// Asking for a parameter the controller lacks logs one warning per name and returns the type's default.
/// </summary>
public sealed class Animator : Behaviour
{
    private AnimatorController _controller;
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    private float[] _floats = Array.Empty<float>();
    private int[] _ints = Array.Empty<int>();
    private bool[] _bools = Array.Empty<bool>();
    private LayerState[] _layers = Array.Empty<LayerState>();
    private HashSet<string> _warned;
    private int _paramCount = -1;
    private SpriteRenderer _renderer;

    internal struct LayerState
    {
        public AnimatorState State;
        public float Time;
        public float Weight;
    }

    /// <summary>The controller played. Setting it (also to another controller: a swap) restarts every layer in its
    /// default state and resets the parameters.</summary>
    public AnimatorController Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            Rebind();
        }
    }

    /// <summary>Same as <see cref="Controller"/>.</summary>
    public AnimatorController RuntimeAnimatorController
    {
        get => Controller;
        set => Controller = value;
    }

    /// <summary>Playback rate of every layer (0 freezes the clips; transitions are still checked).</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>The parameters of the current controller (names, types and defaults).</summary>
    public IReadOnlyList<AnimatorControllerParameter> Parameters => _controller?.Parameters ?? Array.Empty<AnimatorControllerParameter>();

    public int ParameterCount => Parameters.Count;

    public int LayerCount => _controller?.Layers.Count ?? 0;

    /// <summary>The sprite chosen by the last step (null without a controller or frames).</summary>
    public Sprite CurrentSprite { get; private set; }

    public bool HasParameter(string name) { EnsureBound(); return name != null && _index.ContainsKey(name); }

    public bool HasParameter(string name, AnimatorControllerParameterType type)
        => HasParameter(name) && _controller.Parameters[_index[name]].Type == type;

    public void SetBool(string name, bool value) { if (Slot(name, AnimatorControllerParameterType.Bool, out int i)) _bools[i] = value; }
    public bool GetBool(string name) => Slot(name, AnimatorControllerParameterType.Bool, out int i) && _bools[i];
    public void SetFloat(string name, float value) { if (Slot(name, AnimatorControllerParameterType.Float, out int i)) _floats[i] = value; }
    public float GetFloat(string name) => Slot(name, AnimatorControllerParameterType.Float, out int i) ? _floats[i] : 0f;
    public void SetInteger(string name, int value) { if (Slot(name, AnimatorControllerParameterType.Int, out int i)) _ints[i] = value; }
    public int GetInteger(string name) => Slot(name, AnimatorControllerParameterType.Int, out int i) ? _ints[i] : 0;

    /// <summary>Sets a trigger: it stays set until a transition consumes it or <see cref="ResetTrigger"/> clears it.</summary>
    public void SetTrigger(string name) { if (Slot(name, AnimatorControllerParameterType.Trigger, out int i)) _bools[i] = true; }
    public void ResetTrigger(string name) { if (Slot(name, AnimatorControllerParameterType.Trigger, out int i)) _bools[i] = false; }

    /// <summary>Whether a trigger is set (not yet consumed).</summary>
    public bool GetTrigger(string name) => Slot(name, AnimatorControllerParameterType.Trigger, out int i) && _bools[i];

    /// <summary>Name of the current state of a layer ("" without a controller or an out-of-range layer).</summary>
    public string GetCurrentStateName(int layer = 0)
    {
        EnsureBound();
        return layer >= 0 && layer < _layers.Length ? _layers[layer].State?.Name ?? "" : "";
    }

    /// <summary>True when the layer's current state is named <paramref name="stateName"/>.</summary>
    public bool IsInState(string stateName, int layer = 0) => GetCurrentStateName(layer) == stateName;

    /// <summary>Time in the current state in passes through its clip (1 = one pass).</summary>
    public float GetCurrentStateNormalizedTime(int layer = 0)
    {
        EnsureBound();
        if (layer < 0 || layer >= _layers.Length || _layers[layer].State is null) return 0;
        return Normalized(_layers[layer].State, _layers[layer].Time);
    }

    public float GetLayerWeight(int layer)
    {
        EnsureBound();
        return layer >= 0 && layer < _layers.Length ? _layers[layer].Weight : 0f;
    }

    /// <summary>Sets a layer's weight (0 to 1). Layer 0 always weighs 1.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        EnsureBound();
        if (layer <= 0 || layer >= _layers.Length) return;
        _layers[layer].Weight = Mathf.Clamp01(weight);
        ApplySprite();
    }

    public string GetLayerName(int layer) => layer >= 0 && layer < LayerCount ? _controller.Layers[layer].Name : "";

    public int GetLayerIndex(string layerName)
    {
        for (int i = 0; i < LayerCount; i++) if (_controller.Layers[i].Name == layerName) return i;
        return -1;
    }

    /// <summary>Jumps to a state at once. With <paramref name="layer"/> -1 the first layer holding the state is used.
    /// An unknown state logs a warning and changes nothing.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        EnsureBound();
        for (int l = 0; l < _layers.Length; l++)
        {
            if (layer >= 0 && l != layer) continue;
            var s = _controller.Layers[l].FindState(stateName);
            if (s is null) continue;
            _layers[l].State = s;
            _layers[l].Time = Math.Max(0, normalizedTime) * (s.Length > 0 ? s.Length : 1f);
            ApplySprite();
            return;
        }
        Debug.LogWarning($"Animator on '{Name}': state '{stateName}' could not be found");
    }

    /// <summary>Restarts every layer in its default state and resets parameters to the controller's defaults.</summary>
    public void Rebind()
    {
        _index.Clear();
        _warned?.Clear();
        var c = _controller;
        int n = c?.Parameters.Count ?? 0;
        _paramCount = n;
        _floats = new float[n];
        _ints = new int[n];
        _bools = new bool[n];
        for (int i = 0; i < n; i++)
        {
            var p = c.Parameters[i];
            _index[p.Name] = i;
            _floats[i] = p.DefaultFloat;
            _ints[i] = p.DefaultInt;
            _bools[i] = p.Type != AnimatorControllerParameterType.Trigger && p.DefaultBool;
        }
        int layers = c?.Layers.Count ?? 0;
        _layers = new LayerState[layers];
        for (int l = 0; l < layers; l++)
        {
            var cl = c.Layers[l];
            _layers[l] = new LayerState { State = cl.DefaultState, Time = 0, Weight = l == 0 ? 1f : cl.DefaultWeight };
        }
        ApplySprite();
    }

    /// <summary>Advances the animator by <paramref name="deltaTime"/> seconds (the engine calls this once per frame).</summary>
    public void Step(float deltaTime)
    {
        EnsureBound();
        if (_controller is null) return;
        float dt = deltaTime * Speed;
        for (int l = 0; l < _layers.Length; l++)
        {
            ref var ls = ref _layers[l];
            var cl = _controller.Layers[l];
            ls.State ??= cl.DefaultState;
            if (ls.State is null) continue;
            ls.Time += dt * ls.State.Speed;
            var t = Choose(cl, ls.State, ls.Time);
            if (t is not null)
            {
                Consume(t);
                ls.State = t.Destination;
                ls.Time = 0;
            }
        }
        ApplySprite();
    }

    internal void FrameStep()
    {
        float dt = UpdateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        Step(dt);
    }

    private AnimatorStateTransition Choose(AnimatorControllerLayer layer, AnimatorState current, float time)
    {
        var any = layer.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (!t.CanTransitionToSelf && ReferenceEquals(t.Destination, current)) continue;
            if (Passes(t, current, time)) return t;
        }
        var own = current.Transitions;
        for (int i = 0; i < own.Count; i++)
            if (Passes(own[i], current, time)) return own[i];
        return null;
    }

    private bool Passes(AnimatorStateTransition t, AnimatorState source, float time)
    {
        var conds = t.Conditions;
        if (t.HasExitTime || conds.Count == 0)
        {
            float exit = t.HasExitTime ? t.ExitTime : 1f;
            if (Normalized(source, time) < exit) return false;
        }
        for (int i = 0; i < conds.Count; i++)
            if (!Holds(conds[i])) return false;
        return true;
    }

    private bool Holds(AnimatorCondition c)
    {
        if (c.Parameter is null || !_index.TryGetValue(c.Parameter, out int i)) return false;
        var type = _controller.Parameters[i].Type;
        switch (c.Mode)
        {
            case AnimatorConditionMode.If: return _bools[i];
            case AnimatorConditionMode.IfNot: return !_bools[i];
            case AnimatorConditionMode.Greater: return type == AnimatorControllerParameterType.Int ? _ints[i] > c.Threshold : _floats[i] > c.Threshold;
            case AnimatorConditionMode.Less: return type == AnimatorControllerParameterType.Int ? _ints[i] < c.Threshold : _floats[i] < c.Threshold;
            case AnimatorConditionMode.Equals: return type == AnimatorControllerParameterType.Int ? _ints[i] == (int)MathF.Round(c.Threshold) : _floats[i] == c.Threshold;
            case AnimatorConditionMode.NotEqual: return type == AnimatorControllerParameterType.Int ? _ints[i] != (int)MathF.Round(c.Threshold) : _floats[i] != c.Threshold;
            default: return false;
        }
    }

    private void Consume(AnimatorStateTransition t)
    {
        // Indexed rather than foreach: the list is read through its interface, whose enumerator would be boxed.
        var conds = t.Conditions;
        for (int k = 0; k < conds.Count; k++)
            if (_index.TryGetValue(conds[k].Parameter, out int i) && _controller.Parameters[i].Type == AnimatorControllerParameterType.Trigger)
                _bools[i] = false;
    }

    private static float Normalized(AnimatorState s, float time) => time / (s.Length > 0 ? s.Length : 1f);

    private void ApplySprite()
    {
        Sprite sprite = null;
        for (int l = _layers.Length - 1; l >= 0; l--)
        {
            var ls = _layers[l];
            if (ls.State is null || ls.State.Frames.Length == 0) continue;
            if (l > 0 && ls.Weight <= 0) continue;
            sprite = ls.State.FrameAt(ls.Time);
            break;
        }
        CurrentSprite = sprite;
        if (sprite is null || GameObject is null) return;
        if (_renderer is null || _renderer.IsDestroyed) _renderer = GameObject.GetComponent<SpriteRenderer>();
        if (_renderer is not null && !ReferenceEquals(_renderer.Sprite, sprite)) _renderer.Sprite = sprite;
    }

    /// <summary>Picks up parameters or layers added to the controller after it was assigned.</summary>
    private void EnsureBound()
    {
        if (_controller is null) return;
        if (_paramCount != _controller.Parameters.Count || _layers.Length != _controller.Layers.Count) Rebind();
    }

    private bool Slot(string name, AnimatorControllerParameterType type, out int index)
    {
        EnsureBound();
        index = -1;
        if (name is not null && _index.TryGetValue(name, out index))
        {
            var actual = _controller.Parameters[index].Type;
            bool ok = actual == type || (type == AnimatorControllerParameterType.Bool && actual == AnimatorControllerParameterType.Trigger);
            if (ok) return true;
            Warn(name, $"Animator on '{Name}': parameter '{name}' is a {actual}, not a {type}");
            return false;
        }
        Warn(name, $"Animator on '{Name}': parameter '{name}' does not exist");
        return false;
    }

    private void Warn(string name, string message)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(name ?? "")) Debug.LogWarning(message);
    }

    internal override void OnEnabledInternal()
    {
        GameObject.World.Host.Animators.Add(this);
        EnsureBound();
        ApplySprite();
    }

    internal override void OnDisabledInternal() => GameObject.World.Host.Animators.Remove(this);
}

/// <summary>The enabled animators of a host, stepped once per frame.</summary>
internal sealed class AnimatorRegistry
{
    private readonly ComponentSet<Animator> _items = new(64);

    public int Count => _items.Count;

    public void Add(Animator a) => _items.Add(a);
    public void Remove(Animator a) => _items.Remove(a);

    public void StepAll()
    {
        for (int i = 0; i < _items.Count; i++)
        {
            try { _items[i].FrameStep(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}

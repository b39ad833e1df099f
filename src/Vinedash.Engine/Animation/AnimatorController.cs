namespace Vinedash.Engine;

/// <summary>
/// A reusable animation graph: parameters and layers of named states, each state a sprite-frame clip, with
/// transitions guarded by parameter conditions and exit times. Shared by every <see cref="Animator"/> that uses it
/// (the animator keeps its own parameter values and current states).
/// Declare one in code:
/// <code>
/// var c = new AnimatorController("Player");
/// c.AddParameter("speed", AnimatorControllerParameterType.Float);
/// var idle = c.BaseLayer.AddState("idle", idleFrames, 8, loop: true);
/// var run = c.BaseLayer.AddState("run", runFrames, 12, loop: true);
/// idle.AddTransition(run).When("speed", AnimatorConditionMode.Greater, 0.1f);
/// </code>
/// or load one from JSON with <see cref="AnimatorControllerJson.Parse"/>.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorControllerParameter> _parameters = new();
    private readonly List<AnimatorControllerLayer> _layers = new();

    public AnimatorController(string name = "Controller")
    {
        Name = name;
        _layers.Add(new AnimatorControllerLayer("Base Layer", 1f));
    }

    public string Name { get; }
    public IReadOnlyList<AnimatorControllerParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorControllerLayer> Layers => _layers;

    /// <summary>Layer 0, always present; its weight is always 1.</summary>
    public AnimatorControllerLayer BaseLayer => _layers[0];

    /// <summary>Adds a parameter; names are unique.</summary>
    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        if (FindParameter(name) is not null) throw new ArgumentException($"Parameter '{name}' already exists", nameof(name));
        var p = new AnimatorControllerParameter(name, type);
        _parameters.Add(p);
        return p;
    }

    /// <summary>Adds a layer drawn over the lower ones while its weight is above 0.</summary>
    public AnimatorControllerLayer AddLayer(string name, float defaultWeight = 0f)
    {
        var layer = new AnimatorControllerLayer(name, Mathf.Clamp01(defaultWeight));
        _layers.Add(layer);
        return layer;
    }

    public AnimatorControllerParameter FindParameter(string name)
    {
        foreach (var p in _parameters) if (p.Name == name) return p;
        return null;
    }

    public override string ToString() => Name;
}

/// <summary>A layer of a controller: states, the default state, and transitions from any state.</summary>
public sealed class AnimatorControllerLayer
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorStateTransition> _anyState = new();

    internal AnimatorControllerLayer(string name, float weight)
    {
        Name = name;
        DefaultWeight = weight;
    }

    public string Name { get; }
    public float DefaultWeight { get; set; }
    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Transitions checked before the current state's own, whatever the current state is.</summary>
    public IReadOnlyList<AnimatorStateTransition> AnyStateTransitions => _anyState;

    /// <summary>The state entered first; the first added state unless set.</summary>
    public AnimatorState DefaultState { get; set; }

    /// <summary>Adds a state showing <paramref name="frames"/> at <paramref name="framesPerSecond"/>.
    /// A state without frames leaves the sprite to the layers below.</summary>
    public AnimatorState AddState(string name, Sprite[] frames = null, float framesPerSecond = 10f, bool loop = true)
    {
        if (FindState(name) is not null) throw new ArgumentException($"State '{name}' already exists in layer '{Name}'", nameof(name));
        var s = new AnimatorState(name, frames, framesPerSecond, loop);
        _states.Add(s);
        DefaultState ??= s;
        return s;
    }

    /// <summary>Adds a transition taken from whatever state is current (but not into itself, unless allowed).</summary>
    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition(destination);
        _anyState.Add(t);
        return t;
    }

    public AnimatorState FindState(string name)
    {
        foreach (var s in _states) if (s.Name == name) return s;
        return null;
    }

    public override string ToString() => Name;
}

/// <summary>A state: a sprite-frame clip and its outgoing transitions.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorStateTransition> _transitions = new();

    internal AnimatorState(string name, Sprite[] frames, float framesPerSecond, bool loop)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A state needs a name", nameof(name));
        if (framesPerSecond <= 0) throw new ArgumentOutOfRangeException(nameof(framesPerSecond), "Frames per second must be positive");
        Name = name;
        Frames = frames ?? Array.Empty<Sprite>();
        FramesPerSecond = framesPerSecond;
        Loop = loop;
    }

    public string Name { get; }
    public Sprite[] Frames { get; set; }
    public float FramesPerSecond { get; set; }
    public bool Loop { get; set; }

    /// <summary>Playback rate multiplier of this state.</summary>
    public float Speed { get; set; } = 1f;

    public IReadOnlyList<AnimatorStateTransition> Transitions => _transitions;

    /// <summary>Seconds one pass through the frames takes (0 without frames).</summary>
    public float Length => Frames.Length == 0 ? 0 : Frames.Length / FramesPerSecond;

    /// <summary>Adds a transition to <paramref name="destination"/>, checked in the order added.</summary>
    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition(destination);
        _transitions.Add(t);
        return t;
    }

    /// <summary>The frame shown <paramref name="time"/> seconds into the state (the last frame once a non-looping clip ended).</summary>
    public Sprite FrameAt(float time)
    {
        if (Frames.Length == 0) return null;
        int i = time <= 0 ? 0 : (int)(time * FramesPerSecond);
        i = Loop ? i % Frames.Length : Math.Min(i, Frames.Length - 1);
        return Frames[i];
    }

    public override string ToString() => Name;
}

/// <summary>
/// A transition to a destination state. It fires when every condition holds and, with an exit time, once the
/// source state's normalized time (1 = one pass through the clip) reached <see cref="ExitTime"/>.
/// A transition with no conditions and no exit time fires at the end of the clip (as if <see cref="ExitTime"/> were 1).
/// Triggers a firing transition tests are reset. Transitions are instant (sprites do not blend).
/// </summary>
public sealed class AnimatorStateTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorStateTransition(AnimatorState destination)
        => Destination = destination ?? throw new ArgumentNullException(nameof(destination));

    public AnimatorState Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;
    public bool HasExitTime { get; set; }

    /// <summary>Normalized time of the source state at which the transition may fire (with <see cref="HasExitTime"/>).</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>For "any state" transitions: whether it may fire while the destination is already current.</summary>
    public bool CanTransitionToSelf { get; set; }

    /// <summary>Adds a condition (fluent).</summary>
    public AnimatorStateTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0)
    {
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    /// <summary>Sets an exit time (fluent).</summary>
    public AnimatorStateTransition AfterExitTime(float normalizedTime = 1f)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }
}

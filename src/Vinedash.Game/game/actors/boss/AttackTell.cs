using Vinedash.Engine;

namespace Vinedash.Game.Actors.Enemies;

/// <summary>
/// The wind-up a player sees before an attack: for the given time a warning mark ("!") shows above the attacker
/// and its look crouches (wider and lower, deepest just before the attack), then springs back as the attack comes.
/// The attacks call <see cref="Begin"/> (<see cref="ThrowAttackAI.WindUp"/>, <see cref="SimpleJump.WindUp"/>).
/// </summary>
public class AttackTell : Behaviour
{
    /// <summary>How much the look widens and lowers at the deepest point of the crouch.</summary>
    public const float Squash = 0.14f;

    /// <summary>The warning mark, shown only during a wind-up.</summary>
    public GameObject Mark;

    /// <summary>The attacker's look, which crouches (its scale at rest is kept).</summary>
    public Transform Look;

    private float _length;
    private Vector3 _lookScale;
    private bool _hasScale;

    /// <summary>Seconds left of the wind-up under way (0 when none).</summary>
    public float Remaining { get; private set; }

    /// <summary>True during a wind-up.</summary>
    public bool IsWindingUp => Remaining > 0f;

    // The look's scale at rest, taken before the first wind-up (the template sets Look after adding the component).
    protected override void Start() => KeepLookScale();

    private void KeepLookScale()
    {
        if (_hasScale || Look == null) return;
        _lookScale = Look.LocalScale;
        _hasScale = true;
    }

    /// <summary>Starts a wind-up of <paramref name="seconds"/> (a longer one under way is kept).</summary>
    public void Begin(float seconds)
    {
        if (!(seconds > 0f) || seconds <= Remaining) return;
        if (Remaining <= 0f) KeepLookScale();
        Remaining = seconds;
        _length = seconds;
        if (Mark != null) Mark.SetActive(true);
    }

    /// <summary>Ends the wind-up at once (the attack came, or the attacker was put to sleep).</summary>
    public void End()
    {
        Remaining = 0f;
        if (Mark != null) Mark.SetActive(false);
        if (Look != null && _hasScale) Look.LocalScale = _lookScale;
    }

    protected override void OnDisable() => End();

    protected override void Update()
    {
        if (Remaining <= 0f) return;
        Remaining -= Time.DeltaTime;
        if (Remaining <= 0f)
        {
            End();
            return;
        }
        if (Look == null || !_hasScale) return;
        float k = Squash * (1f - Remaining / _length);
        Look.LocalScale = new Vector3(_lookScale.X * (1f + k), _lookScale.Y * (1f - k), _lookScale.Z);
    }
}

using Vinedash.Engine;
using Vinedash.Game.Objects;

namespace Vinedash.Game.Actors;

/// <summary>
/// Shows that the player swims: while its controller is in water the character's picture leans into the way it
/// swims and bobs, bubbles rise from it (a puff on every stroke), and entering or leaving the water splashes. The
/// stroke sound is played here too. Drawing and sound only; the swimming itself is the water volume's parameters.
/// </summary>
public sealed class Swimmer : Behaviour
{
    /// <summary>Lean of the picture while swimming forward, degrees.</summary>
    public const float Lean = 14f;
    /// <summary>Bob of the picture, tiles, and its rate, radians per second.</summary>
    public const float BobHeight = 1f / 16f;
    public const float BobRate = 5f;

    public ParticleSystem Bubbles;

    private Player _player;
    private CharacterController2D _controller;
    private Transform _look;
    private ControllerPhysicsVolume2D _volume;
    private Water _water;
    private float _time;
    private bool _tilted;
    private Action _onStroke;

    /// <summary>Adds the swimmer and its bubbles to the player's object.</summary>
    public static Swimmer AttachTo(GameObject player)
    {
        var bubbles = new GameObject("Bubbles");
        bubbles.Transform.SetParent(player.Transform, false);
        bubbles.Transform.LocalPosition = new Vector3(0.2f, 0.3f, 0f);
        var ps = bubbles.AddComponent<ParticleSystem>();
        ps.Sprite = Enemies.TemplateArt.Sprite("bubble");
        ps.SortingOrder = VolumeTemplates.STREAK_ORDER;
        ps.EmissionRate = 0f;
        ps.MinLifetime = 0.7f;
        ps.MaxLifetime = 1.1f;
        ps.MinSpeed = 0.8f;
        ps.MaxSpeed = 1.5f;
        ps.Angle = 90f;
        ps.Spread = 40f;
        ps.EmitterRadius = 0.12f;
        ps.Gravity = new Vector2(0f, 0.6f);
        ps.StartSize = 0.25f;
        ps.EndSize = 0.18f;
        ps.StartColor = new Color(0.86f, 0.98f, 1f, 0.85f);
        ps.EndColor = new Color(0.86f, 0.98f, 1f, 0f);
        ps.MaxParticles = 24;
        var swimmer = player.AddComponent<Swimmer>();
        swimmer.Bubbles = ps;
        return swimmer;
    }

    /// <summary>True while the player is in water.</summary>
    public bool InWater => _water != null;

    protected override void Awake()
    {
        _player = GetComponent<Player>();
        _controller = GetComponent<CharacterController2D>();
        _onStroke = OnStroke;
    }

    protected override void OnEnable()
    {
        if (_player != null) _player.Stroked += _onStroke;
    }

    protected override void OnDisable()
    {
        if (_player != null) _player.Stroked -= _onStroke;
    }

    protected override void LateUpdate()
    {
        if (_controller == null) return;
        _look ??= _player?.Animator?.Transform;
        var volume = _controller.Volume;
        if (!ReferenceEquals(volume, _volume))
        {
            _volume = volume;
            var water = volume != null ? volume.GetComponent<Water>() : null;
            if ((water != null) != (_water != null) && _player is { IsDead: false }) SplashHere(water ?? _water);
            _water = water;
        }
        bool swimming = _water != null && _player is { IsDead: false };
        if (Bubbles != null) Bubbles.EmissionRate = swimming ? 1.5f : 0f;
        if (swimming) Pose();
        else if (_tilted) Straighten();
    }

    private void Pose()
    {
        if (_look == null) return;
        _time += Time.DeltaTime;
        float along = Mathf.Clamp(_controller.Velocity.X / 5f, -1f, 1f);
        // The picture is mirrored with the player when it faces left, so leaning forward is the same turn either way.
        float lean = -Lean * MathF.Abs(along) + 4f * MathF.Sin(_time * BobRate * 0.5f);
        _look.LocalEulerAngles = new Vector3(0f, 0f, lean);
        var p = _look.LocalPosition;
        _look.LocalPosition = new Vector3(p.X, p.Y + BobHeight * MathF.Sin(_time * BobRate), p.Z);
        _tilted = true;
    }

    private void Straighten()
    {
        _tilted = false;
        if (_look != null) _look.LocalEulerAngles = Vector3.Zero;
    }

    private void OnStroke()
    {
        AudioManager.Instance?.PlayStroke();
        Bubbles?.Emit(3);
    }

    private void SplashHere(Water water)
    {
        AudioManager.Instance?.PlaySplash();
        water?.SplashAt(Transform.Position);
    }
}

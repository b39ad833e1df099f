using Vinedash.Engine;

namespace Vinedash.Game.Actors;

/// <summary>
/// The level's camera: follows the player to the right only, smoothly, never scrolling back and never changing height.
/// Measures the view once on creation (<see cref="CameraBounds"/>: the view's width, 25 units high) for the player's
/// bounds and the respawn placement. Needs a box collider on its object (resized here). <see cref="Hold"/> keeps it on
/// one place (a closed boss arena) whatever the player does, until <see cref="Release"/>.
/// </summary>
public class CameraController : Behaviour
{
    /// <summary>Height of <see cref="CameraBounds"/> when the template sets none.</summary>
    public const float DefaultBoundsHeight = 25f;

    private static CameraController _instance;
    private EngineHost _host;

    /// <summary>The running level's camera controller; null while the running host has none (one left by an ended
    /// run, whose objects were never destroyed, is not handed out).</summary>
    public static CameraController Instance => _instance != null && ReferenceEquals(_instance._host, EngineHost.Current) ? _instance : null;

    /// <summary>Smoothing time of the follow, in seconds.</summary>
    public float CameraSpeed = 0.3f;

    /// <summary>Height of the measured box (template value), centred on the camera: its bottom is the kill line
    /// of the player's bounds.</summary>
    public float BoundsHeight = DefaultBoundsHeight;

    private Transform _target;
    private float _offsetZ;
    private Vector3 _currentVelocity;

    public bool FollowsPlayer { get; set; } = true;

    /// <summary>The x the camera is held at (glides to and stays), or null while it follows the player.</summary>
    public float? HeldX { get; private set; }
    public Bounds CameraBounds { get; private set; }

    protected override void Awake()
    {
        GameManager._camera = this;
        var camera = GetComponent<Camera>() ?? Camera.Main;
        float aspect = camera?.Aspect ?? 16f / 9f, size = camera?.OrthographicSize ?? 7f;
        var box = GetComponent<BoxCollider2D>() ?? GameObject.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2 * aspect * size, BoundsHeight);
        CameraBounds = box.Bounds;
        // Only the measurement is needed: the box takes no part in contacts.
        box.Enabled = false;
        _host = EngineHost.Current;
        _instance = this;
    }

    protected override void Start()
    {
        _target = GameObject.FindWithTag("Player")?.Transform;
        if (_target is not null) _offsetZ = Transform.Position.Z - _target.Position.Z;
        FollowsPlayer = true;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
        if (ReferenceEquals(GameManager._camera, this)) GameManager._camera = null;
    }

    /// <summary>Glides the view to be centred on <paramref name="x"/> and keeps it there.</summary>
    public void Hold(float x) => HeldX = x;

    /// <summary>Lets the camera follow the player again (from where it is).</summary>
    public void Release() => HeldX = null;

    protected override void LateUpdate()
    {
        if (HeldX is float held)
        {
            float step = Time.DeltaTime;
            if (step <= 0) return;
            var at = Transform.Position;
            float hx = Mathf.SmoothDamp(at.X, held, ref _currentVelocity.X, CameraSpeed, float.PositiveInfinity, step);
            Transform.Position = new Vector3(hx, at.Y, at.Z);
            return;
        }
        if (!FollowsPlayer || _target is null || _target.IsDestroyed) return;
        var position = Transform.Position;
        var goal = _target.Position + new Vector3(0, 0, _offsetZ);
        if (goal.X < position.X) return;
        float dt = Time.DeltaTime;
        if (dt <= 0) return;
        float x = Mathf.SmoothDamp(position.X, goal.X, ref _currentVelocity.X, CameraSpeed, float.PositiveInfinity, dt);
        float z = Mathf.SmoothDamp(position.Z, goal.Z, ref _currentVelocity.Z, CameraSpeed, float.PositiveInfinity, dt);
        Transform.Position = new Vector3(x, position.Y, z);
    }

    /// <summary>Places the camera at once, without smoothing.</summary>
    public void JumpCamera(Vector3 _tartgetPos)
    {
        HeldX = null;
        Transform.Position = _tartgetPos;
        _currentVelocity = Vector3.Zero;
    }
}

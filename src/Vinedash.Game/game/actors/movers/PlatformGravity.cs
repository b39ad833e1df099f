using Vinedash.Engine;

namespace Vinedash.Game.Actors.Enemies;

/// <summary>
/// Drops its platform once the player touches it (directly or through a <see cref="TriggerRelay"/> zone): starts the
/// object's <see cref="FallDown"/>. A falling platform that reaches solid ground stops being solid there, so a
/// rider lands on that ground instead of being carried through it.
/// </summary>
public class PlatformGravity : Behaviour, ITriggerRelayTarget
{
    /// <summary>The layer a dropped platform moves to once it meets the ground: nothing stands on it any more.</summary>
    public const int PASSED_LAYER = 0;

    private FallDown _fall;
    private BoxCollider2D _box;

    private static int _platformsMask = -1;
    private static int PlatformsMask => _platformsMask >= 0 ? _platformsMask : _platformsMask = LayerMask.GetMask("Platforms");

    protected override void Awake()
    {
        _fall = GetComponent<FallDown>();
        _box = GetComponent<BoxCollider2D>();
    }

    protected override void OnTriggerEnter2D(Collider2D other) => Touch(other);

    void ITriggerRelayTarget.OnRelayEnter(Collider2D other) => Touch(other);

    void ITriggerRelayTarget.OnRelayExit(Collider2D other) { }

    private void Touch(Collider2D other)
    {
        if (other != null && other.GetComponent<Player>() != null) _fall?.Fall();
    }

    protected override void Update()
    {
        if (_fall == null || !_fall._isFalled || _box == null || GameObject.Layer == PASSED_LAYER) return;
        // Look just under the platform for what its next steps would sink into.
        var rect = _box.WorldRect;
        float reach = _fall.speedFall * Time.DeltaTime * 2f + 0.05f;
        for (int i = 0; i < 3; i++)
        {
            float x = rect.XMin + 0.05f + (rect.Width - 0.1f) * i / 2f;
            if (Physics2D.Raycast(new Vector2(x, rect.YMin - 0.01f), Vector2.Down, reach, PlatformsMask))
            {
                GameObject.Layer = PASSED_LAYER;
                return;
            }
        }
    }
}

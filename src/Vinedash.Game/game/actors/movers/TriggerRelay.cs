using Vinedash.Engine;

namespace Vinedash.Game.Actors.Enemies;

/// <summary>Something told about bodies entering and leaving a <see cref="TriggerRelay"/> zone of its object.</summary>
public interface ITriggerRelayTarget
{
    void OnRelayEnter(Collider2D other);
    void OnRelayExit(Collider2D other);
}

/// <summary>
/// A trigger zone on a child object that passes its enters and exits on to every <see cref="ITriggerRelayTarget"/> of
/// its parent. Solid platforms use one so their own collider can stay solid for the controllers standing on them:
/// the zone lies on "Triggers", a layer no mover collides with or stands on.
/// </summary>
public sealed class TriggerRelay : Behaviour
{
    public const int TRIGGERS_LAYER = 14;

    private readonly List<ITriggerRelayTarget> _targets = new();

    protected override void Awake() => Transform.Parent?.GameObject.GetComponents(_targets);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        for (int i = 0; i < _targets.Count; i++) _targets[i].OnRelayEnter(other);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        for (int i = 0; i < _targets.Count; i++) _targets[i].OnRelayExit(other);
    }

    /// <summary>Adds a relay zone under <paramref name="parent"/>.</summary>
    public static GameObject Attach(GameObject parent, Vector2 offset, Vector2 size)
    {
        var zone = new GameObject("Rider") { Layer = TRIGGERS_LAYER };
        zone.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var box = zone.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.Offset = offset;
        box.IsTrigger = true;
        zone.AddComponent<TriggerRelay>();
        return zone;
    }
}

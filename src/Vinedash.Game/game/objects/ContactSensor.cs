using Vinedash.Engine;

namespace Vinedash.Game.Objects;

/// <summary>Something told about bodies entering a <see cref="ContactSensor"/> of its object.</summary>
public interface IContactReceiver
{
    void OnContactEnter(Collider2D other);
}

/// <summary>
/// A trigger zone on a child object that passes its contacts on to the <see cref="IContactReceiver"/> of its parent.
/// Solid objects (blocks, crumbling platforms) use one so that their trigger does not stand in the way of the ray
/// casts that walk on and bump into the solid shape: the zone sits on a layer no mover collides with.
/// </summary>
public sealed class ContactSensor : Behaviour
{
    private IContactReceiver _receiver;

    protected override void Awake() => _receiver = Transform.Parent?.GameObject.GetComponent<IContactReceiver>();

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        _receiver ??= Transform.Parent?.GameObject.GetComponent<IContactReceiver>();
        _receiver?.OnContactEnter(other);
    }

    /// <summary>Adds a trigger zone under <paramref name="parent"/> on the "Triggers" layer.</summary>
    public static GameObject Attach(GameObject parent, Vector2 offset, Vector2 size)
    {
        var zone = new GameObject("Sensor") { Layer = TRIGGERS_LAYER };
        zone.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var box = zone.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.Offset = offset;
        box.IsTrigger = true;
        zone.AddComponent<ContactSensor>();
        return zone;
    }

    public const int TRIGGERS_LAYER = 14;
}

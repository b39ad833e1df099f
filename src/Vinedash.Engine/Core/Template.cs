using System.Runtime.CompilerServices;
namespace Vinedash.Engine;

/// <summary>
/// A reusable recipe that builds a game object: its name, layer, tag, components and field values, and children.
/// Copying a template runs the recipe on a new object, so templates are cheap to copy and easy to declare:
/// <code>new Template("Coin", go => { go.Layer = 8; go.AddComponent&lt;SpriteRenderer&gt;().Sprite = coinSprite; go.AddComponent&lt;BoxCollider2D&gt;().IsTrigger = true; })</code>
/// While the recipe runs, the object's life-cycle calls are held back: creation and enable calls run once the
/// whole hierarchy is built, so components see the field values the recipe set.
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> _build;

    public Template(string name, Action<GameObject> build)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    /// <summary>The name given to every copy.</summary>
    public string Name { get; }

    /// <summary>Builds a copy at the origin (or wherever the recipe puts it).</summary>
    public GameObject Instantiate() => Build(null, null, null);

    /// <summary>Builds a copy at a world position and rotation (Euler degrees), optionally under a parent.</summary>
    public GameObject Instantiate(Vector3 position, Vector3 eulerAngles = default, Transform parent = null)
        => Build(position, eulerAngles, parent);

    /// <summary>Builds a copy under <paramref name="parent"/> keeping the recipe's local placement.</summary>
    public GameObject InstantiateUnder(Transform parent) => Build(null, null, parent);

    /// <summary>Runs the recipe on an existing object that is being built (used to nest one template in another).</summary>
    public void ApplyTo(GameObject go) => _build(go);

    private GameObject Build(Vector3? position, Vector3? euler, Transform parent)
    {
        var world = EngineHost.Require().World;
        var go = world.CreateDeferred(Name);
        try
        {
            _build(go);
        }
        finally
        {
            if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
            if (position.HasValue) go.Transform.Position = position.Value;
            if (euler.HasValue) go.Transform.EulerAngles = euler.Value;
            world.FinishDeferred(go);
        }
        return go;
    }

    public override string ToString() => $"Template {Name}";
}

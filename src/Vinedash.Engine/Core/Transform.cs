using System.Runtime.CompilerServices;
namespace Vinedash.Engine;

/// <summary>
/// Position, rotation (Euler degrees) and scale of a game object, relative to its parent.
/// World values are derived through the parent chain and cached until something in the chain changes.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Vector3 _localEuler;
    private Vector3 _localScale = Vector3.One;
    private Transform _parent;
    private readonly List<Transform> _children = new(0);
    private Affine2D _world = Affine2D.Identity;
    private float _worldZ;
    private bool _dirty = true;
    private List<Collider2D> _physicsColliders;

    /// <summary>Incremented whenever this transform's world placement may have changed (its own or an ancestor's change).</summary>
    public int Version { get; private set; }

    public Transform Parent => _parent;
    public Transform Root { get { var t = this; while (t._parent is not null) t = t._parent; return t; } }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    /// <summary>Finds a direct child by name, or a descendant by a path such as "Panel/Button".</summary>
    public Transform Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform next = null;
            foreach (var c in t._children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => _localEuler;
        set { _localEuler = value; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>World position. Setting it keeps the parent and changes the local position.</summary>
    public Vector3 Position
    {
        get
        {
            var m = WorldMatrix;
            return new Vector3(m.Tx, m.Ty, _worldZ);
        }
        set
        {
            if (_parent is null) LocalPosition = value;
            else
            {
                var local = _parent.WorldMatrix.Inverse().TransformPoint(new Vector2(value.X, value.Y));
                LocalPosition = new Vector3(local.X, local.Y, value.Z - _parent.Position.Z);
            }
        }
    }

    /// <summary>World rotation in Euler degrees (the sum of the chain's angles).</summary>
    public Vector3 EulerAngles
    {
        get => _parent is null ? _localEuler : _parent.EulerAngles + _localEuler;
        set => LocalEulerAngles = _parent is null ? value : value - _parent.EulerAngles;
    }

    /// <summary>World scale (the product of the chain's scales).</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : Vector3.Scale(_parent.LossyScale, _localScale);

    /// <summary>Local-to-world transform of this object.</summary>
    public Affine2D WorldMatrix
    {
        get
        {
            if (_dirty) Recompute();
            return _world;
        }
    }

    public Vector3 Right => WorldMatrix.TransformVector(Vector2.Right).Normalized;
    public Vector3 Up => WorldMatrix.TransformVector(Vector2.Up).Normalized;

    public Vector3 TransformPoint(Vector3 local) { var p = WorldMatrix.TransformPoint(local); return new Vector3(p.X, p.Y, local.Z + Position.Z); }
    public Vector3 InverseTransformPoint(Vector3 world) { var p = WorldMatrix.Inverse().TransformPoint(world); return new Vector3(p.X, p.Y, world.Z - Position.Z); }
    public Vector3 TransformDirection(Vector3 local) => WorldMatrix.TransformVector(local);
    public Vector3 InverseTransformDirection(Vector3 world) => WorldMatrix.Inverse().TransformVector(world);

    /// <summary>Moves by <paramref name="delta"/> in world space.</summary>
    public void Translate(Vector3 delta) => Position = Position + delta;

    /// <summary>Moves by <paramref name="delta"/> along the object's own axes.</summary>
    public void TranslateLocal(Vector3 delta) => Position = Position + (Vector3)WorldMatrix.TransformVector(delta);

    /// <summary>Adds Euler degrees to the local rotation.</summary>
    public void Rotate(Vector3 eulerDelta) => LocalEulerAngles = _localEuler + eulerDelta;

    /// <summary>Changes the parent. With <paramref name="worldPositionStays"/> the world placement is kept.</summary>
    public void SetParent(Transform parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent)) return;
        for (var p = parent; p is not null; p = p._parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("A transform cannot be parented to its own descendant");
        // The world placement is only read when it is to be kept: a copy placed under a parent skips the work.
        Vector3 worldPos = default, worldEuler = default, worldScale = default;
        if (worldPositionStays) { worldPos = Position; worldEuler = EulerAngles; worldScale = LossyScale; }
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (worldPositionStays)
        {
            _localEuler = parent is null ? worldEuler : worldEuler - parent.EulerAngles;
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            MarkDirty();
            Position = worldPos;
        }
        else MarkDirty();
        GameObject?.World.OnParentChanged(GameObject);
    }

    internal void DetachChildrenForDestroy() => _children.Clear();

    internal void RemoveFromParent()
    {
        if (_parent is not null)
        {
            // Searched from the end: a destroyed parent takes its children off last to first.
            int i = _parent._children.LastIndexOf(this);
            if (i >= 0) _parent._children.RemoveAt(i);
        }
        _parent = null;
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void MarkDirty()
    {
        _dirty = true;
        Version++;
        if (_physicsColliders is not null) NotifyColliders();
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    /// <summary>Tells the physics world that this object's colliders moved (or changed layer).</summary>
    internal void NotifyColliders()
    {
        var list = _physicsColliders;
        if (list is null) return;
        for (int i = 0; i < list.Count; i++) list[i].Physics?.MarkMoved(list[i]);
    }

    internal void AddPhysicsCollider(Collider2D c) => (_physicsColliders ??= new List<Collider2D>(1)).Add(c);

    internal void RemovePhysicsCollider(Collider2D c)
    {
        if (_physicsColliders is null) return;
        // The list stays once made, empty or not: a collider switched off and on again (pooled projectiles) makes none.
        _physicsColliders.Remove(c);
    }

    private void Recompute()
    {
        var local = Affine2D.FromTrs(_localPosition, _localEuler, _localScale);
        if (_parent is null) { _world = local; _worldZ = _localPosition.Z; }
        else { _world = _parent.WorldMatrix * local; _worldZ = _parent.Position.Z + _localPosition.Z; }
        _dirty = false;
    }
}

using Vinedash.Engine;

namespace Vinedash.Game.Actors;

/// <summary>
/// Reuses copies of short-lived templates (bullets, thrown projectiles, hit effects) so that steady play creates no
/// objects: <see cref="Spawn"/> hands out a switched-off copy of the template when one is free and builds a new one
/// otherwise; a copy goes back to the pool when it is switched off (<see cref="Despawn"/> or any
/// <c>SetActive(false)</c>). Copies belong to the scene like any object: a scene change removes them and the pool
/// skips them from then on. One pool per engine host.
/// </summary>
public static class SpawnPool
{
    private static EngineHost _host;
    private static readonly Dictionary<Template, Stack<GameObject>> _free = new();

    /// <summary>A copy of <paramref name="template"/> at <paramref name="position"/> with the rotation <paramref name="eulerAngles"/>, switched on.</summary>
    public static GameObject Spawn(Template template, Vector3 position, Vector3 eulerAngles = default)
    {
        if (template == null) throw new ArgumentNullException(nameof(template));
        var stack = FreeList(template);
        while (stack.Count > 0)
        {
            var go = stack.Pop();
            if (!go) continue;
            var pooled = go.GetComponent<PooledObject>();
            if (pooled == null) continue;
            pooled.InPool = false;
            go.Transform.Position = position;
            go.Transform.EulerAngles = eulerAngles;
            go.SetActive(true);
            return go;
        }
        var copy = template.Instantiate(position, eulerAngles);
        copy.AddComponent<PooledObject>().Source = template;
        return copy;
    }

    /// <summary>Switches the copy off and keeps it for the next <see cref="Spawn"/>; an object that did not come from a pool is removed.</summary>
    public static void Despawn(GameObject go)
    {
        if (!go) return;
        if (go.GetComponent<PooledObject>() == null)
        {
            SceneObject.Destroy(go);
            return;
        }
        go.SetActive(false);
    }

    /// <summary>Copies of <paramref name="template"/> waiting in the pool (tests).</summary>
    public static int FreeCount(Template template) => template != null && CurrentPools().TryGetValue(template, out var s) ? s.Count : 0;

    internal static void Return(PooledObject pooled)
    {
        if (pooled.InPool || pooled.Source == null || pooled.GameObject.IsDestroyed) return;
        pooled.InPool = true;
        FreeList(pooled.Source).Push(pooled.GameObject);
    }

    private static Stack<GameObject> FreeList(Template template)
    {
        var pools = CurrentPools();
        if (!pools.TryGetValue(template, out var stack)) pools[template] = stack = new Stack<GameObject>();
        return stack;
    }

    private static Dictionary<Template, Stack<GameObject>> CurrentPools()
    {
        var host = EngineHost.Current;
        if (!ReferenceEquals(host, _host))
        {
            _host = host;
            _free.Clear();
        }
        return _free;
    }
}

/// <summary>Marks a copy made by <see cref="SpawnPool"/>: switching it off gives it back to its pool.</summary>
public sealed class PooledObject : Behaviour
{
    /// <summary>The template the copy was made from.</summary>
    public Template Source;
    /// <summary>True while the copy waits in the pool.</summary>
    public bool InPool;

    protected override void OnDisable() => SpawnPool.Return(this);
}

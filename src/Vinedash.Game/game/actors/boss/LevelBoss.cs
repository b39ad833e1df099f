using Vinedash.Engine;

namespace Vinedash.Game.Actors.Enemies;

/// <summary>
/// The boss of the level being played, as the interface and the status line see it: the boss a spawner made
/// (<see cref="Register"/>), whether its fight is on (<see cref="Engaged"/>: its arena closed, or at once for a boss
/// without an arena) and whether it still lives. One per running host: a boss left by an ended run is never handed out.
/// </summary>
public static class LevelBoss
{
    private static Health _health;
    private static EngineHost _host;
    private static bool _engaged;

    /// <summary>The living boss of the running level, or null (none made yet, beaten, or of another run).</summary>
    public static Health Current
    {
        get
        {
            var h = _health;
            if (h is null || h.IsDestroyed || !ReferenceEquals(_host, EngineHost.Current)) return null;
            if (!h.Enabled || !h.GameObject.ActiveInHierarchy || h.CurrentHealth <= 0) return null;
            return h;
        }
    }

    /// <summary>The template name of the living boss ("boss1" ... "boss5"), or null.</summary>
    public static string Name => Current?.GameObject.Name;

    /// <summary>True while the living boss's fight is on: the health bar shows.</summary>
    public static bool Engaged => _engaged && Current is not null;

    /// <summary>Makes <paramref name="boss"/> the level's boss; <paramref name="engaged"/> starts its fight at once.</summary>
    public static void Register(Health boss, bool engaged)
    {
        _health = boss;
        _host = EngineHost.Current;
        _engaged = engaged;
    }

    /// <summary>Starts or ends the fight of the registered boss (its arena closed or opened again).</summary>
    public static void SetEngaged(bool engaged) => _engaged = engaged;

    /// <summary>Forgets the boss (tests, a new level).</summary>
    public static void Clear()
    {
        _health = null;
        _host = null;
        _engaged = false;
    }

    /// <summary>Status key "boss": <c>{"name","health","max"}</c> while a boss lives in the running level, else null
    /// (the key is always there while a game runs).</summary>
    public static void RegisterStatus()
    {
        StatusLine.Register("boss", () =>
        {
            if (EngineHost.Current is null) return null;
            var boss = Current;
            if (boss is null) return StatusLine.Null;
            return new Dictionary<string, object>
            {
                ["name"] = boss.GameObject.Name,
                ["health"] = boss.CurrentHealth,
                ["max"] = boss.InitialHealth,
            };
        });
    }
}

using Vinedash.Engine;

namespace Vinedash.Game.Actors.Enemies;

/// <summary>
/// A boss arena, marked in the map by a rectangle (see assets/tiles/README.md): the boss made by a spawner inside it
/// sleeps until the player is all the way in. Then the arena closes: a gate rises on its first and on its last
/// column (behind and ahead of the player), the camera glides to the arena's middle and holds there, the boss's
/// fight starts on the interface (<see cref="LevelBoss.Engaged"/>) and, <see cref="WakeSeconds"/> later, the boss
/// wakes; the boss theme replaces the level's music while the arena is closed. Beating the boss clears the level (its <see cref="Health"/>) and sinks the gates; a player who dies in the
/// arena finds it open again on respawning, with a fresh boss asleep at its spawner. A sleeping boss takes no hits:
/// it cannot be beaten from outside its arena.
/// </summary>
public class BossArena : Behaviour
{
    public enum Phase
    {
        /// <summary>Waiting for the player; the boss sleeps.</summary>
        Open,
        /// <summary>Gates up, camera held, the fight on.</summary>
        Closed,
        /// <summary>The boss is beaten; the gates sink.</summary>
        Won,
    }

    /// <summary>Seconds from the arena closing to the boss waking (the gates rise and the camera settles).</summary>
    public const float WakeSeconds = 0.8f;

    /// <summary>Behaviours that move a boss or make it attack: off while it sleeps.</summary>
    private static readonly Type[] Brains = { typeof(SimpleJump), typeof(ThrowAttackAI), typeof(SimpleWalk), typeof(MagnetFly), typeof(PathMovement), typeof(BaronFight), typeof(HunterFight), typeof(BeetleFight) };

    /// <summary>The arena in world units: from the floor (its bottom edge) to its top, the gates on its first and last columns.</summary>
    public Rect Bounds;

    public ArenaGate LeftGate, RightGate;

    private BossGenerate _spawner;
    private GameObject _boss;
    private float _wakeAt = -1f;

    public Phase State { get; private set; } = Phase.Open;

    /// <summary>The boss of this arena (the spawner's latest).</summary>
    public GameObject Boss => _boss;

    /// <summary>True once the boss of this arena is awake.</summary>
    public bool BossAwake { get; private set; }

    /// <summary>Makes an open arena over <paramref name="bounds"/> (world units, edges on cell edges) under
    /// <paramref name="parent"/>, its gates drawn with <paramref name="gateSprite"/>.</summary>
    public static BossArena Create(Transform parent, string name, Rect bounds, Sprite gateSprite)
    {
        var go = new GameObject(string.IsNullOrEmpty(name) ? "BossArena" : name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        var arena = go.AddComponent<BossArena>();
        arena.Bounds = bounds;
        int tiles = Math.Max(1, (int)MathF.Round(bounds.Height));
        arena.LeftGate = ArenaGate.Create(go.Transform, "LeftGate", bounds.X + 0.5f, bounds.Y, tiles, gateSprite);
        arena.RightGate = ArenaGate.Create(go.Transform, "RightGate", bounds.XMax - 0.5f, bounds.Y, tiles, gateSprite);
        return arena;
    }

    /// <summary>The arena whose bounds hold <paramref name="point"/>, or null.</summary>
    public static BossArena Around(Vector3 point)
    {
        foreach (var arena in FindObjectsOfType<BossArena>())
            if (arena.Bounds.Contains(new Vector2(point.X, point.Y))) return arena;
        return null;
    }

    /// <summary>Takes the boss <paramref name="spawner"/> just made: asleep until the arena closes.</summary>
    public void Adopt(BossGenerate spawner, GameObject boss)
    {
        _spawner = spawner;
        _boss = boss;
        BossAwake = false;
        SetBrains(boss, false);
        if (State == Phase.Closed) _wakeAt = Time.CurrentTime + WakeSeconds;
    }

    /// <summary>True when <paramref name="x"/> (a body <paramref name="halfWidth"/> wide each way) stands wholly
    /// between the gates and <paramref name="y"/> lies within the arena's height.</summary>
    public bool HoldsBody(float x, float y, float halfWidth)
        => x - halfWidth >= Bounds.X + 1f && x + halfWidth <= Bounds.XMax - 1f && y >= Bounds.Y - 1f && y <= Bounds.YMax;

    protected override void Update()
    {
        var player = LevelManager.Instance?._player;
        switch (State)
        {
            case Phase.Open:
                if (player is not null && !player.IsDead && player.Enabled && _boss != null && IsAlive(_boss)
                    && HoldsBody(player.Transform.Position.X, player.Transform.Position.Y, 0.4f))
                    Close();
                break;
            case Phase.Closed:
                if (_boss == null || !IsAlive(_boss)) Win();
                else if (player is null || player.IsDead) Reopen();
                else if (!BossAwake && _wakeAt >= 0f && Time.CurrentTime >= _wakeAt) Wake();
                break;
        }
    }

    /// <summary>Shuts the player in with the boss.</summary>
    public void Close()
    {
        if (State != Phase.Open) return;
        State = Phase.Closed;
        LeftGate.Raise();
        RightGate.Raise();
        Camera()?.Hold(Bounds.Center.X);
        LevelBoss.SetEngaged(true);
        _wakeAt = Time.CurrentTime + WakeSeconds;
        AudioManager.Instance?.PlayBossHit();
        AudioManager.Instance?.PlayBossMusic();
    }

    private void Wake()
    {
        BossAwake = true;
        _wakeAt = -1f;
        SetBrains(_boss, true);
        foreach (var jump in _boss.GetComponents<SimpleJump>()) jump.Restart();
        foreach (var thrower in _boss.GetComponents<ThrowAttackAI>()) thrower.Restart();
        foreach (var b in _boss.GetComponents<Behaviour>())
            if (b is IBossFight fight) fight.Restart();
    }

    // The player died in the arena: it opens again and a fresh boss sleeps at the spawner.
    private void Reopen()
    {
        State = Phase.Open;
        BossAwake = false;
        _wakeAt = -1f;
        LeftGate.LowerAtOnce();
        RightGate.LowerAtOnce();
        Camera()?.Release();
        LevelBoss.SetEngaged(false);
        AudioManager.Instance?.ResumeLevelMusic();
        if (_spawner != null) _spawner.Spawn();
    }

    private void Win()
    {
        State = Phase.Won;
        LeftGate.Lower();
        RightGate.Lower();
        LevelBoss.SetEngaged(false);
        AudioManager.Instance?.ResumeLevelMusic();
    }

    private static bool IsAlive(GameObject boss)
    {
        if (boss.IsDestroyed || !boss.ActiveInHierarchy) return false;
        var health = boss.GetComponent<Health>();
        return health is null || (health.Enabled && health.CurrentHealth > 0);
    }

    private static CameraController Camera() => GameManager._camera ?? CameraController.Instance;

    private static void SetBrains(GameObject boss, bool on)
    {
        if (boss == null) return;
        foreach (var type in Brains)
            foreach (var b in boss.GetComponents<Behaviour>())
                if (type.IsInstanceOfType(b)) b.Enabled = on;
        if (!on) boss.GetComponent<AttackTell>()?.End();
        var health = boss.GetComponent<Health>();
        if (health is not null) health.Invulnerable = !on;
    }
}

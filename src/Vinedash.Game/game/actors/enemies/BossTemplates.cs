using Vinedash.Engine;

namespace Vinedash.Game.Actors.Enemies;

/// <summary>
/// The boss spawner and the five bosses it chooses from, each a fight of its own built from the movers: a hopping
/// rock thrower (level 10), a thrower that holds a ledge and leaps across its arena when hit (20), a flier that dives from
/// its cavern's ceiling (30), an armoured charger opened only by ramming a wall (40) and a thrower flying a loop above
/// its arena (every other level). Every boss is drawn twice as large
/// as the enemy it grew from, hurts on contact, takes several stomps or fireballs (its <see cref="Health"/> is a
/// boss, so destroying it clears the level) and falls out of the level when beaten. Every attack is told a moment
/// before it comes (<see cref="AttackTell"/>: a "!" over the boss, which crouches): <see cref="ThrowWindUp"/> before a
/// throw, <see cref="HopWindUp"/> before a hop.
/// </summary>
public static class BossTemplates
{
    public const string SPAWNER = "BossSpawner";

    public const int Boss1Health = 5;
    public const int Boss2Health = 6;
    public const int Boss3Health = 6;
    public const int Boss4Health = 6;
    public const int Boss5Health = 8;

    /// <summary>Seconds of wind-up before a boss's throw and before its hop.</summary>
    public const float ThrowWindUp = 0.5f;
    public const float HopWindUp = 0.35f;

    /// <summary>Seconds of wind-up before boss2's rockslide (three rocks at once) and before its leap across the arena.</summary>
    public const float VolleyWindUp = 0.8f;
    public const float LeapWindUp = 0.6f;

    /// <summary>Seconds of wind-up before boss3's dive and before boss4's charge.</summary>
    public const float DiveWindUp = 0.7f;
    public const float ChargeWindUp = 0.8f;

    /// <summary>Seconds after a hit in which a boss takes no other (each hit shows on its own; the fight lasts).</summary>
    public const float HitCooldown = 0.4f;

    /// <summary>Name of the warning mark's sprite.</summary>
    public const string TELL_SPRITE = "boss_tell";

    private static readonly Vector2 BossSize = new(1.6f, 1.6f);

    /// <summary>The name the health bar shows for a boss template ("boss1" is the HOPPER KING).</summary>
    public static string DisplayName(string template) => template switch
    {
        "boss1" => "HOPPER KING",
        "boss2" => "ROCK BARON",
        "boss3" => "SKY HUNTER",
        "boss4" => "IRON BEETLE",
        "boss5" => "STORM LORD",
        _ => (template ?? "").ToUpperInvariant(),
    };

    /// <summary>The spawner placed by the map; it makes the level's boss on its first frame. A world's look may dress
    /// boss5 in its own pictures (<see cref="Boss5Prefix"/>).</summary>
    public static Template Spawner(Levels.WorldLook look = null)
    {
        var b1 = Boss1();
        var b2 = Boss2();
        var b3 = Boss3();
        var b4 = Boss4();
        var b5 = Boss5(Boss5Prefix(look));
        return new Template(SPAWNER, go =>
        {
            var spawner = go.AddComponent<BossGenerate>();
            spawner.boss1 = b1;
            spawner.boss2 = b2;
            spawner.boss3 = b3;
            spawner.boss4 = b4;
            spawner.boss5 = b5;
        });
    }

    /// <summary>Hops about its arena, towards the player once it sees it, throwing a rock every 1.8 s.</summary>
    public static Template Boss1()
    {
        var look = MoverTemplates.HopperLook("boss1", "boss1");
        return new Template("boss1", go =>
        {
            var art = Body(go, "boss1_idle_0", look, flipX: false);
            MoverTemplates.Walker(go);
            Tell(go, art);
            var jump = go.AddComponent<SimpleJump>();
            jump.coolDownToJump = 1.1f;
            jump.raycastLenght = 12f;
            jump.WindUp = HopWindUp;
            Thrower(go, 1.8f, new Vector3(0.9f, 0.6f, 0f));
            MoverTemplates.Mortal(go, Boss1Health, boss: true).HitCooldown = HitCooldown;
        });
    }

    /// <summary>Holds a ledge facing the player, pacing it and throwing every 1.5 s (every third attack a rockslide
    /// of three rocks fanned down at the lower ground); each hit sends it leaping across its arena to the other ledge
    /// (<see cref="BaronFight"/>).</summary>
    public static Template Boss2()
    {
        var look = MoverTemplates.ThrowerLook("boss2", "boss2");
        return new Template("boss2", go =>
        {
            var art = Body(go, "boss2_idle_0", look, flipX: false);
            Tell(go, art);
            MoverTemplates.Walker(go);
            var fight = go.AddComponent<BaronFight>();
            fight.Speed = 1.2f;
            fight.AttackEvery = 1.5f;
            fight.ThrowWindUp = ThrowWindUp;
            fight.VolleyWindUp = VolleyWindUp;
            fight.LeapWindUp = LeapWindUp;
            fight.Projectile = ProjectileTemplates.Rock;
            go.Transform.LocalScale = new Vector3(-1f, 1f, 1f); // faces left, towards the arena's door, until it sees the player
            MoverTemplates.Mortal(go, Boss2Health, boss: true).HitCooldown = HitCooldown;
        });
    }

    /// <summary>Clings to its cavern's ceiling and dives at the player, dazed where it strikes the floor; rakes the
    /// ceiling for stalactites and dives twice as it weakens (<see cref="HunterFight"/>).</summary>
    public static Template Boss3()
    {
        var look = MoverTemplates.FlierLook("boss3", "boss3");
        return new Template("boss3", go =>
        {
            var art = Body(go, "boss3_fly_0", look, flipX: true);
            Tell(go, art);
            var fight = go.AddComponent<HunterFight>();
            fight.DiveWindUp = DiveWindUp;
            fight.Stalactite = ProjectileTemplates.Stalactite;
            var health = MoverTemplates.Mortal(go, Boss3Health, boss: true);
            health.HitCooldown = HitCooldown;
            health.Guarded = true;
        });
    }

    /// <summary>Armoured against every hit until it rams a wall: paces, charges and is thrown on its back by the wall
    /// it meets; charges back and forth, then stamps shockwaves, as it weakens (<see cref="BeetleFight"/>).</summary>
    public static Template Boss4()
    {
        var look = MoverTemplates.HopperLook("boss4", "boss4");
        return new Template("boss4", go =>
        {
            var art = Body(go, "boss4_idle_0", look, flipX: true);
            Tell(go, art);
            MoverTemplates.Walker(go);
            var fight = go.AddComponent<BeetleFight>();
            fight.ChargeWindUp = ChargeWindUp;
            fight.Shockwave = ProjectileTemplates.Shockwave;
            var health = MoverTemplates.Mortal(go, Boss4Health, boss: true);
            health.HitCooldown = HitCooldown;
            health.Guarded = true;
        });
    }

    /// <summary>The name the pictures of boss5 begin with in a world: "boss5", or the world's own when its look maps
    /// "boss5" to a first flying frame such as "boss5_desert_fly_0" (then "boss5_desert": its _fly and _dead clips).</summary>
    public static string Boss5Prefix(Levels.WorldLook look)
    {
        const string FirstFrame = "_fly_0";
        string own = look?.SpriteNameOf("boss5");
        return own != null && own.EndsWith(FirstFrame, StringComparison.Ordinal) && own.Length > FirstFrame.Length
            ? own[..^FirstFrame.Length] : "boss5";
    }

    /// <summary>Flies a loop above its arena, throwing every 1.4 s; drawn with the pictures named <paramref name="prefix"/>.</summary>
    public static Template Boss5(string prefix = "boss5")
    {
        var look = MoverTemplates.FlierLook("boss5", prefix);
        return new Template("boss5", go =>
        {
            var art = Body(go, prefix + "_fly_0", look, flipX: true);
            Tell(go, art);
            var path = go.AddComponent<PathMovement>();
            path.Path = new List<Vector3> { Vector3.Zero, new(-3f, 2f, 0f), new(-6f, 0f, 0f), new(-3f, -1f, 0f) };
            path.LoopPath = true;
            path.Speed = 2.5f;
            path.MovementType = PathMovement.FollowType.ConstantSpeed;
            Thrower(go, 1.4f, new Vector3(-0.9f, 0.8f, 0f));
            MoverTemplates.Mortal(go, Boss5Health, boss: true).HitCooldown = HitCooldown;
        });
    }

    // A boss body: a 1.6-unit trigger box; the look on a child twice the size, so the movers may set the root's scale.
    private static GameObject Body(GameObject go, string sprite, AnimatorController look, bool flipX)
    {
        go.Layer = EnemyTemplates.ENEMIES_LAYER;
        go.Tag = "Enemy";
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = BossSize;
        box.Offset = new Vector2(0f, BossSize.Y / 2f);
        box.IsTrigger = true;
        var art = new GameObject("Look");
        art.Transform.SetParent(go.Transform, worldPositionStays: false);
        art.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        TemplateArt.Dress(art, TemplateArt.Sprite(sprite), TemplateArt.ACTOR_ORDER, look, flipX);
        return art;
    }

    // The wind-up's mark above the boss and the look that crouches.
    private static void Tell(GameObject go, GameObject art)
    {
        var mark = new GameObject("Tell");
        mark.Transform.SetParent(go.Transform, worldPositionStays: false);
        mark.Transform.LocalPosition = new Vector3(0f, BossSize.Y + 1.3f, 0f);
        mark.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        TemplateArt.Dress(mark, TemplateArt.Sprite(TELL_SPRITE), TemplateArt.EFFECT_ORDER);
        var tell = go.AddComponent<AttackTell>();
        tell.Mark = mark;
        tell.Look = art.Transform;
        mark.SetActive(false);
    }

    private static void Thrower(GameObject go, float rate, Vector3 from)
    {
        var thrower = go.AddComponent<ThrowAttackAI>();
        thrower.FireRate = rate;
        thrower.WindUp = ThrowWindUp;
        thrower.Projectile = ProjectileTemplates.Rock;
        thrower.spawnPoint = MoverTemplates.Child(go, "ThrowPoint", from);
        thrower.ThrowAlongFacing = true;
    }
}

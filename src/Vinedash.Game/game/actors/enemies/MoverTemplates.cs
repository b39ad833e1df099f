using Vinedash.Engine;

namespace Vinedash.Game.Actors.Enemies;

/// <summary>
/// Object templates of the enemies that hop, fly, throw or follow a path: the hopper, the flier, the thrower and the
/// path flier. Each hurts on contact (<see cref="GiveDamageToPlayer"/>), dies to a stomp or a fireball
/// (<see cref="Beetle"/> and <see cref="Health"/>) and falls out of the level when it dies (<see cref="FallDown"/>).
/// Each stands with its feet on its object's position; a template is placed at the middle of a map cell.
/// </summary>
public static class MoverTemplates
{
    public const string HOPPER = "EnemyHopper";
    public const string FLIER = "EnemyFlier";
    public const string THROWER = "EnemyThrower";
    public const string PATROL = "EnemyPatrol";
    public const string BAT = "EnemyBat";

    public const float HopperCooldown = 1.4f;
    public const float HopperSight = 6f;
    public const float FlierSpeed = 2.5f;
    public const float FlierReach = 6.5f;
    public const float ThrowerRate = 2.5f;
    public const float PatrolSpeed = 2f;
    public const float DeathFallSpeed = 10f;
    /// <summary>The bat hangs with its claws at the top of its cell: its picture (12 px, centred) is lifted 2 px.</summary>
    public const float BatHang = 2f / 16f;

    private static readonly Vector2 BodySize = new(0.8f, 0.8f);

    /// <summary>Hops left and right on the spot, then at the player once it sees it.</summary>
    public static Template Hopper()
    {
        var controller = HopperLook("hopper", "hopper");
        return new Template(HOPPER, go =>
        {
            Body(go, TemplateArt.Sprite("hopper_idle_0"), controller, flipX: false, BodySize);
            Walker(go);
            var jump = go.AddComponent<SimpleJump>();
            jump.coolDownToJump = HopperCooldown;
            jump.raycastLenght = HopperSight;
            Mortal(go, health: 1);
        });
    }

    /// <summary>Flies straight at a player who comes near.</summary>
    public static Template Flier()
    {
        var controller = FlierLook("flier", "flier");
        return new Template(FLIER, go =>
        {
            // The look faces left at a positive scale: the flier turns by its scale towards the player.
            Body(go, TemplateArt.Sprite("flier_fly_0"), controller, flipX: true, new Vector2(0.8f, 0.6f), lift: 0.2f);
            var fly = go.AddComponent<MagnetFly>();
            fly.MoveSpeed = FlierSpeed;
            fly.MinDist = FlierReach;
            // Short enough that it reaches the player's body before it halts: its touch hurts.
            fly.checkDistance = 0.25f;
            Mortal(go, health: 1);
        });
    }

    /// <summary>Stands its ground and throws a rock at the player's side every few seconds.</summary>
    public static Template Thrower()
    {
        var controller = ThrowerLook("thrower", "thrower");
        return new Template(THROWER, go =>
        {
            Body(go, TemplateArt.Sprite("thrower_idle_0"), controller, flipX: true, BodySize);
            Walker(go);
            var throwPoint = Child(go, "ThrowPoint", new Vector3(-0.4f, 0.55f, 0f));
            var thrower = go.AddComponent<ThrowAttackAI>();
            thrower.FireRate = ThrowerRate;
            thrower.Projectile = ProjectileTemplates.Rock;
            thrower.spawnPoint = throwPoint;
            thrower.ThrowAlongFacing = true;
            thrower.TurnsToPlayer = true;
            Mortal(go, health: 1);
        });
    }

    /// <summary>Flies back and forth along a path (4 units to its left unless the map draws one).</summary>
    public static Template Patrol()
    {
        var controller = FlierLook("patrol", "patrol");
        return new Template(PATROL, go =>
        {
            Body(go, TemplateArt.Sprite("patrol_fly_0"), controller, flipX: false, new Vector2(0.8f, 0.8f), lift: 0.05f);
            var path = go.AddComponent<PathMovement>();
            path.Path = new List<Vector3> { Vector3.Zero, new(-4f, 0f, 0f) };
            path.LoopPath = false;
            path.Speed = PatrolSpeed;
            path.Delays = new List<float> { 0.3f, 0.3f };
            path._flip = true;
            Mortal(go, health: 1);
        });
    }

    /// <summary>The caverns' bat (world 2 puts it where the maps place a flier): hangs under a ceiling, shivers when
    /// the player passes below, dives through where the player was and climbs back.</summary>
    public static Template Bat()
    {
        var controller = BatLook();
        return new Template(BAT, go =>
        {
            // Centred on its object: the body box and the pictures (pivot centre) share the middle.
            Body(go, TemplateArt.Sprite("bat_roost_0"), controller, flipX: false, new Vector2(0.8f, 0.6f), lift: -0.3f);
            go.AddComponent<BatSwoop>().HangLift = BatHang;
            Mortal(go, health: 1);
        });
    }

    // ---- looks ----

    internal static AnimatorController BatLook()
    {
        var controller = new AnimatorController("bat");
        var layer = controller.BaseLayer;
        var roost = TemplateArt.AddClipState(layer, "roost", "bat_roost");
        var shiver = TemplateArt.AddClipState(layer, "shiver", "bat_shiver");
        var fly = TemplateArt.AddClipState(layer, "fly", "bat_fly");
        var dead = TemplateArt.AddClipState(layer, "dead", "bat_dead");
        controller.AddParameter(BatSwoop.AWAKE_PARAMETER, AnimatorControllerParameterType.Bool);
        controller.AddParameter(BatSwoop.FLYING_PARAMETER, AnimatorControllerParameterType.Bool);
        controller.AddParameter(EnemyTemplates.DIE_PARAMETER, AnimatorControllerParameterType.Bool);
        layer.AddAnyStateTransition(dead).When(EnemyTemplates.DIE_PARAMETER, AnimatorConditionMode.If);
        roost.AddTransition(shiver).When(BatSwoop.AWAKE_PARAMETER, AnimatorConditionMode.If);
        shiver.AddTransition(fly).When(BatSwoop.FLYING_PARAMETER, AnimatorConditionMode.If);
        fly.AddTransition(roost).When(BatSwoop.FLYING_PARAMETER, AnimatorConditionMode.IfNot);
        layer.DefaultState = roost;
        return controller;
    }

    internal static AnimatorController HopperLook(string name, string prefix)
    {
        var controller = new AnimatorController(name);
        var layer = controller.BaseLayer;
        var idle = TemplateArt.AddClipState(layer, "idle", prefix + "_idle");
        var jump = TemplateArt.AddClipState(layer, "jump", prefix + "_jump");
        var dead = TemplateArt.AddClipState(layer, "dead", prefix + "_dead");
        controller.AddParameter(SimpleJump.JUMP_PARAMETER, AnimatorControllerParameterType.Bool);
        controller.AddParameter(EnemyTemplates.DIE_PARAMETER, AnimatorControllerParameterType.Bool);
        layer.AddAnyStateTransition(dead).When(EnemyTemplates.DIE_PARAMETER, AnimatorConditionMode.If);
        idle.AddTransition(jump).When(SimpleJump.JUMP_PARAMETER, AnimatorConditionMode.If);
        jump.AddTransition(idle).When(SimpleJump.JUMP_PARAMETER, AnimatorConditionMode.IfNot);
        layer.DefaultState = idle;
        return controller;
    }

    internal static AnimatorController FlierLook(string name, string prefix)
    {
        var controller = new AnimatorController(name);
        var layer = controller.BaseLayer;
        var fly = TemplateArt.AddClipState(layer, "fly", prefix + "_fly");
        var dead = TemplateArt.AddClipState(layer, "dead", prefix + "_dead");
        controller.AddParameter(EnemyTemplates.DIE_PARAMETER, AnimatorControllerParameterType.Bool);
        layer.AddAnyStateTransition(dead).When(EnemyTemplates.DIE_PARAMETER, AnimatorConditionMode.If);
        layer.DefaultState = fly;
        return controller;
    }

    internal static AnimatorController ThrowerLook(string name, string prefix)
    {
        var controller = new AnimatorController(name);
        var layer = controller.BaseLayer;
        var idle = TemplateArt.AddClipState(layer, "idle", prefix + "_idle");
        var attack = TemplateArt.AddClipState(layer, "attack", prefix + "_throw");
        var dead = TemplateArt.AddClipState(layer, "dead", prefix + "_dead");
        controller.AddParameter(ThrowAttackAI.ATTACK_PARAMETER, AnimatorControllerParameterType.Trigger);
        controller.AddParameter(EnemyTemplates.DIE_PARAMETER, AnimatorControllerParameterType.Bool);
        layer.AddAnyStateTransition(dead).When(EnemyTemplates.DIE_PARAMETER, AnimatorConditionMode.If);
        idle.AddTransition(attack).When(ThrowAttackAI.ATTACK_PARAMETER, AnimatorConditionMode.If);
        attack.AddTransition(idle).AfterExitTime(1f);
        layer.DefaultState = idle;
        return controller;
    }

    // ---- parts ----

    // Layer, tag, look and trigger body shared by these enemies.
    internal static void Body(GameObject go, Sprite sprite, AnimatorController animator, bool flipX, Vector2 size, float lift = 0f)
    {
        go.Layer = EnemyTemplates.ENEMIES_LAYER;
        go.Tag = "Enemy";
        TemplateArt.Dress(go, sprite, TemplateArt.ACTOR_ORDER, animator, flipX);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.Offset = new Vector2(0f, lift + size.Y / 2f);
        box.IsTrigger = true;
    }

    internal static void Walker(GameObject go)
    {
        var controller = go.AddComponent<CharacterController2D>();
        controller.PlatformMask = LayerMask.GetMask("Platforms");
        go.AddComponent<SlopeFeet>();
    }

    // Contact damage, a stomp that costs hit points, the hit points and the fall after death.
    internal static Health Mortal(GameObject go, int health, bool boss = false)
    {
        var h = go.AddComponent<Health>();
        h.InitialHealth = health;
        h.isBoss = boss;
        var stomp = go.AddComponent<Beetle>();
        stomp.PlayerMask = LayerMask.GetMask("Player");
        stomp.DamagePerStomp = 1;
        go.AddComponent<GiveDamageToPlayer>().DamageToGive = 10;
        go.AddComponent<FallDown>().speedFall = DeathFallSpeed;
        return h;
    }

    internal static Transform Child(GameObject go, string name, Vector3 localPosition)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(go.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = localPosition;
        return child.Transform;
    }
}

using Vinedash.Engine;

namespace Vinedash.Game.Actors.Enemies;

/// <summary>
/// Object templates of the walking enemies: the walker (dies to one stomp), the snail (shell, kick, slide), the
/// beetle (two stomps) and the desert's scorpion (stings ahead after a wind-up; one stomp). Each stands with its feet on its object's position: the template is placed at the middle
/// of a map cell and drops onto the ground below on its first frame.
/// </summary>
public static class EnemyTemplates
{
    public const string WALKER = "EnemyWalker";
    public const string SNAIL = "EnemySnail";
    public const string BEETLE = "EnemyBeetle";
    public const string SCORPION = "EnemyScorpion";

    public const int ENEMIES_LAYER = 12;
    public const string DIE_PARAMETER = "Die";

    public const float WalkerSpeed = 1.5f;
    public const float SnailSpeed = 1.5f;
    public const float ShellSpeed = 9f;
    public const float BeetleSpeed = 1.2f;
    public const float ScorpionSpeed = 1.4f;
    /// <summary>Damage of one contact: the player's full hit points, so a touch costs the small form its life
    /// (a bigger form only drops to the small one).</summary>
    public static readonly int ContactDamage = PlayerTuning.Shipped.MaxHealth;
    /// <summary>Upward speed a stomp gives the stomper with the jump button up: the feet bounce about 2.5 tiles
    /// above the enemy, however fast the fall was.</summary>
    public const float StompBounce = 14f;
    /// <summary>Upward speed of the bounce with the jump button held: the jump's own, so the bounce rises as a full
    /// jump does (about 4.2 tiles from where the stomp lands), and letting go of the button cuts it as it cuts a jump.</summary>
    public static readonly float StompBounceHeld = PlayerTuning.Shipped.JumpMagnitude;

    private static readonly Vector2 BodySize = new(0.8f, 0.8f);

    /// <summary>A walker that hurts on contact and is squashed by one stomp.</summary>
    public static Template Walker()
    {
        var controller = new AnimatorController("walker");
        var walk = TemplateArt.AddClipState(controller.BaseLayer, "walk", "walker_walk");
        var dead = TemplateArt.AddClipState(controller.BaseLayer, "dead", "walker_squashed");
        controller.AddParameter(DIE_PARAMETER, AnimatorControllerParameterType.Bool);
        controller.AddParameter(SimpleWalk.SPEED_PARAMETER, AnimatorControllerParameterType.Float);
        controller.BaseLayer.AddAnyStateTransition(dead).When(DIE_PARAMETER, AnimatorConditionMode.If);
        controller.BaseLayer.DefaultState = walk;
        return new Template(WALKER, go =>
        {
            Body(go, TemplateArt.Sprite("walker_walk_0"), controller, WalkerSpeed);
            Stompable(go, hitPoints: 1);
        });
    }

    /// <summary>A beetle: two stomps to beat.</summary>
    public static Template BeetleTemplate()
    {
        var controller = new AnimatorController("beetle");
        var walk = TemplateArt.AddClipState(controller.BaseLayer, "walk", "beetle_walk");
        var dead = TemplateArt.AddClipState(controller.BaseLayer, "dead", "beetle_dead");
        controller.AddParameter(DIE_PARAMETER, AnimatorControllerParameterType.Bool);
        controller.AddParameter(SimpleWalk.SPEED_PARAMETER, AnimatorControllerParameterType.Float);
        controller.BaseLayer.AddAnyStateTransition(dead).When(DIE_PARAMETER, AnimatorConditionMode.If);
        controller.BaseLayer.DefaultState = walk;
        return new Template(BEETLE, go =>
        {
            Body(go, TemplateArt.Sprite("beetle_walk_0"), controller, BeetleSpeed);
            Stompable(go, hitPoints: 2);
        });
    }

    /// <summary>A scorpion: walks, stops to raise its tail when the player is close ahead, strikes a short reach in
    /// front, and dies to one stomp (no shell to kick).</summary>
    public static Template ScorpionTemplate()
    {
        var controller = new AnimatorController("scorpion");
        var layer = controller.BaseLayer;
        var walk = TemplateArt.AddClipState(layer, "walk", "scorpion_walk");
        var windUp = TemplateArt.AddClipState(layer, "windup", "scorpion_windup");
        var strike = TemplateArt.AddClipState(layer, "strike", "scorpion_strike");
        var dead = TemplateArt.AddClipState(layer, "dead", "scorpion_dead");
        controller.AddParameter(DIE_PARAMETER, AnimatorControllerParameterType.Bool);
        controller.AddParameter(SimpleWalk.SPEED_PARAMETER, AnimatorControllerParameterType.Float);
        controller.AddParameter(Scorpion.PHASE_PARAMETER, AnimatorControllerParameterType.Int);
        layer.AddAnyStateTransition(dead).When(DIE_PARAMETER, AnimatorConditionMode.If);
        walk.AddTransition(windUp).When(Scorpion.PHASE_PARAMETER, AnimatorConditionMode.Equals, (int)Scorpion.Phase.WindingUp);
        windUp.AddTransition(strike).When(Scorpion.PHASE_PARAMETER, AnimatorConditionMode.Equals, (int)Scorpion.Phase.Striking);
        // Lowering the tail shows the wind-up's picture again, then it walks.
        strike.AddTransition(windUp).When(Scorpion.PHASE_PARAMETER, AnimatorConditionMode.Equals, (int)Scorpion.Phase.Recovering);
        windUp.AddTransition(walk).When(Scorpion.PHASE_PARAMETER, AnimatorConditionMode.Equals, (int)Scorpion.Phase.Walking);
        layer.DefaultState = walk;
        return new Template(SCORPION, go =>
        {
            Body(go, TemplateArt.Sprite("scorpion_walk_0"), controller, ScorpionSpeed);
            // Like the snail it patrols from the start and keeps to its ledge or dune.
            var walker = go.GetComponent<SimpleWalk>();
            walker.AvoidFalling = true;
            Stompable(go, hitPoints: 1);
            go.AddComponent<Scorpion>().Damage = ContactDamage;
        });
    }

    /// <summary>A snail: walks, hides in its shell when stomped, slides when kicked. It hurts through its own contact rules.</summary>
    public static Template SnailTemplate()
    {
        var controller = new AnimatorController("snail");
        var layer = controller.BaseLayer;
        var walk = TemplateArt.AddClipState(layer, "walk", "snail_walk");
        var shell = TemplateArt.AddClipState(layer, "shell", "snail_shell");
        var spin = TemplateArt.AddClipState(layer, "spin", "snail_spin");
        controller.AddParameter(Snail.IDLE_PARAMETER, AnimatorControllerParameterType.Bool);
        controller.AddParameter(SimpleWalk.SPEED_PARAMETER, AnimatorControllerParameterType.Float);
        layer.AddAnyStateTransition(walk).When(Snail.IDLE_PARAMETER, AnimatorConditionMode.IfNot);
        layer.AddAnyStateTransition(spin).When(Snail.IDLE_PARAMETER, AnimatorConditionMode.If).When(SimpleWalk.SPEED_PARAMETER, AnimatorConditionMode.Greater, 0.5f);
        layer.AddAnyStateTransition(shell).When(Snail.IDLE_PARAMETER, AnimatorConditionMode.If).When(SimpleWalk.SPEED_PARAMETER, AnimatorConditionMode.Less, 0.5f);
        layer.DefaultState = walk;
        return new Template(SNAIL, go =>
        {
            Body(go, TemplateArt.Sprite("snail_walk_0"), controller, SnailSpeed);
            // The waiting rule sets the walker's speed every frame, which would move a shell and slow a kicked one.
            var walk = go.GetComponent<SimpleWalk>();
            walk.waitingPlayer = false;
            // Walking from the start of the level, a snail would otherwise step off its ledge long before the player
            // arrives; it turns at ledges instead. A kicked shell no longer does (Dash switches this off).
            walk.AvoidFalling = true;
            var snail = go.AddComponent<Snail>();
            snail.PlayerMask = LayerMask.GetMask("Player");
            snail.normalSpeed = SnailSpeed;
            snail.dashSpeed = ShellSpeed;
            snail.InitialHealth = 1;
            snail.DamageToGive = ContactDamage;
            snail.KnockbackForce = StompBounce;
            snail.HeldBounce = StompBounceHeld;
        });
    }

    // Layer, look, trigger body, controller and walker shared by every walking enemy. Enemies start walking left,
    // towards the player coming from the start of the level; the art faces right, so it is mirrored.
    private static void Body(GameObject go, Sprite sprite, AnimatorController animator, float speed)
    {
        go.Layer = ENEMIES_LAYER;
        go.Tag = "Enemy";
        TemplateArt.Dress(go, sprite, TemplateArt.ACTOR_ORDER, animator, flipX: true);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = BodySize;
        box.Offset = new Vector2(0f, BodySize.Y / 2f);
        box.IsTrigger = true;
        var controller = go.AddComponent<CharacterController2D>();
        controller.PlatformMask = LayerMask.GetMask("Platforms");
        var walk = go.AddComponent<SimpleWalk>();
        walk.Speed = speed;
        walk.GoesRightInitially = false;
        walk.AvoidFalling = false;
        // Enemies wait until the player comes within a view width, so they meet the player where the level puts them.
        walk.waitingPlayer = true;
        // The ledge probe starts just ahead of the body, a little under its feet.
        walk.HoleDetectionOffset = new Vector3(0.05f, 0.45f, 0f);
        walk.HoleDetectionRaycastLength = 1f;
        // A killed enemy falls through the level, a live one may walk off its edge: either is removed below it.
        go.AddComponent<RemoveBelowLevel>();
        go.AddComponent<SlopeFeet>();
    }

    // Hit points, a stomp that takes one of them and bounces the player, and the touch that hurts.
    private static void Stompable(GameObject go, int hitPoints)
    {
        go.AddComponent<Health>().InitialHealth = hitPoints;
        var beetle = go.AddComponent<Beetle>();
        beetle.PlayerMask = LayerMask.GetMask("Player");
        beetle.DamagePerStomp = 1;
        beetle.KnockbackForce = StompBounce;
        beetle.HeldBounce = StompBounceHeld;
        go.AddComponent<GiveDamageToPlayer>().DamageToGive = ContactDamage;
    }
}

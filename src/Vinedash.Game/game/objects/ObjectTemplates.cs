using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Actors.Enemies;

namespace Vinedash.Game.Objects;

/// <summary>
/// Object templates of the blocks, the items they release, the loose pickups, the crumbling platform and the inert
/// markers. Blocks are drawn in their world's style (sprites "w{n}_brick", "w{n}_bonus", ...); items look the same
/// everywhere. Solid shapes sit on "Platforms"; the zones that notice a bump from below or a player standing on a
/// platform are <see cref="ContactSensor"/> children on "Triggers".
/// </summary>
public static class ObjectTemplates
{
    public const string BRICK = "Brick";
    public const string BRICK_COIN = "BrickCoin";
    public const string BRICK_STAR = "BrickStar";
    public const string BONUS_COIN = "BonusCoin";
    public const string BONUS_STAR = "BonusStar";
    public const string BONUS_MUSHROOM = "BonusMushroom";
    public const string BONUS_FLOWER = "BonusFlower";
    public const string HIDDEN_BONUS_COIN = "HiddenBonusCoin";
    public const string HIDDEN_BONUS_MUSHROOM = "HiddenBonusMushroom";
    public const string COIN = "Coin";
    public const string STAR = "Star";
    public const string MUSHROOM = "Mushroom";
    public const string CRUMBLING_PLATFORM = "CrumblingPlatform";
    public const string HIDDEN_ENTER = "HiddenEnter";
    public const string HIDDEN_EXIT = "HiddenExit";

    public const int PLATFORMS_LAYER = 8;
    public const int ITEMS_LAYER = 10;

    /// <summary>Coins in a brick that releases coins.</summary>
    public const int BrickCoinHits = 5;
    public const float MushroomSpeed = 2.5f;
    public const float CrumbleStageSeconds = 0.35f;

    // The bump zone: a thin strip across the block's underside, reaching a little below it.
    private static readonly Vector2 BumpZoneOffset = new(0f, -0.5f);
    private static readonly Vector2 BumpZoneSize = new(0.9f, 0.1f);

    /// <summary>The items and effects a world's blocks use.</summary>
    public sealed class Kit
    {
        public Template Coin, Star, Mushroom, Flower, BreakEffect, Dust, CoinSparkle;
        public Sprite Brick, Used;
        public AnimatorController Bonus, Hidden, CoinSpin;
    }

    public static Kit MakeKit(int world)
    {
        string w = "w" + Math.Clamp(world, 1, 5);
        var sparkle = CoinSparkle();
        var kit = new Kit
        {
            CoinSparkle = sparkle,
            Coin = CoinItem("ItemCoin", sparkle),
            Star = StarTemplate("ItemStar"),
            Mushroom = MushroomTemplate("ItemMushroom"),
            Flower = FlowerTemplate("ItemFlower"),
            BreakEffect = BreakEffect(w),
            Dust = Dust(w),
            Brick = TemplateArt.Sprite(w + "_brick"),
            Used = TemplateArt.Sprite(w + "_bonus_used"),
        };
        kit.CoinSpin = TemplateArt.Looping("coin", "coin_spin");
        kit.Bonus = BonusController(w, hidden: false);
        kit.Hidden = BonusController(w, hidden: true);
        return kit;
    }

    /// <summary>A bonus block's look: its pulsing clip until the bool "Off" turns it to the used look. A hidden block shows nothing until then.</summary>
    private static AnimatorController BonusController(string w, bool hidden)
    {
        var controller = new AnimatorController(hidden ? w + "_hidden_bonus" : w + "_bonus");
        var layer = controller.BaseLayer;
        var on = hidden ? layer.AddState("hidden") : TemplateArt.AddClipState(layer, "on", w + "_bonus");
        var used = TemplateArt.AddClipState(layer, "used", w + "_bonus_used");
        controller.AddParameter(Block.OFF_PARAMETER, AnimatorControllerParameterType.Bool);
        layer.AddAnyStateTransition(used).When(Block.OFF_PARAMETER, AnimatorConditionMode.If);
        layer.AddAnyStateTransition(on).When(Block.OFF_PARAMETER, AnimatorConditionMode.IfNot);
        layer.DefaultState = on;
        return controller;
    }

    public static Template BlockTemplate(string name, Kit kit, Block.BLOCK_TYPE type, Block.ITEM_GENERATE_TYPE item, int hits, bool hidden = false)
    {
        return new Template(name, go =>
        {
            go.Layer = PLATFORMS_LAYER;
            var renderer = go.AddComponent<SpriteRenderer>();
            renderer.SortingOrder = TemplateArt.BLOCK_ORDER;
            if (type == Block.BLOCK_TYPE.BONUS_BLOCK)
            {
                renderer.Sprite = hidden ? null : TemplateArt.Sprite(kit.Bonus.Name + "_0");
                go.AddComponent<Animator>().Controller = hidden ? kit.Hidden : kit.Bonus;
            }
            else renderer.Sprite = kit.Brick;
            go.AddComponent<BoxCollider2D>().Size = Vector2.One;
            var block = go.AddComponent<Block>();
            block.currentBlockType = type;
            block.currentItemGenerateType = item;
            block.NumberOfAllowedHits = hits;
            block.blockSprite = new[] { kit.Brick, kit.Brick, kit.Brick };
            block.blockSpriteOff = new[] { kit.Used, kit.Used, kit.Used };
            block.itemGenerate = new[] { kit.Coin, kit.Star, kit.Mushroom, kit.Flower };
            block.effectGenerateArr = new[] { kit.BreakEffect, kit.BreakEffect, kit.BreakEffect };
            block.rockObj = kit.Dust;
            ContactSensor.Attach(go, BumpZoneOffset, BumpZoneSize);
        });
    }

    /// <summary>A coin released by a block: it spins and shows the sparkle when taken (it is never taken: its collider stays off).</summary>
    public static Template CoinItem(string name, Template sparkle)
    {
        var spin = TemplateArt.Looping("coin", "coin_spin");
        return new Template(name, go =>
        {
            go.Layer = ITEMS_LAYER;
            TemplateArt.Dress(go, TemplateArt.Sprite("coin_0"), TemplateArt.ITEM_ORDER, spin);
            var box = go.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(0.75f, 0.75f);
            box.IsTrigger = true;
            go.AddComponent<Coin>().Effect = sparkle;
        });
    }

    /// <summary>Turns the level's coin look (its sprite and trigger) into a coin the player takes.</summary>
    public static void MakePickupCoin(GameObject go, Template sparkle, AnimatorController spin)
    {
        if (go.GetComponent<SpriteRenderer>() == null) TemplateArt.Dress(go, TemplateArt.Sprite("coin_0"), TemplateArt.ITEM_ORDER);
        if (go.GetComponent<Animator>() == null && spin != null) go.AddComponent<Animator>().Controller = spin;
        if (go.GetComponent<Collider2D>() == null)
        {
            var box = go.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(0.75f, 0.75f);
            box.IsTrigger = true;
        }
        go.Layer = ITEMS_LAYER;
        go.AddComponent<Coin>().Effect = sparkle;
    }

    public static Template StarTemplate(string name)
    {
        var look = TemplateArt.Looping("star", "star");
        return new Template(name, go =>
        {
            Item(go, TemplateArt.Sprite("star_0"), look);
            go.AddComponent<Star>();
        });
    }

    public static Template FlowerTemplate(string name)
    {
        var look = TemplateArt.Looping("flower", "flower");
        return new Template(name, go =>
        {
            Item(go, TemplateArt.Sprite("flower_0"), look);
            go.AddComponent<Flower>();
        });
    }

    /// <summary>The walking mushroom: a character of its own that turns at walls and walks off ledges.</summary>
    public static Template MushroomTemplate(string name)
    {
        return new Template(name, go =>
        {
            Item(go, TemplateArt.Sprite("mushroom"), null);
            var controller = go.AddComponent<CharacterController2D>();
            controller.PlatformMask = LayerMask.GetMask("Platforms");
            var mushroom = go.AddComponent<Mushroom>();
            mushroom.Speed = MushroomSpeed;
            mushroom.GoesRightInitially = true;
            mushroom.AvoidFalling = false;
            mushroom.HoleDetectionOffset = new Vector3(0.05f, 0.05f, 0f);
            go.AddComponent<RemoveBelowLevel>();
        });
    }

    private static void Item(GameObject go, Sprite sprite, AnimatorController look)
    {
        go.Layer = ITEMS_LAYER;
        TemplateArt.Dress(go, sprite, TemplateArt.ITEM_ORDER, look);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.9f, 0.9f);
        box.IsTrigger = true;
    }

    /// <summary>The crumbling platform: half a tile thick at the top of its cell; standing on it starts the crumble.</summary>
    public static Template CrumblingPlatform()
    {
        var frames = new[] { TemplateArt.Sprite("crumble_0"), TemplateArt.Sprite("crumble_1"), TemplateArt.Sprite("crumble_2") };
        return new Template(CRUMBLING_PLATFORM, go =>
        {
            go.Layer = PLATFORMS_LAYER;
            var art = new GameObject("Art");
            art.Transform.SetParent(go.Transform, worldPositionStays: false);
            art.Transform.LocalPosition = new Vector3(0f, 0.25f, 0f);
            TemplateArt.Dress(art, frames[0], TemplateArt.BLOCK_ORDER);
            var box = go.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(1f, 0.5f);
            box.Offset = new Vector2(0f, 0.25f);
            var stand = go.AddComponent<StandBlock>();
            stand.frame = frames;
            stand._timeToBreak = CrumbleStageSeconds;
            go.AddComponent<UsedUpPlatform>();
            ContactSensor.Attach(go, new Vector2(0f, 0.55f), new Vector2(0.9f, 0.1f));
        });
    }

    public static Template Marker(string name, HiddenObject.TYPE type)
        => new(name, go => go.AddComponent<HiddenObject>().currentType = type);

    /// <summary>Four pieces of the block bursting up and out from where the block was. The effect is created 2.5 units
    /// above the block, so its pieces start 2.5 units below the effect's own position.</summary>
    public static Template BreakEffect(string w)
    {
        var pieces = new[] { TemplateArt.Sprite(w + "_break_piece_0"), TemplateArt.Sprite(w + "_break_piece_1"), TemplateArt.Sprite(w + "_break_piece_2"), TemplateArt.Sprite(w + "_break_piece_3") };
        var velocities = new[] { new Vector2(-3f, 9f), new Vector2(3f, 9f), new Vector2(-2.5f, 6f), new Vector2(2.5f, 6f) };
        return new Template(w + "_BlockBreak", go => Debris.Build(go, pieces, new Vector2(0f, -2.5f), velocities, 1f, -35f, 540f));
    }

    /// <summary>A puff of two small pieces where an item comes out of a block.</summary>
    public static Template Dust(string w)
    {
        var pieces = new[] { TemplateArt.Sprite(w + "_break_piece_0"), TemplateArt.Sprite(w + "_break_piece_3") };
        var velocities = new[] { new Vector2(-1.5f, 3f), new Vector2(1.5f, 3f) };
        return new Template(w + "_ItemDust", go => Debris.Build(go, pieces, new Vector2(0f, 0.4f), velocities, 0.25f, -20f, 0f));
    }

    /// <summary>A little coin rising where a coin was taken.</summary>
    public static Template CoinSparkle()
    {
        var sprite = new[] { TemplateArt.Sprite("coin_small") };
        return new Template("CoinSparkle", go => Debris.Build(go, sprite, Vector2.Zero, new[] { new Vector2(0f, 4f) }, 0.3f, 0f, 0f));
    }
}

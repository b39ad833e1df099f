/*
 * Fills the template catalogue with blocks, pickups, platforms and markers, and builds the
 * per-world kits that blocks and coins draw on. EnsureRegistered is the way in: its first call
 * runs Register, which hands over a factory for each name rather than a finished template. When a
 * block or coin factory later runs with a look, KitOf finds or makes the kit of that look's world,
 * so blocks and coins of one world share their items, effects and animators.
 */
using Vinedash.Engine;
using Vinedash.Game.Actors.Enemies;
using Vinedash.Game.Levels;

namespace Vinedash.Game.Objects;

/// <summary>Registers the templates of blocks, pickups, the crumbling platform and the markers under their tile catalogue names.</summary>
public static class ObjectCatalog
{
    /// <summary>
    /// Keyed by the world number as given, while MakeKit clamps its sprite prefix to 1 to 5: world
    /// 7 gets an entry of its own, drawn as "w5". Touch it only under _lock.
    /// </summary>
    private static readonly Dictionary<int, ObjectTemplates.Kit> _kits = new();
    private static readonly object _lock = new();

    private static int _registered;

    /// <summary>Registers the templates once per process (later calls do nothing).</summary>
    public static void EnsureRegistered()
    {
        // Exchange sets the flag and returns its old value in one atomic step, so of two threads
        // arriving together only one sees 0 and registers.
        if (Interlocked.Exchange(ref _registered, 1) == 1) return;
        Register();
    }

    private static void Register()
    {
        lock (_lock) _kits.Clear();
        Block(ObjectTemplates.BRICK, Objects.Block.BLOCK_TYPE.DESTROYABLE_BLOCK, Objects.Block.ITEM_GENERATE_TYPE.NONE, 1);
        Block(ObjectTemplates.BRICK_COIN, Objects.Block.BLOCK_TYPE.DESTROYABLE_BLOCK, Objects.Block.ITEM_GENERATE_TYPE.COIN, ObjectTemplates.BrickCoinHits);
        Block(ObjectTemplates.BRICK_STAR, Objects.Block.BLOCK_TYPE.DESTROYABLE_BLOCK, Objects.Block.ITEM_GENERATE_TYPE.STAR, 1);
        Block(ObjectTemplates.BONUS_COIN, Objects.Block.BLOCK_TYPE.BONUS_BLOCK, Objects.Block.ITEM_GENERATE_TYPE.COIN, 1);
        Block(ObjectTemplates.BONUS_STAR, Objects.Block.BLOCK_TYPE.BONUS_BLOCK, Objects.Block.ITEM_GENERATE_TYPE.STAR, 1);
        Block(ObjectTemplates.BONUS_MUSHROOM, Objects.Block.BLOCK_TYPE.BONUS_BLOCK, Objects.Block.ITEM_GENERATE_TYPE.MUSHROOM, 1);
        Block(ObjectTemplates.BONUS_FLOWER, Objects.Block.BLOCK_TYPE.BONUS_BLOCK, Objects.Block.ITEM_GENERATE_TYPE.FLOWER, 1);
        // Hidden blocks show no sprite and use the kit's Hidden animator until "Off" is set.
        Block(ObjectTemplates.HIDDEN_BONUS_COIN, Objects.Block.BLOCK_TYPE.BONUS_BLOCK, Objects.Block.ITEM_GENERATE_TYPE.COIN, 1, hidden: true);
        Block(ObjectTemplates.HIDDEN_BONUS_MUSHROOM, Objects.Block.BLOCK_TYPE.BONUS_BLOCK, Objects.Block.ITEM_GENERATE_TYPE.MUSHROOM, 1, hidden: true);

        TemplateCatalog.Register(ObjectTemplates.STAR, _ => ObjectTemplates.StarTemplate(ObjectTemplates.STAR));
        TemplateCatalog.Register(ObjectTemplates.MUSHROOM, _ => ObjectTemplates.MushroomTemplate(ObjectTemplates.MUSHROOM));
        TemplateCatalog.Register(ObjectTemplates.CRUMBLING_PLATFORM, _ => ObjectTemplates.CrumblingPlatform());
        TemplateCatalog.Register(ObjectTemplates.HIDDEN_ENTER, _ => ObjectTemplates.Marker(ObjectTemplates.HIDDEN_ENTER, HiddenObject.TYPE.ENTER));
        TemplateCatalog.Register(ObjectTemplates.HIDDEN_EXIT, _ => ObjectTemplates.Marker(ObjectTemplates.HIDDEN_EXIT, HiddenObject.TYPE.EXIT));

        FixtureTemplates.Register();
        VolumeTemplates.Register();

        // The level loader gives coins their look and trigger; the pickup rules and the spin come from here.
        TemplateCatalog.Extend(ObjectTemplates.COIN, (go, look) =>
        {
            // MakePickupCoin adds a sprite, animator or collider only where the object lacks one,
            // so what the loader set stays.
            var kit = KitOf(look);
            ObjectTemplates.MakePickupCoin(go, kit.CoinSparkle, kit.CoinSpin);
        });
    }

    private static void Block(string name, Block.BLOCK_TYPE type, Block.ITEM_GENERATE_TYPE item, int hits, bool hidden = false)
        => TemplateCatalog.Register(name, look => ObjectTemplates.BlockTemplate(name, KitOf(look), type, item, hits, hidden));

    private static ObjectTemplates.Kit KitOf(WorldLook look)
    {
        int world = look?.World ?? 1;
        lock (_lock)
        {
            // Building inside the lock keeps two threads from making separate kits for one world.
            if (!_kits.TryGetValue(world, out var kit)) _kits[world] = kit = ObjectTemplates.MakeKit(world);
            return kit;
        }
    }
}

/*
 * Drives a Block by real jumps in a small headless world and checks what the hits release, spend,
 * bounce or break. BlockOverPlayer builds the floor, the player and one block, and JumpInto
 * performs one complete hit, so a test alternates hits with checks on the block, the player and
 * the coin count. Things that last a few frames, such as a coin or a bounce, are recorded by
 * handlers on the host's FrameEnded event, because they are over when a jump returns. Coin totals
 * are compared with absolute numbers, so the static count in GameManager has to be zero when a
 * test begins.
 */
using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Actors.Enemies;
using Vinedash.Game.Objects;
using Vinedash.Game.Tests.Enemies;

namespace Vinedash.Game.Tests.Objects;

public class BlockTests
{
    // Floor top at 0; the block sits in row 2 (bottom at 2), the player stands under it.
    private static (PlayWorld world, Block block) BlockOverPlayer(Block.BLOCK_TYPE type, Block.ITEM_GENERATE_TYPE item, int hits)
    {
        var world = new PlayWorld();
        world.Ground(-20, -1, 60);
        world.AddPlayer(5, 0);
        var block = world.Place(ObjectTemplates.BlockTemplate("TestBlock", world.Kit, type, item, hits), 5, 2).GetComponent<Block>();
        // Lets the player settle on the floor and the block start up before a test records its
        // rest position.
        world.Step(5);
        return (world, block);
    }

    // One full jump into the block from standing under it, back to the ground.
    private static void JumpInto(PlayWorld world)
    {
        // The jump has to start from the ground, so any earlier fall is waited out first.
        world.StepUntil(() => world.PlayerController.State.IsGrounded, 120);
        world.Player.StartJump();
        // Waits for the rise to end before looking for the ground again; otherwise the grounded
        // state from before take-off could satisfy the next wait at once.
        world.StepUntil(() => world.PlayerController.Velocity.Y <= 0, 120);
        world.StepUntil(() => world.PlayerController.State.IsGrounded, 120);
        // Leaves time after the landing for the block's bounce and a released coin's flight to
        // finish, so the checks that follow see a settled world.
        world.Step(20);
    }

    [Fact]
    public void ACoinBlockReleasesExactlyItsAllowedCoinsAndThenIgnoresHits()
    {
        var (world, block) = BlockOverPlayer(Block.BLOCK_TYPE.BONUS_BLOCK, Block.ITEM_GENERATE_TYPE.COIN, 3);
        using var _ = world;
        var animator = block.GetComponent<Animator>();
        var rest = block.Transform.Position;
        int coinsSeen = 0;
        // A coin is in the scene for several frames, so its instance id is remembered and it is
        // counted once.
        var seen = new HashSet<int>();
        // Runs at the end of every frame, which catches coins that have appeared and gone again
        // within a single jump.
        world.Host.FrameEnded += () =>
        {
            foreach (var coin in SceneObject.FindObjectsOfType<Coin>())
            {
                Assert.False(coin.GetComponent<Collider2D>().Enabled, "a released coin can never be taken");
                if (seen.Add(coin.InstanceId)) coinsSeen++;
            }
        };

        // Four hits on a block that allows three: the expected coins go 1, 2, 3, 3 and the hits
        // left 2, 1, 0, 0. The used look has to appear with the third hit, the one that spends the
        // last coin, not with the fourth.
        for (int hit = 1; hit <= 4; hit++)
        {
            JumpInto(world);
            int expected = Math.Min(hit, 3);
            Assert.Equal(expected, GameManager._gotCoin);
            Assert.Equal(expected, coinsSeen);
            Assert.Equal(3 - expected, block.numberOfHitsLeft);
            Assert.Equal(hit >= 3, animator.GetBool(Block.OFF_PARAMETER));
        }
        // Compared without a tolerance, so a bounce that left the block even slightly displaced
        // would fail here.
        Assert.Equal(rest, block.Transform.Position);
        Assert.Empty(SceneObject.FindObjectsOfType<Coin>());
    }

    /// <summary>
    /// Zero hits is the edge case of a block that is spent from the beginning: the used flag has to
    /// be set before any contact.
    /// </summary>
    [Fact]
    public void ABonusBlockWithoutHitsStartsUsedAndNeverReacts()
    {
        var (world, block) = BlockOverPlayer(Block.BLOCK_TYPE.BONUS_BLOCK, Block.ITEM_GENERATE_TYPE.MUSHROOM, 0);
        using var _ = world;
        Assert.True(block.GetComponent<Animator>().GetBool(Block.OFF_PARAMETER));
        var rest = block.Transform.Position;
        // Keeps the greatest height over all frames, since a bounce that had ended before JumpInto
        // returned would not show in the final position.
        float highest = rest.Y;
        world.Host.FrameEnded += () => highest = MathF.Max(highest, block.Transform.Position.Y);

        JumpInto(world);

        Assert.Equal(rest.Y, highest);
        Assert.Empty(SceneObject.FindObjectsOfType<Mushroom>());
    }

    /// <summary>
    /// With nothing to give, a hit costs nothing: after two bounces the count is still 1 and the
    /// block has not turned to its used look.
    /// </summary>
    [Fact]
    public void ABonusBlockWithoutAnItemBouncesOnEveryHitAndNeverSpends()
    {
        var (world, block) = BlockOverPlayer(Block.BLOCK_TYPE.BONUS_BLOCK, Block.ITEM_GENERATE_TYPE.NONE, 1);
        using var _ = world;
        var rest = block.Transform.Position;
        int bounces = 0;
        bool up = false;
        world.Host.FrameEnded += () =>
        {
            // Counts the moments when the block passes 0.05 above its rest height, not the frames
            // it spends there, so one bounce adds one however long it lasts.
            bool nowUp = block.Transform.Position.Y > rest.Y + 0.05f;
            if (nowUp && !up) bounces++;
            up = nowUp;
        };

        JumpInto(world);
        JumpInto(world);

        Assert.Equal(2, bounces);
        Assert.Equal(1, block.numberOfHitsLeft);
        Assert.Equal(rest, block.Transform.Position);
        Assert.False(block.GetComponent<Animator>().GetBool(Block.OFF_PARAMETER));
    }

    [Fact]
    public void BreakingABrickKnocksOffTheEnemyOnItAndRemovesTheBrick()
    {
        var (world, block) = BlockOverPlayer(Block.BLOCK_TYPE.DESTROYABLE_BLOCK, Block.ITEM_GENERATE_TYPE.NONE, 1);
        using var _ = world;
        world.Ground(3.5f, 3, 1); // a ledge keeping the walker from walking off at once
        var walker = world.Place(EnemyTemplates.Walker(), 5, 3);
        // A speed of zero holds the walker above the brick, so that the hit from below finds it
        // there.
        walker.GetComponent<SimpleWalk>().currentSpeed = 0;
        world.Step(10);
        // Taken before the hit, because the checks below go on asking about the object after the
        // brick has broken.
        var blockObject = block.GameObject;

        world.Player.StartJump();
        // Breaking has two stages: the brick is hidden at the hit, and its object is destroyed
        // within the 0.2 seconds waited for further down.
        world.StepUntil(() => !blockObject.GetComponent<SpriteRenderer>().Enabled, 60);

        Assert.True(PlayWorld.IsDead(walker));
        Assert.Equal(180f, walker.Transform.EulerAngles.Z, 3);
        world.Seconds(0.2f);
        Assert.True(blockObject.IsDestroyed);
    }

    /// <summary>
    /// Two coins and three hits: the first changes the picture while a coin is still left, the
    /// second pays the last coin, and the third neither pays nor breaks the brick.
    /// </summary>
    [Fact]
    public void ABrickWithCoinsTakesItsUsedLookAtTheFirstHitAndKeepsReleasing()
    {
        var (world, block) = BlockOverPlayer(Block.BLOCK_TYPE.DESTROYABLE_BLOCK, Block.ITEM_GENERATE_TYPE.COIN, 2);
        using var _ = world;
        var renderer = block.GetComponent<SpriteRenderer>();
        Assert.Same(world.Kit.Brick, renderer.Sprite);

        JumpInto(world);
        Assert.Same(world.Kit.Used, renderer.Sprite);
        JumpInto(world);
        JumpInto(world);

        Assert.Equal(2, GameManager._gotCoin);
        Assert.False(block.GameObject.IsDestroyed);
    }

    [Theory]
    [InlineData("Enemies", 0f)]   // something that is not the player walks into the zone
    [InlineData("Player", 1.3f)]  // the player, but too far to the side
    public void ATouchThatIsNotThePlayerRightBelowDoesNothing(string layer, float sideOffset)
    {
        var (world, block) = BlockOverPlayer(Block.BLOCK_TYPE.DESTROYABLE_BLOCK, Block.ITEM_GENERATE_TYPE.NONE, 1);
        using var _ = world;
        // Moves the real player far away, so that the body built below is the one thing touching
        // the brick's zone.
        world.PlacePlayer(-10, 0);
        // The box is 0.5 high around 1.8, so it covers 1.55 to 2.05 and overlaps the brick's
        // underside at 2. With an offset of 1.3 its width of 2.5 still reaches from 0.05 to 2.55
        // right of the brick's position: it touches, but its centre is too far aside. Zero gravity
        // keeps it there.
        new Template("Body", g =>
        {
            g.Layer = LayerMask.NameToLayer(layer);
            var box = g.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(2.5f, 0.5f);
            box.IsTrigger = true;
            g.AddComponent<CharacterController2D>().DefaultParameters.Gravity = 0;
        }).Instantiate(new Vector3(block.Transform.Position.X + sideOffset, 1.8f, 0));

        world.Step(5);

        Assert.True(block.GetComponent<SpriteRenderer>().Enabled);
        Assert.False(block.GameObject.IsDestroyed);

    }

    [Theory]
    [InlineData(Block.ITEM_GENERATE_TYPE.MUSHROOM)]
    [InlineData(Block.ITEM_GENERATE_TYPE.STAR)]
    [InlineData(Block.ITEM_GENERATE_TYPE.FLOWER)]
    public void AnItemCannotBeTakenWhileItRisesAndCanBeOnceItIsOut(Block.ITEM_GENERATE_TYPE item)
    {
        var (world, block) = BlockOverPlayer(Block.BLOCK_TYPE.BONUS_BLOCK, item, 1);
        using var _ = world;
        world.Player.StartJump();
        // The count reaches zero when the hit lands, which is the start of the item's rise, so its
        // collider must still be off.
        world.StepUntil(() => block.numberOfHitsLeft == 0, 60);
        // Searches all behaviours by type, so the same line finds whichever of the three items
        // this case releases.
        var released = SceneObject.FindObjectsOfType<Behaviour>().First(b => b is Mushroom or Star or Flower).GameObject;
        var collider = released.GetComponent<Collider2D>();
        Assert.False(collider.Enabled);

        // Put the player on the rising item: nothing happens until the rise ends.
        world.StepUntil(() => released.Transform.Position.Y > 2.6f, 10);
        // Skipped if the rise has already ended, because the item could then rightly be taken.
        // Gravity is switched off to keep the player on the item while it rises, and is set back
        // below.
        if (!collider.Enabled)
        {
            world.PlacePlayer(released.Transform.Position.X, released.Transform.Position.Y - 0.4f);
            world.PlayerController.DefaultParameters.Gravity = 0;
            Assert.True(released.ActiveSelf);
        }
        world.StepUntil(() => collider.Enabled, 30);
        // The block's top is at 3, so an item that is fully out has its centre half a unit higher.
        Assert.Equal(3.5f, released.Transform.Position.Y, 1);

        world.PlayerController.DefaultParameters.Gravity = -25;
        // The item may have moved since its rise ended, so the player is put on it afresh.
        world.PlacePlayer(released.Transform.Position.X, released.Transform.Position.Y - 0.4f);
        world.StepUntil(() => !released.ActiveSelf, 30);
        switch (item)
        {
            case Block.ITEM_GENERATE_TYPE.MUSHROOM: Assert.Equal(Player.STATE.MUSHROOM, world.Player.currentState); break;
            case Block.ITEM_GENERATE_TYPE.FLOWER: Assert.Equal(Player.STATE.FLOWER, world.Player.currentState); break;
            default: Assert.True(world.Player.hasShield); break;
        }
        Assert.True(block.GetComponent<Animator>().GetBool(Block.OFF_PARAMETER));
    }

    /// <summary>
    /// The neighbours stand directly beside the block in columns 4 and 6. A mushroom that took one
    /// of them for a wall while coming out would turn round and walk left.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AMushroomLeavesItsBlockWalkingRightWhateverItsNeighbours(bool brickLeft, bool brickRight)
    {
        var (world, block) = BlockOverPlayer(Block.BLOCK_TYPE.BONUS_BLOCK, Block.ITEM_GENERATE_TYPE.MUSHROOM, 1);
        using var _ = world;
        if (brickLeft) world.Place(ObjectTemplates.BlockTemplate("Left", world.Kit, Block.BLOCK_TYPE.DESTROYABLE_BLOCK, Block.ITEM_GENERATE_TYPE.NONE, 0), 4, 2);
        if (brickRight) world.Place(ObjectTemplates.BlockTemplate("Right", world.Kit, Block.BLOCK_TYPE.DESTROYABLE_BLOCK, Block.ITEM_GENERATE_TYPE.NONE, 0), 6, 2);
        world.Step(2);
        world.Player.StartJump();
        world.StepUntil(() => block.numberOfHitsLeft == 0, 60);
        var mushroom = SceneObject.FindObjectOfType<Mushroom>();
        // Out of the block, then on the bricks to its right (or off the block's right edge).
        world.StepUntil(() => mushroom.Transform.Position.X > block.Transform.Position.X + 1.2f || !mushroom.GameObject.ActiveSelf, 240);
        // The wait above also ends if the mushroom is taken, so the direction is what decides the
        // test, not how far it got.
        Assert.True(mushroom._direction.X > 0);
    }
}

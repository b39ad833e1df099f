/*
 * Checks how water, currents and the pool's banks act on the player and on enemies, using the pool
 * that PoolFixture cuts into the ground. A typical test puts the player's feet at a height, waits
 * until the water's rules apply, presses buttons and runs frames until some fact holds. The
 * conditions passed to Until often do double duty: they record peaks and extreme speeds on each
 * frame before they answer. Expected values come from the tuning constants, so most tests follow a
 * change of tuning, while a few heights are fixed ranges in tiles.
 */
using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Actors.Enemies;
using Vinedash.Game.Objects;

namespace Vinedash.Game.Tests.Volumes;

public class SwimmingTests
{
    /// <summary>
    /// The run speed on land, the base from which the swimming speeds are worked out.
    /// </summary>
    private static readonly float AirRunSpeed = PlayerTuning.Shipped.MaxSpeed;

    [Fact]
    public void ASwimmerRunsAtAboutHalfSpeedAndSinksNoFasterThanTheSinkSpeed()
    {
        using var pool = new PoolFixture();
        // The pool's floor is at -0.5, so the feet have two tiles to sink, time enough to reach
        // both limiting speeds.
        pool.PutPlayer(12, 1.5f);
        pool.Until(() => pool.InWater, what: "entering the water");
        pool.Press("right");
        float fastest = 0, fastestSink = 0;
        pool.Until(() =>
        {
            fastest = MathF.Max(fastest, pool.Controller.Velocity.X);
            // Downward speed is negative, so the fastest sink is the minimum.
            fastestSink = MathF.Min(fastestSink, pool.Controller.Velocity.Y);
            return pool.Controller.State.IsGrounded;
        }, what: "sinking to the pool's floor");

        // The range is wider below than above: the run may end a little short of the limit but
        // must not pass it.
        Assert.InRange(fastest, AirRunSpeed * VolumeTuning.SwimRunShare - 0.01f, AirRunSpeed * VolumeTuning.SwimRunShare + 0.001f);
        Assert.InRange(fastestSink, -VolumeTuning.SinkSpeed - 0.001f, -VolumeTuning.SinkSpeed + 0.001f);
    }

    [Fact]
    public void StrokesLiftTheSwimmerFromAnywhereInTheWaterAtMostOnceAQuarterSecond()
    {
        using var pool = new PoolFixture();
        pool.PutPlayer(14, PoolFixture.PoolFloor);
        pool.Until(() => pool.Controller.State.IsGrounded && pool.InWater, what: "standing on the pool's floor");
        var strokes = new List<float>();
        // Each stroke leaves its game time here, which gives both the number of strokes and the
        // gap between them.
        pool.Player.Stroked += () => strokes.Add(Time.CurrentTime);

        // One stroke from the floor rises about 1.6 tiles and stays in the water.
        float start = pool.Feet, peak = start;
        pool.Press("jump");
        pool.Frame();
        // Released after one frame, so the later presses count as new ones and this stroke stands
        // alone.
        pool.Release("jump");
        pool.Until(() =>
        {
            peak = MathF.Max(peak, pool.Feet);
            // Upward speed turning negative marks the top of the rise; the peak was updated just
            // before, so it includes this frame.
            return pool.Controller.Velocity.Y < 0;
        }, what: "the top of the stroke");
        Assert.Single(strokes);
        Assert.InRange(peak - start, 1.4f, 1.8f);

        // Pressing on every other frame while sinking: the next press past the stroke time is a stroke, in mid-water.
        strokes.Clear();
        pool.Until(() =>
        {
            // Even frames press and odd frames release, which gives a fresh press every second
            // frame. The first one after the waiting time may come a frame or two late, hence the
            // larger allowance of 0.04 s above StrokeSeconds than below it.
            if (Time.FrameCount % 2 == 0) pool.Press("jump");
            else pool.Release("jump");
            return strokes.Count >= 2;
        }, what: "two strokes");
        Assert.InRange(strokes[1] - strokes[0], VolumeTuning.StrokeSeconds - 0.01f, VolumeTuning.StrokeSeconds + 0.04f);
        // Still off the floor after the second stroke, so that stroke did not need ground to push
        // from.
        Assert.False(pool.Controller.State.IsGrounded);
    }

    [Theory]
    [InlineData(1.6f)] // the head just in the top row
    [InlineData(2.4f)]
    [InlineData(3.2f)] // floating with the head out of the water
    public void AStrokeInTheTopRowCarriesTheSwimmerOutOntoABankTwoTilesHigher(float feet)
    {
        using var pool = new PoolFixture();
        // x 18.5 is one tile from the right bank's wall at 19.5, so holding right brings the
        // swimmer up against it.
        pool.PutPlayer(PoolFixture.PoolRight - 0.5f, feet);
        pool.Until(() => pool.InWater, what: "entering the water");
        pool.Press("right");
        float peak = float.MinValue;
        // Jump is held until landing; letting go earlier could change the height this test
        // measures.
        pool.Press("jump");
        pool.Until(() =>
        {
            peak = MathF.Max(peak, pool.Feet);
            return pool.Controller.State.IsGrounded;
        }, what: "landing");
        pool.Release("jump");

        // The bank's top is two tiles above the pool's cells, at 3.5 + 2 = 5.5; the feet are
        // compared to two decimals.
        Assert.Equal(PoolFixture.RightBankTop, pool.Feet, 2);
        Assert.Null(pool.Controller.Volume);
        // The rise is counted from the water line, not from the starting feet, so the three
        // starting depths share one range.
        Assert.InRange(peak - PoolFixture.WaterLine, 2.5f, 3.3f);
        // Out of the water the air's rules are back: the full run speed.
        pool.Until(() => pool.Controller.Velocity.X > AirRunSpeed * 0.95f, what: "running at the air's speed");
    }

    [Fact]
    public void SinkingFromTheTopRowIntoTheBodyKeepsTheWaterRulesAcrossTheSeam()
    {
        using var pool = new PoolFixture();
        // Half a tile under the water line puts the feet in the top row, whose trigger meets the
        // body's at y 2.5.
        pool.PutPlayer(14, PoolFixture.WaterLine - 0.5f);
        pool.Until(() => pool.InWater, what: "entering the water");
        float fastestSink = 0;
        pool.Until(() =>
        {
            // Asserted inside the condition, thus on each frame: a single frame without water
            // between the two triggers fails the test.
            Assert.True(pool.InWater, $"out of the water's rules at feet {pool.Feet}");
            fastestSink = MathF.Min(fastestSink, pool.Controller.Velocity.Y);
            return pool.Controller.State.IsGrounded;
        }, what: "sinking to the floor");
        Assert.Equal(-VolumeTuning.SinkSpeed, fastestSink, 3);
        // On the floor the body's parameters must be in force, with the ordinary stroke speed and
        // not the stronger or weaker one a surface volume may carry.
        Assert.Equal(VolumeTuning.StrokeSpeed, pool.Controller.Parameters.JumpMagnitude);
    }

    [Fact]
    public void TheCavernsWaterIsDrawnOverTheSwimmerAndLetsItShowThroughBelowAnOpaqueHighlightLine()
    {
        using var pool = new PoolFixture();
        var look = Vinedash.Game.Levels.WorldLook.LoadFolder(System.IO.Path.Combine(Vinedash.Tests.RepoAssets.Folder, "tiles"), Sprites.Library.Get)
            .Single(l => l.World == 2);
        var player = pool.Player.GetComponentInChildren<SpriteRenderer>();
        foreach (var (name, surface) in new[] { (VolumeTemplates.WATER_SURFACE, true), (VolumeTemplates.WATER, false) })
        {
            // Placed at (40, 10), above the right bank and clear of the pool, since just its
            // renderer and picture are examined.
            var renderer = VolumeTemplates.WaterCell(name, look, surface).Instantiate(new Vector3(40, 10, 0)).GetComponent<SpriteRenderer>();
            Assert.True(renderer.SortingOrder > player.SortingOrder, $"{name} is drawn under the swimmer");
            var sprite = renderer.Sprite;
            Assert.NotNull(sprite);
            // Rows from the top of the picture (atlas rectangles are from the top-left): alpha of each pixel (0..255).
            int Alpha(int x, int row) => (int)(sprite.Texture.GetPixel((int)sprite.Rect.X + x, (int)sprite.Rect.Y + row) & 0xff);
            // The surface picture is checked from row 6 down, leaving out the rows around its
            // highlight; the body picture is checked whole. Alpha between 100 and 200 is neither
            // clear nor solid, so the swimmer shows through.
            for (int row = surface ? 6 : 0; row < 16; row++)
                for (int x = 0; x < 16; x++)
                    Assert.InRange(Alpha(x, row), 100, 200);
            if (surface)
                for (int x = 0; x < 16; x++) Assert.Equal(255, Alpha(x, 3)); // the highlight line
        }
    }

    [Fact]
    public void WaterTakenOutOfTheLevelAroundASwimmerGivesBackTheRulesOfTheAir()
    {
        using var pool = new PoolFixture();
        pool.PutPlayer(14, 0.5f);
        pool.Until(() => pool.InWater, what: "entering the water");
        // The list holds the cells that carry the merged triggers as well as the plain ones, so no
        // water is left after this.
        foreach (var cell in pool.Cells) SceneObject.Destroy(cell);
        // Compared by reference: the controller must return to its own default parameters object,
        // not to a copy with equal values.
        pool.Until(() => ReferenceEquals(pool.Controller.Parameters, pool.Controller.DefaultParameters), maxSeconds: 1f,
            what: "the air's rules coming back");
        Assert.Null(pool.Controller.Volume);
    }

    [Theory]
    [InlineData(true, 3f, 0f, 0f)]   // carried along with the current
    [InlineData(true, 3f, 0f, -1f)]  // swimming against it: the run speed less the current
    [InlineData(true, 0f, 4f, 0f)]   // a current rising faster than the sink lifts the swimmer
    [InlineData(false, 3f, 0f, 0f)]  // on dry land a current moves nothing
    public void ACurrentMovesWhatSwimsInsideIt(bool inWater, float dx, float dy, float steer)
    {
        using var pool = new PoolFixture(map =>
        {
            // In water the area covers the whole pool, x 9.5 to 19.5 and y -0.5 to 3.5. On land it
            // lies over the left bank from x -10 to -2, with its bottom at the bank's top.
            var area = inWater ? new Rect(PoolFixture.PoolLeft - 0.5f, -0.5f, 10, 4) : new Rect(-10, 3.5f, 8, 3);
            var go = new GameObject("Current") { Layer = VolumeTemplates.VOLUMES_LAYER };
            // Position is the centre of the box, so half the size is added to the area's lower
            // left corner.
            go.Transform.Position = new Vector3(area.X + area.Width / 2, area.Y + area.Height / 2, 0);
            var box = go.AddComponent<BoxCollider2D>();
            box.IsTrigger = true;
            box.Size = new Vector2(area.Width, area.Height);
            go.AddComponent<ControllerFlow2D>().Velocity = new Vector2(dx, dy);
        });
        // Starts on the side the player will drift away from. Steering against the current gives 3
        // - 5 = -2, so it begins at 17 and goes left; without steering it begins at 12.5. The 5 is
        // a rough speed that decides the side and nothing else.
        float startX = inWater ? (dx + steer * 5 < 0 ? 17f : 12.5f) : -6f;
        pool.PutPlayer(startX, inWater ? PoolFixture.PoolFloor : PoolFixture.CellTop);
        pool.Frame(2);
        if (steer < 0) pool.Press("left");
        float startTime = Time.CurrentTime;
        var start = pool.Player.Transform.Position;
        // The first quarter second is left out so that speeding up does not lower the average;
        // clock and position are then read again.
        pool.Until(() => Time.CurrentTime - startTime >= 0.25f, what: "a quarter of a second");
        startTime = Time.CurrentTime;
        start = pool.Player.Transform.Position;
        pool.Until(() => Time.CurrentTime - startTime >= 1f, what: "a second");
        // Divided by the time that really passed, since the wait ends on a whole frame and may
        // overrun one second.
        var moved = (pool.Player.Transform.Position - start) / (Time.CurrentTime - startTime);

        if (!inWater)
        {
            // The player stands inside the current's area here, yet must not move: the flow counts
            // for swimmers.
            Assert.Equal(0f, moved.X, 3);
            return;
        }
        float ownSpeed = steer * AirRunSpeed * VolumeTuning.SwimRunShare;
        Assert.InRange(moved.X, dx + ownSpeed - 0.05f, dx + ownSpeed + 0.05f);
        // The controller's velocity holds the swimmer's own motion without the current. Drifting
        // at 3 tiles/s with no steering, it must read about 0.
        Assert.InRange(pool.Controller.Velocity.X, ownSpeed - 0.05f, ownSpeed + 0.05f);
        // The current's rise and the swimmer's sink add up, so a current of 4 lifts it at 4 less
        // the sink speed.
        if (dy > 0) Assert.InRange(moved.Y, dy - VolumeTuning.SinkSpeed - 0.05f, dy - VolumeTuning.SinkSpeed + 0.05f);
    }

    [Fact]
    public void AWalkerThatWalksIntoTheWaterDrownsWhileAFlierOverItFliesOn()
    {
        GameObject walker = null, flier = null;
        using var pool = new PoolFixture(map =>
        {
            // Assigned while the fixture's constructor builds the level, so both variables are set
            // by the time the constructor returns.
            walker = MoverTemplatesPlace(EnemyTemplates.Walker(), PoolFixture.PoolLeft - 2, PoolFixture.CellTop);
            flier = MoverTemplatesPlace(MoverTemplates.Flier(), PoolFixture.PoolLeft + 3, PoolFixture.TopRow - 1);
        });
        var walk = walker.GetComponent<SimpleWalk>();
        // Set going by hand: it stands at x 8, and after one turn it heads for the pool's edge at
        // 9.5.
        walk.waitingPlayer = false;
        walk.ChangeDirection(); // towards the pool
        // Far off on the left bank, so the player does not meet either enemy.
        pool.PutPlayer(-20, PoolFixture.CellTop);

        pool.Until(() => Enemies.PlayWorld.IsDead(walker), what: "the walker drowning");
        // It must die at the pool's edge, between x 9.5 and 11, and not on the bank or after
        // crossing the floor.
        Assert.InRange(walker.Transform.Position.X, PoolFixture.PoolLeft - 0.5f, PoolFixture.PoolLeft + 1f);
        Assert.False(Enemies.PlayWorld.IsDead(flier));
        float drownedAt = walker.Transform.Position.Y;
        // Death and disappearance are separate moments: the body stays active while it sinks, and
        // the height at death is kept to measure that.
        pool.Until(() => !walker.ActiveSelf, what: "the drowned walker sinking out of sight");
        Assert.True(walker.Transform.Position.Y < drownedAt - 1f, "it sank");
    }

    /// <summary>
    /// Despite its name, feet is used unchanged as the Y of the object's position; no half height
    /// is added as PutPlayer does.
    /// </summary>
    private static GameObject MoverTemplatesPlace(Template template, float x, float feet)
        => template.Instantiate(new Vector3(x, feet, 0));
}

/*
 * Pins down what the ray and overlap queries of Physics2D return: the nearest collider, hit point,
 * normal and distance, and the effect of layer masks and of the trigger and start-inside switches.
 * Small scenes built with Box and Slope have answers worked out by hand. The large random test has
 * none, so it compares each ray with BruteForceQueries while colliders move, vanish and change
 * layer. Other tests check that changed colliders are found where they are now and that one far
 * outside does not enlarge the grid. The switches are static, so the order of assertions around
 * them matters.
 */
using Vinedash.Engine;

namespace Vinedash.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// The position is the centre: Box(5, 0.5f) covers x 4.5 to 5.5 and y 0 to 1. In the queries
    /// below, layer 8 answers to the mask name 'Platforms' and layer 12 to 'Enemies'.
    /// </summary>
    private static BoxCollider2D Box(float x, float y, int layer = 8, float w = 1, float h = 1, bool trigger = false)
    {
        var go = new GameObject($"box{x},{y}") { Layer = layer };
        go.Transform.Position = new Vector3(x, y, 0);
        var b = go.AddComponent<BoxCollider2D>();
        b.Size = new Vector2(w, h);
        b.IsTrigger = trigger;
        return b;
    }

    /// <summary>
    /// Covers a unit square round the given centre, solid below its diagonal. With centre (2.5,
    /// 0.5), the surface at x 2.25 is at y 0.25 when it rises to the right and at 0.75 when it
    /// falls.
    /// </summary>
    private static SlopeCollider2D Slope(float x, float y, bool risesToRight)
    {
        var go = new GameObject("slope") { Layer = 8 };
        go.Transform.Position = new Vector3(x, y, 0);
        var s = go.AddComponent<SlopeCollider2D>();
        s.RisesToRight = risesToRight;
        return s;
    }

    [Theory]
    // origin, direction, expected hit point, expected normal
    [InlineData(0f, 0.5f, 1f, 0f, 4.5f, 0.5f, -1f, 0f)]   // from the left onto the box at x 4.5..5.5
    [InlineData(10f, 0.5f, -1f, 0f, 5.5f, 0.5f, 1f, 0f)]  // from the right
    [InlineData(5f, 6f, 0f, -1f, 5f, 1f, 0f, 1f)]          // straight down onto its top
    [InlineData(4.5f, 3f, 0f, -1f, 4.5f, 1f, 0f, 1f)]      // down exactly along its left edge
    public void HitsReportPointNormalAndDistance(float ox, float oy, float dx, float dy, float px, float py, float nx, float ny)
    {
        using var host = EngineHost.CreateHeadless();
        var box = Box(5, 0.5f);
        Box(20, 0.5f);
        var hit = Physics2D.Raycast(new Vector2(ox, oy), new Vector2(dx, dy), 100, LayerMask.GetMask("Platforms"));
        Assert.True(hit);
        Assert.Same(box, hit.Collider);
        Assert.Equal(px, hit.Point.X, 4);
        Assert.Equal(py, hit.Point.Y, 4);
        Assert.Equal(nx, hit.Normal.X, 4);
        Assert.Equal(ny, hit.Normal.Y, 4);
        Assert.Equal((new Vector2(px, py) - new Vector2(ox, oy)).Magnitude, hit.Distance, 4);
    }

    [Fact]
    public void MaskDistanceTriggersAndStartInsideFollowTheSwitches()
    {
        using var host = EngineHost.CreateHeadless();
        var enemy = Box(3, 0, layer: 12);
        var wall = Box(6, 0);
        // Along the ray come the zone at x 1, the enemy at 2.5 and the wall at 5.5, so each query
        // below shows which of them was filtered out.
        var zone = Box(1.5f, 0, layer: 14, trigger: true);
        var o = new Vector2(0, 0);
        Assert.Same(zone, Physics2D.Raycast(o, Vector2.Right, 50).Collider);
        Assert.Same(enemy, Physics2D.Raycast(o, Vector2.Right, 50, LayerMask.GetMask("Platforms", "Enemies")).Collider);
        Assert.Same(wall, Physics2D.Raycast(o, Vector2.Right, 50, LayerMask.GetMask("Platforms")).Collider);
        Assert.False(Physics2D.Raycast(o, Vector2.Right, 50, LayerMask.GetMask("Nothing")));
        Assert.False(Physics2D.Raycast(o, Vector2.Right, 5, LayerMask.GetMask("Platforms"))); // wall starts at 5.5
        Physics2D.QueriesHitTriggers = false;
        Assert.Same(enemy, Physics2D.Raycast(o, Vector2.Right, 50).Collider);
        Physics2D.QueriesHitTriggers = true;

        // The origin is the enemy's centre. A start inside a collider is a hit at distance 0,
        // until the switch below makes the ray ignore that collider and go on to the wall.
        var inside = Physics2D.Raycast(new Vector2(3, 0), Vector2.Right, 50, LayerMask.GetMask("Enemies", "Platforms"));
        Assert.Same(enemy, inside.Collider);
        Assert.Equal(0, inside.Distance);
        Physics2D.QueriesStartInColliders = false;
        Assert.Same(wall, Physics2D.Raycast(new Vector2(3, 0), Vector2.Right, 50, LayerMask.GetMask("Enemies", "Platforms")).Collider);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SlopesReportTheirSlopedNormal(bool risesToRight)
    {
        using var host = EngineHost.CreateHeadless();
        var s = Slope(2.5f, 0.5f, risesToRight);
        var hit = Physics2D.Raycast(new Vector2(2.25f, 5), Vector2.Down, 10);
        Assert.Same(s, hit.Collider);
        float expectedY = risesToRight ? 0.25f : 0.75f;
        Assert.Equal(expectedY, hit.Point.Y, 4);
        // The unit normal of a 45-degree face has components of size sqrt(0.5), about 0.7071; it
        // leans left when the surface rises to the right.
        float h = MathF.Sqrt(0.5f);
        Assert.Equal(risesToRight ? -h : h, hit.Normal.X, 4);
        Assert.Equal(h, hit.Normal.Y, 4);
        // The flat bottom reports a flat normal.
        var below = Physics2D.Raycast(new Vector2(2.5f, -3), Vector2.Up, 10);
        Assert.Equal(-1f, below.Normal.Y, 4);
        // A point 0.05 straight above the surface is about 0.035 from it at right angles, within
        // the radius. The next point lies inside the bounding square but over its empty half,
        // about 0.57 from the surface, so it must find nothing.
        Assert.Same(s, Physics2D.OverlapCircle(new Vector2(2.25f, expectedY + 0.05f), 0.1f));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(risesToRight ? 2.1f : 2.9f, 0.9f), 0.1f));
    }

    [Fact]
    public void GridAgreesWithScanningEveryColliderOnRandomRays()
    {
        using var host = EngineHost.CreateHeadless();
        // The fixed seed makes a failure repeatable under the same ray number. Draws are taken in
        // order, so an added or removed call shifts the ones that follow.
        var rng = new System.Random(7);
        // A 120 x 20 level of tiles with gaps and slopes, a few half and straddling tiles, tiles of another layer and
        // trigger tiles, a few wide and far colliders, moving boxes (one of them on the tiles' layer).
        var tiles = new List<BoxCollider2D>();
        for (int x = 0; x < 120; x++)
            for (int y = 0; y < 20; y++)
            {
                // One draw picks the kind: below 0.25 a full tile, then slopes (3%), and
                // half-height tiles, tiles straddling two columns and layer 12 tiles (1% each);
                // the remaining 69% stay empty.
                double r = rng.NextDouble();
                // Only these plain tiles go into the list from which some are later destroyed or
                // moved to another layer.
                if (r < 0.25) tiles.Add(Box(x + 0.5f, y + 0.5f));
                else if (r < 0.28) Slope(x + 0.5f, y + 0.5f, rng.Next(2) == 0);
                else if (r < 0.29) Box(x + 0.5f, y + 0.25f, h: 0.5f);
                else if (r < 0.30) Box(x + 1f, y + 0.5f);
                else if (r < 0.31) Box(x + 0.5f, y + 0.5f, layer: 12, trigger: rng.Next(2) == 0);
            }
        var wide = Box(60, -5, w: 400, h: 1); // spans many cells
        Box(5000, 3);                          // far outside the level
        Box(40, 21, w: 2.5f, h: 0.5f, trigger: true);
        var mover = Box(30.5f, 10.5f, layer: 12, w: 0.8f, h: 1.6f);
        var platform = Box(70.5f, 5.5f, w: 2, h: 0.5f);
        var faller = Box(10.5f, 10.5f, layer: 12);
        // Phases with and without colliders kept out of the cells (the wide box, the faller below the level) and with
        // each query switch, so that every way a ray may be answered is compared.
        wide.Enabled = false;
        int[] masks = { LayerMask.GetMask("Enemies") | LayerMask.GetMask("Platforms"), LayerMask.GetMask("Platforms"), Physics2D.DefaultRaycastLayers };
        for (int i = 0; i < 6000; i++)
        {
            if (i == 1000 || i == 2000) wide.Enabled = i == 1000;
            if (i % 100 == 0) mover.Transform.Position = new Vector3((float)rng.NextDouble() * 120, (float)rng.NextDouble() * 20, 0);
            if (i % 100 == 25) platform.Transform.Position = new Vector3((float)rng.NextDouble() * 120, (float)rng.NextDouble() * 20, 0);
            // One box falls out of the level and on, far below it, and comes back.
            if (i % 100 == 50) faller.Transform.Position = new Vector3(10.5f, 10.5f - i * 2, 0);
            // The box is away for rays 50 to 79 of each hundred, and lower each time: y is -89.5
            // from i = 50 and -289.5 from i = 150.
            if (i % 100 == 80) faller.Transform.Position = new Vector3(10.5f, 10.5f, 0);
            // Tiles taken away and tiles changing layer.
            if (i % 500 == 75 || i % 500 == 80)
            {
                int k = rng.Next(tiles.Count);
                if (i % 500 == 75) SceneObject.DestroyImmediate(tiles[k].GameObject);
                else tiles[k].GameObject.Layer = 12;
                // Taken off the list in both cases, so a destroyed tile cannot be picked again.
                tiles.RemoveAt(k);
            }
            // Rays 3000 to 4499 ignore colliders they start in; from 4500 that is switched back
            // and triggers are ignored instead.
            if (i == 3000 || i == 4500) Physics2D.QueriesStartInColliders = i == 4500;
            if (i == 4500) Physics2D.QueriesHitTriggers = false;
            var (o, d, len) = RandomRay(rng, i);
            // Ray kinds repeat every 4 and masks every 3, so any twelve rays in a row pair each
            // kind with each mask.
            Check(i, o, d, len, masks[i % 3]);
        }
        // Axis probes as a character controller casts them, through the tiles of every kind, also from tile edges
        // and corners, with and without triggers.
        var axes = new[] { Vector2.Up, Vector2.Down, Vector2.Left, Vector2.Right };
        for (int i = 0; i < 4000; i++)
        {
            Physics2D.QueriesHitTriggers = i % 2 == 0;
            var o = new Vector2((float)(rng.NextDouble() * 124 - 2), (float)(rng.NextDouble() * 24 - 2));
            // Rounding to quarters puts origins exactly on tile edges and corners often, where
            // ties and boundary rules decide the answer.
            if (i % 3 == 0) o = new Vector2(MathF.Round(o.X * 4) / 4, MathF.Round(o.Y * 4) / 4);
            Check(i, o, axes[rng.Next(4)], (float)(rng.NextDouble() * 3), masks[rng.Next(3)]);
        }
        // The box centred at x 5000 starts at 4999.5, which is 999.5 from the origin; an unlimited
        // ray must reach it.
        var far = Physics2D.Raycast(new Vector2(4000, 3), Vector2.Right, float.PositiveInfinity);
        Assert.Equal(999.5f, far.Distance, 2);

        static void Check(int i, Vector2 o, Vector2 d, float len, int mask)
        {
            var grid = Physics2D.Raycast(o, d, len, mask);
            var brute = BruteForceQueries.Raycast(o, d, len, mask);
            Assert.True(brute.Collider is null == grid.Collider is null, $"ray {i} from {o} along {d}, {len}: {brute.Collider?.Name} vs {grid.Collider?.Name}");
            if (brute.Collider is null) return;
            Assert.Equal(brute.Distance, grid.Distance, 3);
            // Touching tiles can be hit at the same distance, and the two queries may then choose
            // differently. The distances must agree more closely in that case, and normals are
            // compared only for the same collider.
            if (!ReferenceEquals(brute.Collider, grid.Collider))
                Assert.Equal(brute.Distance, grid.Distance, 5); // a tie between touching tiles
            else
                Assert.Equal(brute.Normal, grid.Normal);
        }
    }

    // Random sight lines, a character controller's short axis probes from tile edges and corners, and diagonals
    // through cell corners.
    private static (Vector2 origin, Vector2 direction, float length) RandomRay(System.Random rng, int i)
    {
        // Origins reach from -20 to 140 and from -10 to 30, so many rays start outside the 120 by
        // 20 level and either enter it or miss it.
        float X() => (float)(rng.NextDouble() * 160 - 20);
        float Y() => (float)(rng.NextDouble() * 40 - 10);
        switch (i % 4)
        {
            case 0:
                {
                    double a = rng.NextDouble() * Math.PI * 2;
                    var d = i % 7 == 0 ? new Vector2(i % 2 == 0 ? 1 : -1, 0) : new Vector2((float)Math.Cos(a), (float)Math.Sin(a));
                    float len = i % 5 == 0 ? float.PositiveInfinity : (float)(rng.NextDouble() * 200);
                    var o = new Vector2(X(), Y());
                    if (i % 11 == 0) o = new Vector2(MathF.Round(o.X), o.Y); // along cell edges
                    return (o, d, len);
                }
            case 1:
                {
                    var axes = new[] { Vector2.Up, Vector2.Down, Vector2.Left, Vector2.Right };
                    var o = new Vector2(MathF.Round(X() * 4) / 4, MathF.Round(Y() * 4) / 4); // on edges and corners often
                    // The direction is 0.5 to 1.5 long, so both queries have to cope with vectors
                    // that are not normalised.
                    return (o, axes[rng.Next(4)] * (float)(0.5 + rng.NextDouble()), (float)(0.2 + rng.NextDouble() * 2));
                }
            case 2:
                {
                    var o = new Vector2(MathF.Round(X()), MathF.Round(Y()));
                    // From a whole-number origin a diagonal passes exactly through tile corners,
                    // crossing a column and a row boundary at once.
                    var d = new Vector2(rng.Next(2) == 0 ? 1 : -1, rng.Next(2) == 0 ? 1 : -1);
                    return (o, d, (float)(rng.NextDouble() * 30));
                }
            default:
                return (new Vector2(X(), Y()), new Vector2((float)(rng.NextDouble() - 0.5), (float)(rng.NextDouble() - 0.5)), (float)(rng.NextDouble() * 3));
        }
    }

    [Fact]
    public void ABodyFallingOutOfTheLevelLeavesTheGridAsItIs()
    {
        using var host = EngineHost.CreateHeadless();
        for (int x = 0; x < 50; x++) Box(x + 0.5f, 0.5f);
        var body = Box(20.5f, 3.5f, layer: 12, trigger: true);
        var area = Physics2D.GridInfo.Area;
        Assert.Equal(0, Physics2D.GridInfo.OverflowColliders);
        for (int i = 1; i <= 100; i++)
        {
            // The fall gets faster with each step and ends at 3.5 - 5000 = -4996.5, far enough
            // that a grid stretched to follow it would become huge.
            body.Transform.Position = new Vector3(20.5f, 3.5f - i * i * 0.5f, 0);
            host.Step();
        }
        var info = Physics2D.GridInfo;
        Assert.Equal(area, info.Area);
        Assert.Equal(1, info.OverflowColliders);
        Assert.Equal(50, info.FlatEntries); // one entry per ground tile: the moving body keeps none
        // Outside the grid it is still found by rays and overlaps that reach it, and by nothing that stays inside.
        var below = body.Transform.Position;
        Assert.Same(body, Physics2D.Raycast(new Vector2(20.5f, 0), Vector2.Down, float.PositiveInfinity, LayerMask.GetMask("Enemies")).Collider);
        Assert.Same(body, Physics2D.OverlapPoint(new Vector2(below.X, below.Y)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(20.5f, 3.5f), LayerMask.GetMask("Enemies")));
        // Back inside, it is binned again and found where it is.
        body.Transform.Position = new Vector3(30.5f, 2.5f, 0);
        Assert.Same(body, Physics2D.Raycast(new Vector2(30.5f, 6), Vector2.Down, 10, LayerMask.GetMask("Enemies")).Collider);
        Assert.Equal(0, Physics2D.GridInfo.OverflowColliders);
    }

    [Fact]
    public void MovedAndRemovedCollidersAreFoundWhereTheyAreNow()
    {
        using var host = EngineHost.CreateHeadless();
        var box = Box(2, 0);
        var parent = new GameObject("parent");
        var child = Box(0, 0);
        child.Transform.SetParent(parent.Transform);
        // Only the parent moves; the child's collider must follow to x 40 although its own
        // transform is not written.
        parent.Transform.Position = new Vector3(40, 0, 0);
        Assert.Same(box, Physics2D.Raycast(new Vector2(0, 0), Vector2.Right, 100).Collider);
        box.Transform.Position = new Vector3(30, 0, 0);
        Assert.Equal(29.5f, Physics2D.Raycast(new Vector2(0, 0), Vector2.Right, 100).Distance, 4);
        box.Size = new Vector2(5, 1);
        // The left face is now at 30 - 5 / 2 = 27.5: a change of size must reach the queries just
        // as a move does.
        Assert.Equal(27.5f, Physics2D.Raycast(new Vector2(0, 0), Vector2.Right, 100).Distance, 4);
        box.GameObject.Layer = 12;
        Assert.Same(child, Physics2D.Raycast(new Vector2(0, 0), Vector2.Right, 100, LayerMask.GetMask("Platforms")).Collider);
        box.Enabled = false;
        Assert.Same(child, Physics2D.Raycast(new Vector2(0, 0), Vector2.Right, 100).Collider);
        SceneObject.DestroyImmediate(parent);
        // Destroying the parent took the child with it, and the box is still disabled, which also
        // keeps it out of ColliderCount.
        Assert.False(Physics2D.Raycast(new Vector2(0, 0), Vector2.Right, 100));
        Assert.Equal(0, Physics2D.ColliderCount);
    }

    [Fact]
    public void OverlapQueriesFindCollidersInTheArea()
    {
        using var host = EngineHost.CreateHeadless();
        var a = Box(0.5f, 0.5f);
        var b = Box(2.5f, 0.5f);
        var t = Box(1.5f, 3.5f, layer: 14, trigger: true);
        // The area covers x 0 to 3 and y 0.25 to 0.75. Both sides are sorted because the order of
        // results is not part of the check.
        Assert.Equal(new[] { a, b }.OrderBy(c => c.InstanceId), Physics2D.OverlapBoxAll(new Vector2(1.5f, 0.5f), new Vector2(3, 0.5f)).OrderBy(c => c.InstanceId));
        Assert.Same(t, Physics2D.OverlapCircle(new Vector2(1.5f, 2.5f), 0.6f));
        Physics2D.QueriesHitTriggers = false;
        Assert.Null(Physics2D.OverlapCircle(new Vector2(1.5f, 2.5f), 0.6f));
        // The circle's bounding square reaches down to y 0.9 and would touch both boxes; their
        // corners are farther away than the radius of 0.6, so the round shape must decide.
        Assert.Null(Physics2D.OverlapCircle(new Vector2(1.5f, 1.5f), 0.6f)); // corners at distance 0.707
        Assert.Same(a, Physics2D.OverlapPoint(new Vector2(0.2f, 0.2f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1.5f, 0.5f)));
    }
}

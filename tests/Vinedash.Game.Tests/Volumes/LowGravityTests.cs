/*
 * Measures one held jump by the player with the shipped tuning, in plain air and inside a merged
 * field of low-gravity cells, and compares its height and air time with ranges. The test builds
 * the floor and field, waits until the player stands, then samples the feet frame by frame until
 * landing. Until drives the frames for each of these waits.
 */
using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Objects;
using Vinedash.Game.Tests.Actors;

namespace Vinedash.Game.Tests.Volumes;

public class LowGravityTests
{
    [Theory]
    [InlineData(false, 0, 4.0f, 4.4f, 0.78f, 0.88f)] // the air's jump: about 4.2 tiles, 0.83 s
    [InlineData(true, 1, 4.7f, 5.1f, 1.4f, 1.6f)]   // low gravity: higher, and it hangs almost twice as long
    [InlineData(true, 3, 4.7f, 5.1f, 1.4f, 1.6f)]   // the desert's updrafts, drawn as rising sand, lift the same
    public void AJumpInLowGravityRisesHigherAndHangsLonger(bool lowGravity, int world, float minHeight, float maxHeight, float minSeconds, float maxSeconds)
    {
        // World 0 stands for no look at all; for the others Single fails unless exactly one look
        // has that number.
        var look = world == 0 ? null : Vinedash.Game.Levels.WorldLook.LoadFolder(System.IO.Path.Combine(Vinedash.Tests.RepoAssets.Folder, "tiles"), Sprites.Library.Get)
            .Single(l => l.World == world);
        var cells = new List<GameObject>();
        using var level = new LevelFixture(tuning: PlayerTuning.Shipped, buildLevel: map =>
        {
            map.Box(-10.5f, -1.5f, 40, 1, "Floor");
            if (!lowGravity) return;
            // Seven columns by ten rows around cell centres, so the field spans x -0.5 to 6.5 and
            // y -0.5 to 9.5. The jump at x 3 stays inside it.
            for (int x = 0; x <= 6; x++)
                for (int y = 0; y <= 9; y++)
                    cells.Add(VolumeTemplates.LowGravityCell(look).Instantiate(new Vector3(x, y, 0)));
            VolumeCell.Merge(cells);
        });
        level.StartGame();
        var player = level.Player;
        var box = player.GetComponent<BoxCollider2D>();
        // The floor's top is at -1.5 + 1 = -0.5; half the box's height on top of that puts the
        // feet on it.
        player.Transform.Position = new Vector3(3, -0.5f + box.Size.Y / 2, 0);
        Until(level, () => player.Controller.State.IsGrounded, "standing");
        Assert.Equal(lowGravity, player.Controller.Volume != null);
        if (lowGravity)
        {
            // The desert shows grains of sand streaming up fast, the other worlds faint motes drifting up.
            var motes = cells.Select(c => c.GetComponent<DriftingMotes>()).First(m => m != null);
            Assert.Equal(world == 3 ? "sand_grain" : "float_mote", motes.Sprite?.Name);
            Assert.True(motes.Drift.Y >= (world == 3 ? 2f : 0.5f), $"the motes rise at {motes.Drift.Y} tiles/s");
        }

        float floor = box.WorldRect.YMin, peak = floor, start = Time.CurrentTime;
        // Jump stays pressed until landing, so the full height is measured and not a cut-short
        // hop.
        level.Press("jump");
        Until(level, () => !player.Controller.State.IsGrounded, "taking off");
        Until(level, () =>
        {
            peak = MathF.Max(peak, box.WorldRect.YMin);
            return player.Controller.State.IsGrounded;
        }, "landing");
        level.Release("jump");

        Assert.InRange(peak - floor, minHeight, maxHeight);
        Assert.InRange(Time.CurrentTime - start, minSeconds, maxSeconds);
    }

    private static void Until(LevelFixture level, Func<bool> fact, string what)
    {
        // The fact is tested before each frame, so one that already holds costs no frame; after
        // 600 frames the assertion fails with the given name.
        for (int i = 0; i < 600 && !fact(); i++) level.Run(1);
        Assert.True(fact(), what);
    }
}

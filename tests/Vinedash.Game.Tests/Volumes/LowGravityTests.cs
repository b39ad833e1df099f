using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Objects;
using Vinedash.Game.Tests.Actors;

namespace Vinedash.Game.Tests.Volumes;

public class LowGravityTests
{
    [Theory]
    [InlineData(false, 4.0f, 4.4f, 0.78f, 0.88f)] // the air's jump: about 4.2 tiles, 0.83 s
    [InlineData(true, 4.7f, 5.1f, 1.4f, 1.6f)]   // low gravity: higher, and it hangs almost twice as long
    public void AJumpInLowGravityRisesHigherAndHangsLonger(bool lowGravity, float minHeight, float maxHeight, float minSeconds, float maxSeconds)
    {
        using var level = new LevelFixture(tuning: PlayerTuning.Shipped, buildLevel: map =>
        {
            map.Box(-10.5f, -1.5f, 40, 1, "Floor");
            if (!lowGravity) return;
            var cells = new List<GameObject>();
            for (int x = 0; x <= 6; x++)
                for (int y = 0; y <= 9; y++)
                    cells.Add(VolumeTemplates.LowGravityCell().Instantiate(new Vector3(x, y, 0)));
            VolumeCell.Merge(cells);
        });
        level.StartGame();
        var player = level.Player;
        var box = player.GetComponent<BoxCollider2D>();
        player.Transform.Position = new Vector3(3, -0.5f + box.Size.Y / 2, 0);
        Until(level, () => player.Controller.State.IsGrounded, "standing");
        Assert.Equal(lowGravity, player.Controller.Volume != null);

        float floor = box.WorldRect.YMin, peak = floor, start = Time.CurrentTime;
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
        for (int i = 0; i < 600 && !fact(); i++) level.Run(1);
        Assert.True(fact(), what);
    }
}

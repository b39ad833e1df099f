/*
 * Checks how boss2 leaps, throws and turns, then plays its level from recorded input. The first
 * two tests build the ledges with Arena and step frame by frame, reading BaronFight for the
 * current move and AttackTell for the warning before it. The last two run the game headless for a
 * number of frames with a replay and read the JSON state at the end. Wind-up times are in seconds
 * and are turned into frames at 60 a second.
 */
using System.Text.Json;
using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Actors.Enemies;
using Vinedash.Game.Tests.Enemies;

namespace Vinedash.Game.Tests.Projectiles;

/// <summary>boss2, the ROCK BARON, on a small arena of two ledges over a pit, and level 20's fight as shipped.</summary>
public class RockBaronTests
{
    // Two ledges with their tops at y 3 over a pit from x -4 to 4; the arena spans x -12 to 12, so its middle is x 0.
    private static (PlayWorld world, Player player, GameObject boss) Arena(float playerX)
    {
        var world = new PlayWorld();
        // Ground takes left, bottom, width and height: -12 + 8 puts the inner edge at x -4, and -1
        // + 4 puts the top at y 3.
        world.Ground(-12, -1, 8, 4);
        world.Ground(4, -1, 8, 4);
        var holder = new GameObject("Arenas");
        BossArena.Create(holder.Transform, "arena", new Rect(-12, 0, 24, 12), null);
        var player = world.AddPlayer(playerX, 3);
        // The player must outlive the rocks, or a long wait could end with nobody left to attack.
        player.IsImmortal = true;
        var boss = BossTemplates.Boss2().Instantiate(new Vector3(7, 3.5f, 0));
        world.Step(5);
        return (world, player, boss);
    }

    private static bool Grounded(GameObject boss) => boss.GetComponent<CharacterController2D>().State.IsGrounded;

    [Fact]
    public void AHitSendsTheBaronLeapingToTheMirrorPointOnTheOtherLedgeAfterAToldWindUp()
    {
        var (world, player, boss) = Arena(-10f);
        using var _ = world;
        var fight = boss.GetComponent<BaronFight>();
        var tell = boss.GetComponent<AttackTell>();
        // The boss is made half a unit above the ledge, so it has to land before its place is read
        // and it is hit.
        world.StepUntil(() => Grounded(boss), 120);
        float from = boss.Transform.Position.X;
        Assert.InRange(from, 4.5f, 11.5f);

        boss.GetComponent<Health>().TakeDamage(1, player.GameObject);
        int told = 0;
        world.StepUntil(() =>
        {
            if (fight.State == BaronFight.Move.WindingUpLeap)
            {
                Assert.True(tell.IsWindingUp && tell.Mark.ActiveSelf, "the leap's wind-up shows the mark");
                told++;
            }
            return fight.State == BaronFight.Move.Leaping;
        }, 120);
        // Two frames of slack cover rounding and the frames on which the state changes: a wind-up
        // of 0.5 seconds would need at least 28.
        Assert.True(told >= (int)(BossTemplates.LeapWindUp * 60) - 2, $"the leap came after {told} frames of wind-up");
        // Read again at take-off, since the landing point mirrors this place and not the one where
        // the boss was hit.
        float takeOff = boss.Transform.Position.X;

        world.StepUntil(() => fight.State == BaronFight.Move.Pacing, 240);
        var p = boss.Transform.Position;
        Assert.True(Grounded(boss), "the baron landed");
        Assert.InRange(p.Y, 2.9f, 3.2f); // on the far ledge's top, not in the pit
        // Mirrored about the arena's middle at x 0, with one unit of slack: a take-off at x 7 must
        // land between -8 and -6.
        Assert.InRange(p.X, -takeOff - 1f, -takeOff + 1f);
        Assert.True(p.X < -4.5f, $"the baron landed on the left ledge at x {p.X}");
        Assert.Equal(1, fight.Leaps);
        Assert.Equal(BossTemplates.Boss2Health - 1, boss.GetComponent<Health>().CurrentHealth);
    }

    [Fact]
    public void TheBaronFacesThePlayerAndTellsEveryAttackWhereEveryThirdIsARockslideOfThreeRocksFannedDown()
    {
        var (world, player, boss) = Arena(-9f);
        using var _ = world;
        var fight = boss.GetComponent<BaronFight>();
        var tell = boss.GetComponent<AttackTell>();
        var flying = new HashSet<EnemyBullet>();
        var attacks = new List<(int rocks, int told, List<float> angles)>();
        int tellFrames = 0;
        // Rocks that were not there on the frame before are new, and those that appear on one
        // frame count as one attack. This is how a rockslide shows up as a single entry of three
        // rocks.
        world.Host.FrameEnded += () =>
        {
            var now = SceneObject.FindObjectsOfType<EnemyBullet>().ToHashSet();
            var fresh = now.Where(r => !flying.Contains(r)).ToList();
            // tellFrames is stored before it is updated below, so it still holds the wind-up that
            // led to this throw even if the tell has just ended.
            if (fresh.Count > 0)
                attacks.Add((fresh.Count, tellFrames, fresh.Select(r => r.Transform.EulerAngles.Z).ToList()));
            flying = now;
            // Any frame without a wind-up resets the count, so one attack's warning is never added
            // to the next.
            tellFrames = tell.IsWindingUp ? tellFrames + 1 : 0;
        };
        world.StepUntil(() => attacks.Count >= 3, 60 * 8);

        Assert.False(fight.FacesRight, "the baron on the right faces the player on the left");
        Assert.Equal(new[] { 1, 1, 3 }, attacks.Take(3).Select(a => a.rocks).ToArray());
        for (int i = 0; i < 3; i++)
        {
            // The rockslide has a wind-up time of its own, so the number of rocks picks which one
            // to compare with.
            float windUp = attacks[i].rocks == 3 ? BossTemplates.VolleyWindUp : BossTemplates.ThrowWindUp;
            Assert.True(attacks[i].told >= (int)(windUp * 60) - 2, $"attack {i + 1} came after {attacks[i].told} frames of wind-up");
        }
        // Thrown left (half a turn) and, the rockslide, fanned below the horizontal.
        Assert.All(attacks[0].angles, z => Assert.Equal(180f, z, 1));
        // Angles grow from 180, straight left, towards 270, straight down. Sorted, the first rock
        // flies level, the second more than 10 degrees below that, and the third steeper again but
        // less than 60 degrees down.
        var fan = attacks[2].angles.OrderBy(z => z).ToList();
        Assert.Equal(180f, fan[0], 1);
        Assert.True(fan[1] > 190f && fan[2] > fan[1] + 10f && fan[2] < 240f, $"rockslide angles {string.Join(", ", fan)}");

        // The player goes round to the right: the baron turns to face it.
        player.Transform.Position = new Vector3(10f, 3.6f, 0f);
        world.StepUntil(() => fight.FacesRight, 30);
    }

    [Fact]
    public void HoldingRightAndJumpingEverySecondDoesNotClearLevelTwenty()
    {
        var end = GameRun.Headless(3800, "--replay", GameRun.TestFile("Projectiles", "Replays", "level20_hold_right_jump.replay"));

        Assert.Equal(20, end.GetProperty("level").GetInt32());
        // 3600 frames are 60 seconds; a lower count would mean that the level ended or restarted
        // before the replay was through.
        Assert.True(end.GetProperty("levelFrame").GetInt32() >= 3600, "the whole minute of the replay was played");
        var panel = end.GetProperty("panel");
        // The kind is tested first because panel need not be a string, and GetString throws on
        // kinds such as numbers and objects.
        Assert.False(panel.ValueKind == JsonValueKind.String && panel.GetString() == "levelClearPanel", "the level was not cleared");
        Assert.Equal(0, end.GetProperty("stars").GetInt32());
        var boss = end.GetProperty("boss");
        Assert.Equal("boss2", boss.GetProperty("name").GetString());
        Assert.Equal(BossTemplates.Boss2Health, boss.GetProperty("max").GetInt32());
    }

    [Fact]
    public void TheShippedSolutionClearsLevelTwentyByBeatingTheRockBaronWhichTheStatusLineFollows()
    {
        var solution = Path.Combine(LevelRun.FindAssets(), "levels", "LevelBundle1", "Level20.replay");
        var fight = GameRun.Headless(1250, "--replay", solution);
        var boss = fight.GetProperty("boss");
        Assert.Equal("boss2", boss.GetProperty("name").GetString());
        // Stopped at frame 1250 the fight is half done: the boss has lost at least one point and
        // has at least one left.
        Assert.InRange(boss.GetProperty("health").GetInt32(), 1, BossTemplates.Boss2Health - 1);

        var end = GameRun.Headless(1600, "--replay", solution);
        Assert.Equal("levelClearPanel", end.GetProperty("panel").GetString());
        Assert.Equal(3, end.GetProperty("stars").GetInt32());
        // With the boss beaten the state no longer reports one, so the field is null and has no
        // name or health to read.
        Assert.Equal(JsonValueKind.Null, end.GetProperty("boss").ValueKind);
    }
}

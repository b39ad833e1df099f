/*
 * Plays recorded input against real levels and checks that it still gets the player through, so a
 * change in movement or enemies that spoils a recording fails here. Start waits until the level is
 * playing, ties the recording to the current frame and hands it to the host as an input feed.
 * FrameEnded handlers then note what happens while HostWait.Until runs the game to a goal or a
 * death, and the assertions follow.
 */
using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Actors.Enemies;
using Vinedash.Game.Tests.Enemies;

namespace Vinedash.Game.Tests.Movers;

/// <summary>The solutions kept beside the sources of the levels with hoppers, fliers, throwers, platforms and the boss.</summary>
public class LevelSolutionTests
{
    private static string Solution(int level) => Path.Combine(LevelRun.FindAssets(), "levels", "LevelBundle1", $"Level{level}.replay");

    // Plays the level's solution from the frame it became ready, as the game does with an anchored replay.
    private static ReplayFeed Start(LevelRun run, int level, string file = null)
    {
        // The wait has to come first: the anchor is the current frame count, and a recording
        // anchored while the level still loads would press its buttons too early.
        run.WaitUntilPlaying();
        var feed = ReplayFeed.Load(file ?? Solution(level));
        Assert.Equal(level, feed.AnchorLevel);
        feed.Anchor(level, Time.FrameCount);
        run.Host.AddInputFeed(feed);
        return feed;
    }

    [Theory]
    [InlineData(7, 192)]
    [InlineData(8, 192)]
    [InlineData(9, 197)]
    public void TheSolutionReachesTheCastleGateWithoutADeath(int level, int gateX)
    {
        using var run = new LevelRun(level);
        var feed = Start(run, level);
        var player = run.Player;
        int hearts = GameManager._heart;
        bool died = false;
        // The flag keeps a death once seen, even if IsDead is false again by the time the test
        // looks.
        run.Host.FrameEnded += () => died |= player.IsDead;

        // Death and a deactivated player also end the wait, so a failed run stops early. For a
        // gate at x 192 the goal is x 191.5.
        Vinedash.Tests.HostWait.Until(run.Host, () => died || !player.GameObject.ActiveInHierarchy || player.Transform.Position.X >= gateX - 0.5f,
            $"level {level}: the player reaches the gate");

        Assert.False(died, $"level {level}: the player died at x {player.Transform.Position.X:F1}");
        Assert.Equal(hearts, GameManager._heart);
        // The limit is 4500 frames, or 75 seconds at 60 frames a second, counted from the anchor
        // so that loading time is left out.
        Assert.True(Time.FrameCount - feed.AnchorFrame < 75 * 60, "within the three-star time");
    }

    [Fact]
    public void AReplayRidesTheFirstMovingPlatformOfLevelSevenAcrossItsPit()
    {
        using var run = new LevelRun(7);
        Start(run, 7, GameRun.TestFile("Movers", "Replays", "level7_ride.replay"));
        var player = run.Player;
        var platform = SceneObject.FindObjectsOfType<PathMovement>().OrderBy(p => p.Transform.Position.X).First();
        // The platform is picked as the leftmost one; this makes the test fail plainly if an
        // edited level puts another platform there.
        Assert.InRange(platform.Origin.X, 30f, 36f);
        float rodeFrom = float.NaN, rodeTo = float.NaN;
        int rides = 0, lastSign = 0;
        run.Host.FrameEnded += () =>
        {
            if (player.Controller.StandingOn != platform.GameObject) return;
            if (float.IsNaN(rodeFrom)) rodeFrom = platform.Transform.Position.X;
            rodeTo = platform.Transform.Position.X;
            // The rider moves with the platform both ways: count the runs in one direction.
            int sign = MathF.Sign(platform.CurrentSpeed.X);
            // Frames at zero speed are skipped, so a pause does not count as a turn. Signs of 1,
            // 1, 0, -1 give two rides: the first direction counts because lastSign starts at 0.
            if (sign != 0 && sign != lastSign) { rides++; lastSign = sign; }
            Assert.Equal(platform.GetComponent<BoxCollider2D>().WorldRect.YMax, player.GetComponent<BoxCollider2D>().WorldRect.YMin, 1);
        };

        Vinedash.Tests.HostWait.Until(run.Host, () => player.IsDead || (player.Transform.Position.X > 44f && player.Controller.State.IsGrounded),
            "the player is across the first moving platform's pit");

        Assert.False(player.IsDead);
        Assert.False(float.IsNaN(rodeFrom), "the player stood on the platform");
        Assert.True(MathF.Abs(rodeTo - rodeFrom) > 0.5f, $"the platform carried the player ({rodeFrom:F2} to {rodeTo:F2})");
        Assert.True(rides >= 2, "the platform turned round under the player");
    }

    [Fact]
    public void TheLevelTenSolutionBeatsTheBossAndThatClearsTheLevel()
    {
        using var run = new LevelRun(10);
        // Clearing the level may leave for the home screen, so a scene of that name must exist; an
        // empty one is enough.
        run.Host.RegisterScene("Home", 1, _ => { });
        Start(run, 10);
        var player = run.Player;
        Health boss = null;
        int hits = 0, last = -1;
        run.Host.FrameEnded += () =>
        {
            if (boss == null && SceneManager.GetActiveScene().Name == "Game")
                boss = SceneObject.FindObjectsOfType<Health>().FirstOrDefault(h => h.isBoss);
            if (boss == null) return;
            // This counts frames in which health fell, not the health lost. The -1 in last means
            // no reading yet, so the first one only sets the baseline.
            if (last >= 0 && boss.CurrentHealth < last) hits++;
            last = boss.CurrentHealth;
        };

        // The level-clear entry point either stages the result in the level scene (stars written when it is
        // recorded) or leaves for the home screen: either way the level is over once the boss is down.
        bool Cleared() => SceneManager.GetActiveScene().Name != "Game" || PlayerPrefs.GetInt("Star10", 0) > 0;
        // The player is tested before IsDead is read because the level scene, and the player with
        // it, may be gone by then.
        Vinedash.Tests.HostWait.Until(run.Host, () => Cleared() || (player && player.IsDead), "the level ends");

        Assert.NotNull(boss);
        Assert.Equal("boss1", boss.Name);
        // One hit fewer than the boss's health is accepted, since two hits within one frame count
        // as one.
        Assert.True(hits >= BossTemplates.Boss1Health - 1, $"the boss took {hits} hits");
        Assert.True(boss.CurrentHealth <= 0);
        Assert.True(Cleared(), "beating the boss cleared the level");
    }
}

using System.Globalization;
using System.Text.RegularExpressions;
using Vinedash.Game.Tests.Enemies;
using Xunit.Abstractions;
using static Vinedash.Game.Tests.Actors.MovementMeasurements;

namespace Vinedash.Game.Tests.Actors;

/// <summary>The shipped player's movement, measured: a quick run-up, a jump that falls faster than it rises with the
/// height and reach the levels are built for, a stomp bounce the jump button steers, and the level design rules of
/// assets/levels/README.md, which must be these figures.</summary>
public class MovementFiguresTests
{
    private static readonly int[] LandingHeights = { 4, 3, 2, 1, 0, -1, -2, -3 };
    private readonly ITestOutputHelper _out;

    public MovementFiguresTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void FromRestTheRunReaches95PercentOfItsSpeedIn8To10Frames()
    {
        int to95 = FramesToRunSpeed(0.95f), to99 = FramesToRunSpeed(0.99f);
        _out.WriteLine($"95 %: {to95} frames, 99 %: {to99} frames");
        Assert.InRange(to95, 8, 10);
        Assert.InRange(to99, to95 + 1, 15);
    }

    [Fact]
    public void AHeldJumpFallsFasterThanItRisesAndKeepsTheHeightAndReachOfTheLevels()
    {
        var arc = JumpArc();
        float travel = RunningJumpTravel();
        _out.WriteLine($"height {arc.Height:F3}, rise {arc.RiseFrames}, fall {arc.FallFrames}, running jump {travel:F3}");
        Assert.True(arc.FallFrames < arc.RiseFrames, $"rise {arc.RiseFrames} frames, fall {arc.FallFrames}");
        Assert.True(arc.FallFrames >= arc.RiseFrames * 0.75f, "a little faster, not a drop");
        Assert.InRange(arc.Height, 4.15f, 4.35f);
        Assert.InRange(travel, 8.3f, 8.6f);
        // The tap is a quarter of it or so: the jump cut still shapes the jump.
        Assert.InRange(JumpArc(holdFrames: 1).Height, 1f, 1.5f);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(4f)]
    public void WithTheJumpButtonUpAStompBouncesAbout25TilesWhateverTheFall(float drop)
    {
        var (height, air) = StompBounce(JumpButton.Up, drop);
        _out.WriteLine($"from {drop} tiles up: {height:F2} tiles, {air} frames in the air");
        Assert.InRange(height, 2.3f, 2.8f);
    }

    [Fact]
    public void HoldingJumpThroughAStompBouncesAFullJumpAndLettingGoEarlyCutsIt()
    {
        float up = StompBounce(JumpButton.Up).Height;
        float held = StompBounce(JumpButton.Held).Height;
        float jump = JumpArc().Height;
        _out.WriteLine($"button up {up:F2}, held {held:F2}, full jump {jump:F2}");
        // A full jump from where the stomp lands, a little above the enemy's top.
        Assert.InRange(held - jump, 0f, 0.5f);

        // Let go during the rise: the longer the hold, the higher, never below the bounce with the button up.
        float last = up - 0.2f;
        foreach (int frames in new[] { 1, 6, 12, 18 })
        {
            float cut = StompBounce(JumpButton.ReleasedEarly, frames: frames).Height;
            _out.WriteLine($"let go {frames} frames after the stomp: {cut:F2}");
            Assert.True(cut > last && cut < held, $"let go after {frames} frames: {cut}");
            last = cut;
        }
        Assert.InRange(StompBounce(JumpButton.ReleasedEarly, frames: 1).Height, up - 0.1f, up + 0.2f);

        // Pressed just after a stomp taken with the button up: still the held bounce, within the coyote time only.
        Assert.InRange(StompBounce(JumpButton.PressedJustAfter, frames: 2).Height, held - 0.35f, held);
        Assert.Equal(up, StompBounce(JumpButton.PressedJustAfter, frames: 7).Height, 2);
    }

    [Fact]
    public void TheLevelDesignRulesInTheLevelsReadmeAreTheMeasuredFigures()
    {
        var readme = File.ReadAllLines(Path.Combine(LevelRun.FindAssets(), "levels", "README.md"));
        var arc = JumpArc();
        var tap = JumpArc(holdFrames: 1);
        var reach = PerfectJumpReach(LandingHeights);
        var rules = LandingHeights.Select(h => LongestGapByTheRules(h)).ToArray();
        var stomp = (up: StompBounce(JumpButton.Up).Height, held: StompBounce(JumpButton.Held).Height);
        var measured = new Dictionary<string, string[]>
        {
            ["Run-up from rest"] = new[] { "95", $"{FramesToRunSpeed(0.95f)}", "99", $"{FramesToRunSpeed(0.99f)}" },
            ["Height"] = new[] { F(arc.Height, 2), $"{HighestStepByTheRules()}" },
            ["Time in the air"] = new[] { F(arc.AirFrames / 60f, 2), $"{arc.AirFrames}", $"{arc.RiseFrames}", $"{arc.FallFrames}" },
            ["Tap"] = new[] { F(tap.Height, 2) },
            ["Running jump"] = new[] { F(RunningJumpTravel(), 2), $"{LongestGapByTheRules(0)}" },
            ["Standing jump"] = new[] { "95", $"{FramesBackToRunSpeedAfterTakeOff()}", F(FramesBackToRunSpeedAfterTakeOff() / 60f, 1) },
            ["Stomp bounce"] = new[] { F(stomp.up, 1), F(stomp.held, 1) },
            ["Reach of a perfect jump"] = LandingHeights.Select(h => F(reach[h], 2)).ToArray(),
            ["Longest gap by the rules"] = rules.Select(g => $"{g}").ToArray(),
        };
        foreach (var (row, figures) in measured)
        {
            _out.WriteLine($"{row}: {string.Join(" ", figures)}");
            var line = readme.SingleOrDefault(l => l.StartsWith("| " + row, StringComparison.Ordinal));
            Assert.True(line != null, $"the levels README has no row \"{row}\"");
            // The figures of the row after its first cell, in order (counts such as "4 tiles" included).
            var written = Regex.Matches(line[(line.IndexOf('|', 2) + 1)..], @"(?<![\w.])\d+(\.\d+)?").Select(m => m.Value).ToArray();
            Assert.True(written.Take(figures.Length).SequenceEqual(figures),
                $"row \"{row}\": the README says {string.Join(" ", written)}, the player does {string.Join(" ", figures)}");
        }
    }

    private static string F(float value, int decimals) => value.ToString("F" + decimals, CultureInfo.InvariantCulture);
}

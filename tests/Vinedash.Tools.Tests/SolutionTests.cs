/*
 * Checks the text form of a replay solution and the turning of an input plan into button events.
 * One test writes a solution and parses it back, one feeds the parser broken text and looks for
 * the fault in the message, and one expands overlapping holds into ordered events.
 */
using Vinedash.Tools.Play;
using Vinedash.Tools.Solve;

namespace Vinedash.Tools.Tests;

public sealed class SolutionTests
{
    [Fact]
    public void ASolutionKeepsItsAnchorHashNotesAndEventsThroughItsFile()
    {
        var events = new[] { new ReplayEvent(1, "right", true), new ReplayEvent(40, "jump", true), new ReplayEvent(52, "jump", false) };
        var written = new Solution(4, events, "ab12", new[] { "found by a test" });

        string text = written.ToText();
        var read = Solution.Parse(text.Split('\n'));

        Assert.StartsWith("@level 4\n# map sha256 ab12\n", text);
        Assert.Equal((4, "ab12"), (read.Level, read.MapHash));
        Assert.Equal(events, read.Events);
        Assert.Equal(new[] { "found by a test" }, read.Notes);
    }

    [Theory]
    [InlineData("1 right down", "no '@level N' anchor line")]
    [InlineData("@level 2\n@level 3", "sol:2: '@level N' must come before every event")]
    [InlineData("@level two", "sol:1: expected '@level N'")]
    [InlineData("@level 2\n5 right sideways", "sol:2: expected 'down' or 'up'")]
    [InlineData("@level 2\n# note\n5 dash down", "sol:3: unknown button 'dash'")]
    public void AMalformedSolutionNamesTheLine(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => Solution.Parse(text.Split('\n'), "sol"));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void APlanBecomesSeparatePressesAndReleasesEverythingOnItsLastFrame()
    {
        // A hold of 5 frames from 10 covers 10 to 14, so its release falls on 15. The last call
        // lifts right for frames 30 to 39 and it goes down again on 40.
        var plan = InputPlan.RunRight(100).With(InputPlan.Jump, 10, 5).With(InputPlan.Jump, 16, 3).With(InputPlan.Right, 30, 10, held: false);

        var events = plan.Events(50).Select(e => e.ToString()).ToList();

        Assert.Equal(new[]
        {
            "1 right down", "10 jump down", "15 jump up", "16 jump down", "19 jump up", "30 right up", "40 right down", "50 right up",
        }, events);
        // Frame 14 is the last one held by the first jump.
        Assert.False(plan.JumpFree(14, 2));
        Assert.True(plan.JumpFree(21, 5));
    }
}

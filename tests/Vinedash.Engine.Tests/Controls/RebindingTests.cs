using Vinedash.Engine;

namespace Vinedash.Engine.Tests.Controls;

public sealed class RebindingTests
{
    // A table written "left=Left,A; jump=Space" for the keyboard; buttons not named keep their defaults.
    private static Dictionary<string, List<string>> Table(InputDevice device, string text)
    {
        var table = InputBindings.Rebindable.ToDictionary(b => b, b => InputBindings.Split(InputBindings.Defaults(device)[b]));
        foreach (var part in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var (button, names) = (part[..part.IndexOf('=')], part[(part.IndexOf('=') + 1)..]);
            table[button] = InputBindings.Split(names);
        }
        return table;
    }

    private static string Shown(Dictionary<string, List<string>> table, string button) => string.Join(",", table[button]);

    public static TheoryData<InputDevice, string, string, string, bool, string, string, string> Cases => new()
    {
        // device, table, action, pressed, applied, action's bindings after, another button and its bindings after
        // A free key: the action takes it alone, nobody else changes, no note.
        { InputDevice.Keyboard, "", "jump", "K", true, "K", "fire", "X,LeftControl,RightControl" },
        // A key another action shares with others: it moves, the other keeps the rest.
        { InputDevice.Keyboard, "", "jump", "A", true, "A", "left", "Left" },
        // The other action's only key: it takes the rebound action's previous first free key.
        { InputDevice.Keyboard, "jump=K; fire=J", "jump", "J", true, "J", "fire", "K" },
        // Named case-blind: "space" is Space.
        { InputDevice.Keyboard, "", "fire", "space", true, "space", "jump", "W,Up" },
        // The same key again: nothing changes.
        { InputDevice.Keyboard, "jump=K", "jump", "K", true, "K", "fire", "X,LeftControl,RightControl" },
        // Escape is kept for going back: refused, nothing changes.
        { InputDevice.Keyboard, "", "jump", "Escape", false, "Space,W,Up", "pause", "Escape,P" },
        // Gamepad: A moves from jump to fire, and jump, left with nothing, takes fire's previous button.
        { InputDevice.Gamepad, "", "fire", "RightFaceDown", true, "RightFaceDown", "jump", "RightFaceLeft" },
        // Gamepad: a free button.
        { InputDevice.Gamepad, "", "pause", "MiddleLeft", true, "MiddleLeft", "jump", "RightFaceDown" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ARebindingMovesAConflictingKeyAndLeavesNoActionWithout(InputDevice device, string start, string action, string pressed,
        bool applied, string after, string other, string otherAfter)
    {
        var table = Table(device, start);
        var before = table.ToDictionary(p => p.Key, p => string.Join(",", p.Value));
        var outcome = InputBindings.Assign(device, table, action, pressed);

        Assert.Equal(applied, outcome.Applied);
        Assert.Equal(after, Shown(table, action));
        Assert.Equal(otherAfter, Shown(table, other));
        foreach (var (button, names) in table)
        {
            Assert.NotEmpty(names); // no action ever ends with nothing
            if (button != action) Assert.DoesNotContain(names, n => string.Equals(n, pressed, StringComparison.OrdinalIgnoreCase) && applied);
        }
        // A moved key is named in the note, with the action it came from.
        var losers = before.Where(p => p.Key != action && InputBindings.Split(p.Value).Contains(pressed, StringComparer.OrdinalIgnoreCase)).Select(p => p.Key).ToList();
        if (applied && losers.Count > 0)
        {
            Assert.NotNull(outcome.Note);
            Assert.Contains(InputBindings.Label(losers[0]), outcome.Note);
        }
        else if (applied) Assert.Null(outcome.Note);
        else Assert.Equal(before, table.ToDictionary(p => p.Key, p => string.Join(",", p.Value)));
    }

    [Fact]
    public void ARebindingThatWouldLeaveAnActionWithNothingIsRefused()
    {
        // Fire holds J only; jump's previous key K is held by left, fire's defaults by pause and right: no key is free for fire.
        var table = Table(InputDevice.Keyboard, "jump=K; fire=J; left=X,LeftControl,RightControl,K; right=D");
        var outcome = InputBindings.Assign(InputDevice.Keyboard, table, "jump", "J");
        Assert.False(outcome.Applied);
        Assert.Contains("FIRE", outcome.Note);
        Assert.Equal("J", Shown(table, "fire"));
        Assert.Equal("K", Shown(table, "jump"));
    }
}

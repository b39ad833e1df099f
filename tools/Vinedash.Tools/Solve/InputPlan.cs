namespace Vinedash.Tools.Solve;

/// <summary>
/// The buttons held on every solution frame (1 to <see cref="Length"/>): the solver edits this picture and turns
/// it into replay events. Each jump is its own press: a frame with jump held after one without.
/// </summary>
public sealed class InputPlan
{
    public static readonly string[] Buttons = { "right", "left", "jump", "fire" };
    public const int Right = 0, Left = 1, Jump = 2, Fire = 3;

    private readonly bool[][] _held;

    private InputPlan(bool[][] held) => _held = held;

    public int Length => _held[0].Length - 1;

    /// <summary>A plan that holds right from frame 1 to the end and nothing else.</summary>
    public static InputPlan RunRight(int length)
    {
        var held = Buttons.Select(_ => new bool[length + 1]).ToArray();
        for (int f = 1; f <= length; f++) held[Right][f] = true;
        return new InputPlan(held);
    }

    public bool IsHeld(int button, int frame) => frame >= 1 && frame <= Length && _held[button][frame];

    /// <summary>A copy with <paramref name="button"/> held (or released) from <paramref name="from"/> for <paramref name="frames"/> frames.</summary>
    public InputPlan With(int button, int from, int frames, bool held = true)
    {
        var copy = _held.Select(a => (bool[])a.Clone()).ToArray();
        for (int f = Math.Max(1, from); f < from + frames && f <= Length; f++) copy[button][f] = held;
        return new InputPlan(copy);
    }

    /// <summary>True when a jump press of <paramref name="frames"/> frames can start at <paramref name="from"/>:
    /// jump is released the frame before, during and the frame after.</summary>
    public bool JumpFree(int from, int frames)
    {
        for (int f = from - 1; f <= from + frames; f++)
            if (IsHeld(Jump, f)) return false;
        return from >= 1;
    }

    /// <summary>The replay events up to <paramref name="lastFrame"/>, where every held button is released.</summary>
    public List<Play.ReplayEvent> Events(int lastFrame)
    {
        var events = new List<Play.ReplayEvent>();
        int end = Math.Min(lastFrame, Length);
        for (int b = 0; b < Buttons.Length; b++)
        {
            bool down = false;
            for (int f = 1; f <= end; f++)
            {
                bool h = _held[b][f] && f < end;
                if (h != down) events.Add(new Play.ReplayEvent(f, Buttons[b], h));
                down = h;
            }
        }
        return events.OrderBy(e => e.Frame).ThenBy(e => Array.IndexOf(Buttons, e.Button)).ToList();
    }

    /// <summary>A short description of the edits over the plain run (jumps and pauses), for the log.</summary>
    public string Describe()
    {
        var parts = new List<string>();
        for (int f = 1; f <= Length; f++)
        {
            if (_held[Jump][f] && !_held[Jump][f - 1])
            {
                int e = f;
                while (e <= Length && _held[Jump][e]) e++;
                parts.Add($"jump {f}+{e - f}");
            }
            if (!_held[Right][f] && (f == 1 || _held[Right][f - 1]))
            {
                int e = f;
                while (e <= Length && !_held[Right][e]) e++;
                parts.Add($"{(_held[Left][f] ? "back" : "wait")} {f}+{e - f}");
            }
            if (_held[Fire][f] && !_held[Fire][f - 1]) parts.Add($"fire {f}");
        }
        return parts.Count == 0 ? "run right" : string.Join(", ", parts);
    }
}

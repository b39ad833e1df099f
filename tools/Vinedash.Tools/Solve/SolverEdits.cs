namespace Vinedash.Tools.Solve;

/// <summary>The short edits the solver tries just before a plan fails, nearest first.</summary>
public static class SolverEdits
{
    // Presses held past the jump's top (about 25 frames) reach the same height however late they are let go; shorter
    // ones are cut, and moved by a few frames they change the height. The short hop (8) is what a row of narrow
    // stones a few tiles apart takes (level 5's sky walk: without it the search backtracked there for 150,000 plays).
    private static readonly int[] JumpHolds = { 34, 22, 14, 8 };
    // A press that clears with every move up to 3 frames has a window of 7 frames: every fourth frame finds it.
    private const int JumpStep = 4;
    private static readonly int[] Pauses = { 10, 24, 45 };
    // A run of strokes: short presses a little further apart than the water's stroke time (0.25 s), so each one
    // strokes; three lift a swimmer from a pool's floor to its top row, the next one carries it out.
    private static readonly int[] StrokeRuns = { 4, 7 };
    private const int StrokeHold = 5, StrokeEvery = 17;

    /// <summary>
    /// Edits of <paramref name="plan"/> in the <paramref name="window"/> frames before <paramref name="failFrame"/>: a
    /// jump press of several lengths, a pause of the run, a step back, a jump whose run is held back in the air, a
    /// burst of fire, a run of swimming strokes; <paramref name="seed"/> shifts the frames tried and turns the order of the jump lengths (another
    /// seed tries other edits first). Jumps come first when taken with the feet on the ground however early or late they come
    /// (grounded on every frame within <paramref name="margin"/> of the press in the plan's own play,
    /// <paramref name="grounded"/>, one flag a frame from frame 1); jumps from the air come last.
    /// </summary>
    public static IEnumerable<InputPlan> Near(InputPlan plan, int failFrame, int window, IReadOnlyList<bool> grounded, int margin, int seed = 0)
    {
        int from = Math.Max(1, failFrame - window), to = Math.Max(1, failFrame - 1 - seed % JumpStep);
        var holds = JumpHolds.Skip(seed / JumpStep % JumpHolds.Length).Concat(JumpHolds.Take(seed / JumpStep % JumpHolds.Length)).ToArray();
        bool Footed(int t)
        {
            if (grounded == null) return true;
            for (int f = t - margin; f <= t + margin; f++)
                if (f < 1 || f > grounded.Count || !grounded[f - 1]) return false;
            return true;
        }
        var airborne = new List<InputPlan>();
        for (int t = to; t >= from; t -= JumpStep)
            foreach (int h in holds)
                if (plan.JumpFree(t, h))
                {
                    var jump = plan.With(InputPlan.Jump, t, h);
                    if (Footed(t)) yield return jump;
                    else airborne.Add(jump);
                }
        for (int t = to; t >= from; t -= 8)
            foreach (int w in Pauses)
            {
                yield return plan.With(InputPlan.Right, t, w, held: false);
                yield return plan.With(InputPlan.Right, t, w, held: false).With(InputPlan.Left, t, w);
            }
        // A jump whose run is held back in the air, to land on something short.
        for (int t = to; t >= from; t -= 6)
            foreach (int h in new[] { 34, 14 })
                foreach (int d in new[] { 6, 14 })
                    foreach (int w in new[] { 8, 18 })
                        if (plan.JumpFree(t, h) && Footed(t)) yield return plan.With(InputPlan.Jump, t, h).With(InputPlan.Right, t + d, w, held: false);
        // Fire does something only in the fire form; tried last, before jumps from the air.
        for (int t = to; t >= from; t -= 12)
            if (!plan.IsHeld(InputPlan.Fire, t - 1)) yield return plan.With(InputPlan.Fire, t, 20);
        foreach (var a in airborne) yield return a;
        // Strokes do something only in water; tried after everything else.
        for (int t = to; t >= from; t -= 8)
            foreach (int n in StrokeRuns)
                if (Enumerable.Range(0, n).All(k => plan.JumpFree(t + k * StrokeEvery, StrokeHold)))
                {
                    var strokes = plan;
                    for (int k = 0; k < n; k++) strokes = strokes.With(InputPlan.Jump, t + k * StrokeEvery, StrokeHold);
                    yield return strokes;
                }
    }
}

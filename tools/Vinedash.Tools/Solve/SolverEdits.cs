namespace Vinedash.Tools.Solve;

/// <summary>The short edits the solver tries just before a plan fails, nearest first.</summary>
public static class SolverEdits
{
    private static readonly int[] JumpHolds = { 34, 22, 14, 8 };
    private static readonly int[] Pauses = { 10, 24, 45 };

    /// <summary>
    /// Edits of <paramref name="plan"/> in the <paramref name="window"/> frames before <paramref name="failFrame"/>: a
    /// jump press of several lengths, a pause of the run, a step back, a jump whose run is held back in the air, a
    /// burst of fire. Jumps come first when taken with the feet on the ground however early or late they come
    /// (grounded on every frame within <paramref name="margin"/> of the press in the plan's own play,
    /// <paramref name="grounded"/>, one flag a frame from frame 1); jumps from the air come last.
    /// </summary>
    public static IEnumerable<InputPlan> Near(InputPlan plan, int failFrame, int window, IReadOnlyList<bool> grounded, int margin)
    {
        int from = Math.Max(1, failFrame - window), to = Math.Max(1, failFrame - 1);
        bool Footed(int t)
        {
            if (grounded == null) return true;
            for (int f = t - margin; f <= t + margin; f++)
                if (f < 1 || f > grounded.Count || !grounded[f - 1]) return false;
            return true;
        }
        var airborne = new List<InputPlan>();
        for (int t = to; t >= from; t -= 3)
            foreach (int h in JumpHolds)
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
    }
}

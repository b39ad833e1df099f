using Vinedash.Tools.Play;

namespace Vinedash.Tools.Solve;

/// <summary>
/// Raises the margin of a solution that already clears: its margin is measured, and the event whose move fails
/// (alone, or with its press or release partner) is shifted a few frames either way; the shift that raises the
/// margin most (or, at the same margin, puts the failure latest) is kept, until the margin reaches the floor or no
/// shift helps. Each try is a straight play with its margin measured, several at once.
/// </summary>
public sealed class SolutionPolish
{
    private static readonly int[] Shifts = { -1, 1, -2, 2, -3, 3, -4, 4, -6, 6, -9, 9 };

    private readonly string _assets;
    private readonly int _level;
    private readonly IPlayer _player;
    private readonly TextWriter _log;

    public SolutionPolish(string assetsDir, int level, IPlayer player, TextWriter log = null)
    {
        _assets = Path.GetFullPath(assetsDir);
        _level = level;
        _player = player;
        _log = log ?? TextWriter.Null;
    }

    /// <summary>Plays run so far.</summary>
    public int Plays { get; private set; }

    /// <summary>The best events found and their straight play (with its margin); null when the events do not clear
    /// with 3 stars.</summary>
    public (List<ReplayEvent> Events, PlayResult Play) Polish(IReadOnlyList<ReplayEvent> events, int floor, TimeSpan budget)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var best = events.OrderBy(e => e.Frame).ToList();
        var play = Measure(new[] { best })[0];
        if (!Clears(play)) return (null, play);
        _log.WriteLine($"  polishing: margin {play.Margin} ({play.MarginFailure})");
        while (play.Margin < floor && clock.Elapsed < budget)
        {
            var tries = Tries(best, play.MarginEvent).ToList();
            var results = Measure(tries);
            int pick = -1;
            for (int i = 0; i < tries.Count; i++)
                if (Clears(results[i]) && Beats(results[i], pick < 0 ? play : results[pick])) pick = i;
            if (pick < 0) break;
            best = tries[pick];
            play = results[pick];
            _log.WriteLine($"  polishing: margin {play.Margin} ({play.MarginFailure})");
        }
        return (best, play);
    }

    private static bool Clears(PlayResult r) => r.Cleared && r.Stars == 3;

    // A higher margin; at the same margin, a failure further on (the trouble moved past what was fixed).
    private static bool Beats(PlayResult a, PlayResult b)
        => a.Margin != b.Margin ? a.Margin > b.Margin : a.MarginFailFrame > b.MarginFailFrame;

    // The failing event shifted alone, and with its partner (the release of a press, the press of a release).
    private static IEnumerable<List<ReplayEvent>> Tries(List<ReplayEvent> events, int index)
    {
        if (index < 0 || index >= events.Count) yield break;
        var e = events[index];
        int partner = -1;
        if (e.Down) partner = events.FindIndex(index + 1, x => x.Button == e.Button && !x.Down);
        else partner = events.FindLastIndex(index, x => x.Button == e.Button && x.Down);
        foreach (int s in Shifts)
        {
            var alone = Shift(events, index, -1, s);
            if (alone != null) yield return alone;
            if (partner >= 0)
            {
                var both = Shift(events, index, partner, s);
                if (both != null) yield return both;
            }
        }
    }

    private static List<ReplayEvent> Shift(List<ReplayEvent> events, int a, int b, int s)
    {
        var moved = events.Select((e, i) => i == a || i == b ? e with { Frame = e.Frame + s } : e).ToList();
        if (moved.Any(e => e.Frame < 1)) return null;
        // Presses and releases of a button keep their order and a frame apart.
        foreach (var button in moved.Select(e => e.Button).Distinct())
        {
            var own = moved.Where(e => e.Button == button).OrderBy(e => e.Frame).ToList();
            for (int i = 1; i < own.Count; i++)
                if (own[i].Frame <= own[i - 1].Frame || own[i].Down == own[i - 1].Down) return null;
        }
        return moved.OrderBy(e => e.Frame).ToList();
    }

    private PlayResult[] Measure(IReadOnlyList<List<ReplayEvent>> tries)
    {
        var results = _player.PlayAll(tries.Select(t => new PlayRequest
        {
            AssetsDir = _assets,
            Level = _level,
            Events = t,
            MaxFrames = t[^1].Frame + 600,
            MeasureMargin = true,
        }).ToList());
        Plays += results.Sum(r => 1 + r.MarginPlays);
        return results;
    }
}

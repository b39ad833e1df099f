namespace Vinedash.Tools.Play;

/// <summary>
/// Plays requests on one long-lived <see cref="PlaySession"/> per level, each resumed from the latest saved moment
/// whose events so far are the request's own, instead of from the level's start. Moments are saved where requests
/// begin to differ (<see cref="PlayRequest.Diverge"/>), so the many plays of a search that share a beginning play it
/// once. The moments kept are bounded (least recently used go first). The results equal straight plays frame for
/// frame; the solver still checks what it writes with a straight play.
/// </summary>
public sealed class ResumingPlayer : IPlayer
{
    /// <summary>Moments kept at most (each holds a copy of the game, about 2 MB).</summary>
    public const int MostMoments = 96;
    /// <summary>A play whose nearest moment lies further back than this many frames saves one on its way, at the last
    /// multiple of <see cref="SaveGrid"/> before it diverges (so plays diverging near each other share it).</summary>
    public const int SaveDistance = 120;
    public const int SaveGrid = 60;
    private const int CompactEvery = 4 * MostMoments;

    private readonly List<Kept> _moments = new();
    private PlaySession _session;
    private string _assets;
    private long _uses;

    private sealed class Kept
    {
        public PlayMoment Moment;
        public ReplayEvent[] Prefix; // the events of frames up to the moment's
        public long LastUse;
    }

    public int Parallelism => 1;

    /// <summary>Moments saved so far (for the cost report), and kept now.</summary>
    public int MomentsSaved { get; private set; }
    public int MomentsKept => _moments.Count;

    /// <summary>Seconds spent saving and restoring moments in this process (for the cost report).</summary>
    public static double SaveSeconds, RestoreSeconds;
    public static int Saves;

    public PlayResult[] PlayAll(IReadOnlyList<PlayRequest> requests) => requests.Select(Play).ToArray();

    public PlayResult Play(PlayRequest request)
    {
        if (request.Diverge <= 0)
        {
            // One game at a time in a process: a straight play ends the resumed one.
            Dispose();
            return LevelPlay.Play(request);
        }
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var session = SessionFor(request);
        if (session.Ended && session.Frame == 0 && _moments.Count == 0) return session.Result.Copy();
        var events = request.Events.OrderBy(e => e.Frame).ToList();
        int need = request.Diverge - 1;
        var from = Best(events, need);
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        session.Restore(from.Moment);
        double restore = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalSeconds, save = 0;
        RestoreSeconds += restore;
        from.LastUse = ++_uses;
        session.SetEvents(events);
        if (need - from.Moment.Frame > SaveDistance)
        {
            int at = Math.Max(from.Moment.Frame + 1, need / SaveGrid * SaveGrid);
            session.Run(request, at);
            if (!session.Ended && session.Frame == at)
            {
                long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
                Keep(session.Save(), events);
                save = System.Diagnostics.Stopwatch.GetElapsedTime(t1).TotalSeconds;
                SaveSeconds += save;
                Saves++;
            }
        }
        var result = session.Run(request).Copy();
        result.Seconds = clock.Elapsed.TotalSeconds;
        result.Stepped = result.Frames - from.Moment.Frame;
        result.Saves = save > 0 ? 1 : 0;
        result.SnapshotSeconds = restore + save;
        return result;
    }

    private PlaySession SessionFor(PlayRequest request)
    {
        if (_session != null && _session.Level == request.Level && _assets == request.AssetsDir) return _session;
        Dispose();
        _assets = request.AssetsDir;
        _session = PlaySession.Start(request.AssetsDir, request.Level, request.MaxStartFrames);
        if (!_session.Ended) Keep(_session.Save(), Array.Empty<ReplayEvent>());
        return _session;
    }

    // The latest moment at or before frame `need` whose events so far are those of the request.
    private Kept Best(List<ReplayEvent> events, int need)
    {
        Kept best = null;
        foreach (var k in _moments)
        {
            if (k.Moment.Frame > need || (best != null && k.Moment.Frame <= best.Moment.Frame)) continue;
            if (SamePrefix(k, events)) best = k;
        }
        return best ?? throw new InvalidOperationException("the level's start moment is gone");
    }

    private static bool SamePrefix(Kept k, List<ReplayEvent> events)
    {
        int n = 0;
        for (int i = 0; i < events.Count && events[i].Frame <= k.Moment.Frame; i++, n++)
            if (n >= k.Prefix.Length || events[i] != k.Prefix[n]) return false;
        return n == k.Prefix.Length;
    }

    private void Keep(PlayMoment moment, IEnumerable<ReplayEvent> events)
    {
        MomentsSaved++;
        // Copies of the game's larger arrays lie in the large object heap, which is not compacted on its own: the
        // moments let go of leave it full of holes. Every so often it is compacted, so a long search stays flat.
        if (MomentsSaved % CompactEvery == 0)
        {
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect();
        }
        if (_moments.Count >= MostMoments)
        {
            // The level's start (frame 0) always stays.
            var oldest = _moments.Where(k => k.Moment.Frame > 0).MinBy(k => k.LastUse);
            _moments.Remove(oldest);
        }
        _moments.Add(new Kept { Moment = moment, Prefix = events.Where(e => e.Frame <= moment.Frame).ToArray(), LastUse = ++_uses });
    }

    public void Dispose()
    {
        _moments.Clear();
        _session?.Dispose();
        _session = null;
    }
}

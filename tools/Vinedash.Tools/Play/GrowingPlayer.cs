using System.Diagnostics;

namespace Vinedash.Tools.Play;

/// <summary>
/// Plays in this process first and adds worker processes ("play-worker") only as the work shows it is long: each
/// worker costs a couple of CPU seconds to start (the runtime, compiling the game), which a short search never earns
/// back. A worker is added when every one playing so far has been busy for <see cref="GrowSeconds"/> seconds on
/// average (a 4-player solve of level 1 cost 13-14 CPU seconds with all four started at once, 10 growing; level 6,
/// 9 against 4.6) and a call brings more plays than there are players, up to <see cref="Parallelism"/> in all. This process
/// plays its share on the calling thread (the game runs on one thread at a time in a process).
/// </summary>
public sealed class GrowingPlayer : IPlayer
{
    /// <summary>Seconds of plays per player after which another worker is started.</summary>
    public const double GrowSeconds = 10;

    private readonly ResumingPlayer _local = new();
    private readonly List<Process> _workers = new();
    private readonly int _most;
    private readonly double _growSeconds;
    private double _busy;

    /// <param name="most">Players at most, this process included.</param>
    /// <param name="growSeconds">Seconds of plays per player after which another worker is started.</param>
    public GrowingPlayer(int most, double growSeconds = GrowSeconds)
    {
        _most = Math.Max(1, most);
        _growSeconds = growSeconds;
    }

    public int Parallelism => _most;

    /// <summary>Players at work now: this process and the workers started so far.</summary>
    public int Players => 1 + _workers.Count;

    public PlayResult[] PlayAll(IReadOnlyList<PlayRequest> requests)
    {
        if (Players < _most && requests.Count > Players && _busy >= _growSeconds * Players) _workers.Add(WorkerPoolPlayer.Start());
        var results = new PlayResult[requests.Count];
        int players = Players;
        // Requests with an affinity wait for their own player (so they find its saved moments); the others go to
        // whichever is free.
        var own = Enumerable.Range(0, players).Select(_ => new Queue<int>()).ToArray();
        var any = new Queue<int>();
        for (int i = 0; i < requests.Count; i++)
            (requests[i].Affinity >= 0 ? own[requests[i].Affinity % players] : any).Enqueue(i);
        bool Next(int player, out int i)
        {
            lock (own[player])
                if (own[player].TryDequeue(out i)) return true;
            lock (any) return any.TryDequeue(out i);
        }
        Exception failure = null;
        var threads = _workers.Select((worker, w) => new Thread(() =>
        {
            try
            {
                while (Next(w + 1, out int i)) results[i] = WorkerPoolPlayer.Exchange(worker, requests[i]);
            }
            catch (Exception e) when (e is IOException or FormatException or System.Text.Json.JsonException)
            {
                failure = e;
            }
        })
        { IsBackground = true }).ToList();
        threads.ForEach(t => t.Start());
        try
        {
            while (Next(0, out int i)) results[i] = _local.Play(requests[i]);
        }
        finally
        {
            threads.ForEach(t => t.Join());
        }
        if (failure != null) throw new IOException("a play worker failed: " + failure.Message, failure);
        if (results.Any(r => r == null)) throw new IOException("a play worker failed");
        _busy += results.Sum(r => r.Seconds);
        return results;
    }

    public void Dispose()
    {
        _local.Dispose();
        WorkerPoolPlayer.Stop(_workers);
        _workers.Clear();
    }
}

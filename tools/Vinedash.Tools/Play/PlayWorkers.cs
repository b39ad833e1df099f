using System.Diagnostics;
using System.Text.Json;

namespace Vinedash.Tools.Play;

/// <summary>Plays many requests, one game at a time per process.</summary>
public interface IPlayer : IDisposable
{
    /// <summary>How many plays run at once.</summary>
    int Parallelism { get; }
    /// <summary>Plays every request; results in the order of the requests.</summary>
    PlayResult[] PlayAll(IReadOnlyList<PlayRequest> requests);
}

/// <summary>Plays in this process, one after another (resumed where requests allow it).</summary>
public sealed class InProcessPlayer : IPlayer
{
    private readonly ResumingPlayer _player = new();
    public int Parallelism => 1;
    public PlayResult[] PlayAll(IReadOnlyList<PlayRequest> requests) => _player.PlayAll(requests);
    public void Dispose() => _player.Dispose();
}

/// <summary>
/// A pool of child processes of this tool ("play-worker"), each playing requests read as JSON lines from its
/// standard input and answering with one JSON line per play, so plays run on several cores at once.
/// </summary>
public sealed class WorkerPoolPlayer : IPlayer
{
    private readonly List<Process> _workers = new();

    public WorkerPoolPlayer(int workers)
    {
        for (int i = 0; i < Math.Max(1, workers); i++) _workers.Add(Start());
    }

    public int Parallelism => _workers.Count;

    public PlayResult[] PlayAll(IReadOnlyList<PlayRequest> requests)
    {
        var results = new PlayResult[requests.Count];
        // Requests with an affinity wait for their own worker; the others go to whichever is free.
        var own = _workers.Select(_ => new Queue<int>()).ToArray();
        var any = new Queue<int>();
        for (int i = 0; i < requests.Count; i++)
            (requests[i].Affinity >= 0 ? own[requests[i].Affinity % own.Length] : any).Enqueue(i);
        Exception failure = null;
        var threads = _workers.Select((worker, w) => new Thread(() =>
        {
            try
            {
                while (true)
                {
                    int i;
                    lock (own[w])
                        if (!own[w].TryDequeue(out i))
                            lock (any)
                                if (!any.TryDequeue(out i)) break;
                    results[i] = Exchange(worker, requests[i]);
                }
            }
            catch (Exception e) when (e is IOException or FormatException or System.Text.Json.JsonException)
            {
                failure = e;
            }
        })
        { IsBackground = true }).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        if (failure != null) throw new IOException("a play worker failed: " + failure.Message, failure);
        if (results.Any(r => r == null)) throw new IOException("a play worker failed");
        return results;
    }

    public void Dispose()
    {
        Stop(_workers);
        _workers.Clear();
    }

    /// <summary>Sends one request to a worker and reads its result.</summary>
    internal static PlayResult Exchange(Process worker, PlayRequest request)
    {
        worker.StandardInput.WriteLine(RequestJson.ToJson(request));
        worker.StandardInput.Flush();
        string line = worker.StandardOutput.ReadLine()
                      ?? throw new IOException($"a play worker ended (exit code {(worker.HasExited ? worker.ExitCode : -1)})");
        return PlayJson.FromJson(line);
    }

    /// <summary>Ends the workers: their input is closed, and one that does not end within 5 s is killed.</summary>
    internal static void Stop(IEnumerable<Process> workers)
    {
        foreach (var w in workers)
        {
            try
            {
                w.StandardInput.Close();
                if (!w.WaitForExit(5000)) w.Kill();
            }
            catch (InvalidOperationException) { }
            w.Dispose();
        }
    }

    private const string CallCountThreshold = "DOTNET_TC_CallCountThreshold", ConserveMemory = "DOTNET_GCConserveMemory";

    internal static Process Start()
    {
        var info = ToolProcess.StartInfo(new[] { "play-worker" });
        info.RedirectStandardInput = true;
        // A worker plays the same frame code over and over: only what runs a thousand times is compiled again
        // optimized, instead of everything called 30 times (a worker otherwise spends a fifth of its time compiling).
        if (Environment.GetEnvironmentVariable(CallCountThreshold) == null) info.Environment[CallCountThreshold] = "1000";
        // Moments let go of leave their copies behind until a full collection: the collector is asked to keep the heap
        // close to what is live (a 4-worker solve peaked near 2 GB without it, 1.6 GB with it, at the same cost).
        if (Environment.GetEnvironmentVariable(ConserveMemory) == null) info.Environment[ConserveMemory] = "5";
        var p = Process.Start(info) ?? throw new IOException("could not start a play worker");
        // Standard error is drained so a chatty worker never blocks on a full pipe.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>The worker's loop: one request line in, one result line out, until standard input ends.</summary>
    public static int Serve(TextReader input, TextWriter output)
    {
        using var player = new ResumingPlayer();
        for (string line = input.ReadLine(); line != null; line = input.ReadLine())
        {
            if (line.Length == 0) continue;
            var result = player.Play(RequestJson.FromJson(line));
            output.WriteLine(PlayJson.ToJson(result));
            output.Flush();
        }
        return 0;
    }
}

/// <summary>The JSON line form of a <see cref="PlayRequest"/>.</summary>
internal static class RequestJson
{
    private sealed class Dto
    {
        public string Assets { get; set; }
        public int Level { get; set; }
        public int MaxFrames { get; set; }
        public bool RecordPath { get; set; }
        public bool StopAtDeath { get; set; }
        public int Stuck { get; set; }
        public bool WaitForResult { get; set; }
        public bool Margin { get; set; }
        public int Diverge { get; set; }
        public string Events { get; set; }
    }

    public static string ToJson(PlayRequest r) => JsonSerializer.Serialize(new Dto
    {
        Assets = r.AssetsDir,
        Level = r.Level,
        MaxFrames = r.MaxFrames,
        RecordPath = r.RecordPath,
        StopAtDeath = r.StopAtDeath,
        Stuck = r.StopWhenStuckFrames,
        WaitForResult = r.WaitForResult,
        Margin = r.MeasureMargin,
        Diverge = r.Diverge,
        Events = string.Join(";", r.Events),
    });

    public static PlayRequest FromJson(string json)
    {
        var d = JsonSerializer.Deserialize<Dto>(json) ?? throw new FormatException("empty play request");
        var events = string.IsNullOrEmpty(d.Events) ? new List<ReplayEvent>()
            : Solution.Parse(new[] { "@level " + d.Level }.Concat(d.Events.Split(';'))).Events.ToList();
        return new PlayRequest
        {
            AssetsDir = d.Assets,
            Level = d.Level,
            MaxFrames = d.MaxFrames,
            RecordPath = d.RecordPath,
            StopAtDeath = d.StopAtDeath,
            StopWhenStuckFrames = d.Stuck,
            WaitForResult = d.WaitForResult,
            MeasureMargin = d.Margin,
            Diverge = d.Diverge,
            Events = events,
        };
    }
}

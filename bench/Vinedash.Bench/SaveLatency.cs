using System.Globalization;
using _Game.Scripts.Data.ProfileData;
using Lodestar;
using Vinedash.Engine;

namespace Vinedash.Bench;

/// <summary>
/// The calling thread's cost of one save of the player record (grown to about 1.2 KB enciphered) the way the game
/// saves: one save at a time, the disk worker done with the last one and asleep when the next arrives. The ways of
/// saving take turns save by save (the order swapped every round), so a busy moment of the machine falls on all of them
/// alike:
/// <list type="bullet">
/// <item>write-behind: <see cref="IProfileData.Save"/>, the bytes made and handed to the disk worker
/// (<see cref="WriteBehind.Write"/>);</item>
/// <item>on the caller: the same bytes written to a temporary file and renamed over the file (keeping the backup) on
/// the calling thread, the flush to the disk left to the worker (<see cref="AtomicFile.WriteAllBytes"/>);</item>
/// <item>each of the two file steps alone, given bytes made before, and the encoding alone, which both saves include.</item>
/// </list>
/// <c>dotnet run -c Release --project bench/Vinedash.Bench -- save-latency [--saves N]</c> (default 380).
/// </summary>
public static class SaveLatency
{
    public const string Command = "save-latency";

    private const int WarmUpRounds = 20;
    private static readonly TimeSpan Frame = TimeSpan.FromMilliseconds(16);

    public static int Run(string[] args, TextWriter output)
    {
        int saves = 380;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--saves" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out saves) && saves > 0) i++;
            else
            {
                Console.Error.WriteLine($"usage: {Command} [--saves N]");
                return 2;
            }
        }

        string folder = Path.Combine(Path.GetTempPath(), "vinedash-save-latency-" + Guid.NewGuid().ToString("N"));
        Application.PersistentDataPath = folder;
        Settings.Reload();
        Debug.ConsoleEnabled = false;
        try
        {
            var store = new GameData(SimpleCrypto.FromSettings());
            GameData.instance = store;
            store.LoadDefaultProfileData();
            var player = store.GetProfileData<PlayerData>();
            for (int i = 0; store.EncodeRecord(player).count < 1200; i++) player.AddCharacter("Character" + i);
            int size = store.EncodeRecord(player).count;
            string records = Path.Combine(folder, "Profiles", "default");
            string onCaller = Path.Combine(records, "OnCaller.dat"), handedBytes = Path.Combine(records, "Handed.dat"), calledBytes = Path.Combine(records, "Called.dat");
            byte[] made = store.EncodeRecord(player).AsSpan().ToArray();

            var modes = new (string Name, Action Save)[]
            {
                ("save, write-behind", player.Save),
                ("save, temp file + rename on caller", () => AtomicFile.WriteAllBytes(onCaller, store.EncodeRecord(player).AsSpan(), onCaller + ".bak")),
                ("bytes handed to the disk worker", () => WriteBehind.Write(handedBytes, made, handedBytes + ".bak")),
                ("bytes to temp file + rename", () => AtomicFile.WriteAllBytes(calledBytes, made, calledBytes + ".bak")),
                ("encoding only", () => store.EncodeRecord(player)),
            };
            var times = modes.Select(_ => new List<double>(saves)).ToArray();
            for (int round = -WarmUpRounds; round < saves; round++)
            {
                for (int k = 0; k < modes.Length; k++)
                {
                    int m = round % 2 == 0 ? k : modes.Length - 1 - k;
                    if (!DiskFlush.WaitForPending(TimeSpan.FromSeconds(30))) throw new TimeoutException("the disk worker did not finish");
                    Thread.Sleep(Frame); // the worker goes back to sleep, as between the game's saves
                    player.coin++;
                    long start = System.Diagnostics.Stopwatch.GetTimestamp();
                    modes[m].Save();
                    long end = System.Diagnostics.Stopwatch.GetTimestamp();
                    if (round >= 0) times[m].Add((end - start) * 1e6 / System.Diagnostics.Stopwatch.Frequency);
                }
            }
            DiskFlush.WaitForPending(TimeSpan.FromSeconds(30));

            output.WriteLine($"save of a {size} B record, {saves} saves per way, interleaved; the calling thread's time in microseconds");
            output.WriteLine($"{"way",-36} {"median",8} {"p90",8} {"p99",8} {"max",8}");
            for (int m = 0; m < modes.Length; m++)
            {
                var sorted = times[m].Order().ToArray();
                output.WriteLine($"{modes[m].Name,-36} {At(sorted, 0.5),8:0.0} {At(sorted, 0.9),8:0.0} {At(sorted, 0.99),8:0.0} {sorted[^1],8:0.0}");
            }
            return 0;
        }
        finally
        {
            GameData.instance = null;
            DiskFlush.WaitForPending(TimeSpan.FromSeconds(30));
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static double At(double[] sorted, double fraction) => sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * fraction))];
}

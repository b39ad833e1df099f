using SharpFuzz;
using Vinedash.Engine;
using Vinedash.Game.Levels;

namespace Vinedash.Fuzz;

/// <summary>
/// Fuzzing entry point for the map and zip readers. Under afl-fuzz (see the README) each input arrives on standard
/// input through SharpFuzz; any exception that escapes the readers is a finding. "--replay FILE..." runs files once
/// (a finding, a corpus) without a fuzzer.
/// </summary>
public static class Program
{
    private const string Usage = "usage: Vinedash.Fuzz map|zip [--replay FILE...]";

    public static int Main(string[] args)
    {
        Debug.ConsoleEnabled = false;
        if (args.Length == 0 || Target(args[0]) is not { } target)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (args.Length > 1 && args[1] == "--replay")
        {
            foreach (var file in args.Skip(2))
            {
                using var stream = File.OpenRead(file);
                target(stream);
                Console.WriteLine($"{file}: read without an escaping exception");
            }
            return 0;
        }
        Fuzzer.OutOfProcess.Run(target);
        return 0;
    }

    private static Action<Stream> Target(string name) => name switch
    {
        "map" => ReadMap,
        "zip" => ReadZip,
        _ => null,
    };

    /// <summary>A map file: bounded read, then the same checks and parse the level build runs.</summary>
    public static void ReadMap(Stream input)
    {
        byte[] bytes = ReadBounded(input, Limits.MaxMapBytes + 1);
        ContentCheck.CheckMap(new System.Text.UTF8Encoding(false).GetString(bytes));
    }

    /// <summary>A level bundle: the download check, then every map entry read the way the level build reads it.</summary>
    public static void ReadZip(Stream input)
    {
        byte[] bytes = ReadBounded(input, 64L << 20);
        ContentCheck.CheckBundle(bytes);
        // The level build's own read, for a level the zip holds and one it does not.
        var loader = new LevelLoader();
        foreach (int level in new[] { 1, 7 })
        {
            string text = loader.GetLevelFromBundle(level, new MemoryStream(bytes, writable: false));
            if (!string.IsNullOrEmpty(text)) ContentCheck.CheckMap(text);
        }
    }

    private static byte[] ReadBounded(Stream input, long max)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = input.Read(chunk, 0, chunk.Length)) > 0 && buffer.Length < max) buffer.Write(chunk, 0, read);
        return buffer.ToArray();
    }
}

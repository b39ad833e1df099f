using Vinedash.App;

namespace Vinedash.Game.Tests.App;

/// <summary>Wrong command lines end with one readable line on standard error and exit code 2, never a stack trace.</summary>
public class CommandLineErrorTests
{
    public static TheoryData<string, string> BadLines => new()
    {
        { "--frames x", "option --frames needs a whole number" },
        { "--frames", "option --frames needs a value" },
        { "--level 0", "option --level needs a whole number of at least 1" },
        { "--seed --headless", "option --seed needs a value" },
        { "--wobble", "unknown option '--wobble'" },
        { "--replay {dir}/missing.txt", "the replay file {dir}/missing.txt does not exist" },
        { "--replay {dir}/bad.txt", "bad replay file: {dir}/bad.txt:2: unknown button 'dash'" },
        { "--replay {dir}", "cannot read the replay file {dir}" },
        { "--assets {dir}/nowhere", "the assets folder {dir}/nowhere does not exist" },
        { "--watch", "--watch needs --assets DIR" },
        { "--watch --assets {dir}", "--watch: the assets folder {dir} has no levels folder" },
        { "--record {dir}/bad.txt/rec.txt", "cannot write the record file {dir}/bad.txt/rec.txt" },
        { "--data-dir {dir}/bad.txt/data", "cannot create the data folder {dir}/bad.txt/data" },
        { "--data-dir {empty}", "the data folder given with --data-dir is empty" },
        { "--data-dir {unwritable}", "cannot write in the data folder {unwritable}: " },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void ABadCommandLineSaysWhatIsWrongAndExitsWithTwo(string line, string message)
    {
        string dir = Path.Combine(Path.GetTempPath(), "vinedash-cli-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllLines(Path.Combine(dir, "bad.txt"), new[] { "1 jump down", "2 dash down" });
        var args = new List<string> { "--headless", "--frames", "1", "--data-dir", Path.Combine(dir, "data") };
        string unwritable = Startup.ProfileStorageTests.UnwritableTarget(dir);
        args.AddRange(line.Replace("{dir}", dir).Replace("{unwritable}", unwritable).Split(' ').Select(a => a == "{empty}" ? "" : a));
        var stderr = Console.Error;
        var captured = new StringWriter();
        try
        {
            Console.SetError(captured);
            Assert.Equal(2, Program.Main(args.ToArray()));
        }
        finally
        {
            Console.SetError(stderr);
            GameRun.Reset();
            Directory.Delete(dir, true);
        }
        string text = captured.ToString();
        Assert.StartsWith("Vinedash: " + message.Replace("{dir}", dir).Replace("{unwritable}", unwritable), text);
        Assert.DoesNotContain("   at ", text);
    }
}

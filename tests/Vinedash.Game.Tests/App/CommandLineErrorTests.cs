/*
 * Runs the game's entry point inside the test process with one wrong command line at a time, and
 * checks exit code 2 and the beginning of what lands on standard error. The rows are templates:
 * the test makes a temporary folder with broken replay files, fills the placeholders in both the
 * line and the expected message, and appends the result to a valid set of options. Standard error
 * is process-wide, so it is swapped for a writer during the call and put back afterwards, whatever
 * the outcome.
 */
using Vinedash.App;

namespace Vinedash.Game.Tests.App;

/// <summary>Wrong command lines end with one readable line on standard error and exit code 2, never a stack trace.</summary>
public class CommandLineErrorTests
{
    /// <summary>
    /// Each row is a line and the start of its message, so a message ending in ": " leaves the rest
    /// open. A '~' is a space inside one argument, and {empty} is an argument of no characters. In
    /// the {long} row the echo stops after 80 characters: the 8 of "--wobble" and 72 of the x's,
    /// then "...".
    /// </summary>
    public static TheoryData<string, string> BadLines => new()
    {
        { "--frames x", "option --frames needs a whole number" },
        { "--frames", "option --frames needs a value" },
        { "--level 0", "option --level needs a whole number from 1 to 99, got '0'" },
        { "--level 100", "option --level needs a whole number from 1 to 99, got '100'" },
        { "--seed --headless", "option --seed needs a value" },
        { "--wobble", "unknown option '--wobble'" },
        { "--wobble{long}", "unknown option '--wobble" + new string('x', 72) + "...'" },
        { "--replay {dir}/binary.txt", "bad replay file: {dir}/binary.txt:1: expected 'down' or 'up', got '\\u001b[2J\\u0007'" },
        { "--replay {dir}/far.txt", "bad replay file: {dir}/far.txt:1: expected '@level N' with a level number N from 1 to 99, got '@level 2147483647'" },
        { "--console Data/Set~Coin coin=2147483647", "console command 'Data/Set Coin': coin must be between 0 and 999999999, got 2147483647" },
        { "--console Data/Set~Coin coin=-1", "console command 'Data/Set Coin': coin must be between 0 and 999999999, got -1" },
        { "--replay {dir}/missing.txt", "the replay file {dir}/missing.txt does not exist" },
        { "--replay {dir}/bad.txt", "bad replay file: {dir}/bad.txt:2: unknown button 'dash'" },
        { "--replay {dir}", "cannot read the replay file {dir}" },
        { "--assets {dir}/nowhere", "the assets folder {dir}/nowhere does not exist" },
        { "--watch", "--watch needs --assets DIR" },
        { "--watch --assets {dir}", "--watch: the assets folder {dir} has no levels folder" },
        { "--record {dir}/bad.txt/rec.txt", "cannot write the record file {dir}/bad.txt/rec.txt" },
        { "--record {dir}/nowhere/rec.txt", "cannot write the record file {dir}/nowhere/rec.txt: the folder {dir}/nowhere does not exist" },
        { "--record {dir}", "cannot write the record file {dir}: it is not a regular file" },
        { "--record /dev/full", "cannot write the record file /dev/full: it is not a regular file" },
        { "--record /proc/version", "cannot write the record file /proc/version: " },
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
        // The first line is valid and the second is not, which is why the expected message points
        // at bad.txt:2.
        File.WriteAllLines(Path.Combine(dir, "bad.txt"), new[] { "1 jump down", "2 dash down" });
        // Real control characters go into the file, while the expected message holds them spelled
        // out as text, so a raw echo to the terminal fails the row.
        File.WriteAllText(Path.Combine(dir, "binary.txt"), "1 jump \u001b[2J\u0007\n");
        File.WriteAllText(Path.Combine(dir, "far.txt"), "@level 2147483647\n1 jump down\n");
        // A line accepted by mistake would still end after one frame. The row's options come after
        // these, so "--frames x" is a second --frames and must be checked all the same.
        var args = new List<string> { "--headless", "--frames", "1", "--data-dir", Path.Combine(dir, "data") };
        string unwritable = Startup.ProfileStorageTests.UnwritableTarget(dir);
        // Tildes turn into spaces only after the split, so "Data/Set~Coin" arrives as the single
        // argument "Data/Set Coin". The folder path is filled in before the split and therefore
        // must hold no space.
        args.AddRange(line.Replace("{dir}", dir).Replace("{unwritable}", unwritable).Replace("{long}", new string('x', 100_000))
            .Split(' ').Select(a => a == "{empty}" ? "" : a.Replace('~', ' ')));
        var stderr = Console.Error;
        var captured = new StringWriter();
        bool madeFolder;
        try
        {
            Console.SetError(captured);
            Assert.Equal(2, Program.Main(args.ToArray()));
        }
        finally
        {
            Console.SetError(stderr);
            GameRun.Reset();
            // Looked up before the delete below, after which the answer would be false in every
            // case.
            madeFolder = Directory.Exists(Path.Combine(dir, "nowhere"));
            Directory.Delete(dir, true);
        }
        string text = captured.ToString();
        Assert.StartsWith("Vinedash: " + message.Replace("{dir}", dir).Replace("{unwritable}", unwritable), text);
        Assert.DoesNotContain("   at ", text);
        // With 100,000 x's in the {long} row, a message that repeated its argument in full would
        // break this limit.
        Assert.True(text.Split('\n')[0].Length < 400, "the message echoes too much");
        Assert.False(madeFolder, "a folder was made for the record file");
    }
}

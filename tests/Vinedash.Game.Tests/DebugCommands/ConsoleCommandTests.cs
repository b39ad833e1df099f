/*
 * Exercises the debug console's commands along two routes: as command line arguments to a whole
 * headless run, and as command objects handed to ConsoleRunner.Run, which returns the result text.
 * The command line tests check order, storage and the single error line of a bad call. The direct
 * ones check what a command changes in the player record, a running level or the download queue.
 * Much of that state is static, so tests reset it in finally blocks; the last test covers the
 * on-screen message box.
 */
using System.Text;
using _Game.Scripts.Data.ProfileData;
using Vinedash.App;
using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Tests.Enemies;
using Vinedash.Scripts.DebugCommand;
using Vinedash.Scripts.Manager;
using Vinedash.Tests;

namespace Vinedash.Game.Tests.DebugCommands;

/// <summary>The debug console's commands, run from the command line and directly.</summary>
public class ConsoleCommandTests
{
    [Fact]
    public void TheFourCommandsAreRegisteredByPathWithTheirInputs()
    {
        // Flattens each command to path(name:kind,...), so one comparison covers paths, fields,
        // kinds and order. Nothing is sorted here: the registry itself has to return path order.
        var all = ConsoleCommandRegistry.All.Select(c => $"{c.Path}({string.Join(",", c.Fields.Select(f => $"{f.Name}:{f.Kind}"))})");
        Assert.Equal(new[]
        {
            "Data/Download Level(from:Integer,to:Integer)",
            "Data/Set Coin(coin:Integer)",
            "Data/Set Player Level(level:Integer)",
            "Player/Set Character(character:Choice)",
        }, all);
        var character = ConsoleCommandRegistry.Find("Player/Set Character");
        // Choices are asked of a command instance, so one is created just for the question.
        Assert.Equal(new[] { "Cat", "Dog", "Mouse" }, character.Fields[0].Choices(character.Create()));
    }

    [Fact]
    public void CommandLineCommandsRunInOrderOnceStartedAndWhatTheyChangeIsStored()
    {
        // A random folder name keeps this run's stored data apart from other runs.
        string dir = Path.Combine(Path.GetTempPath(), "vinedash-console-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Coins are set twice to prove the order: run the other way round, the result would be
            // 5. Ending on 0 also shows that zero is stored like any other amount.
            var status = GameRun.HeadlessIn(300, dir,
                "--console", "Data/Set Coin", "coin=5",
                "--console", "Data/Set Coin", "coin=0",
                "--console", "Data/Set Player Level", "level=4");
            Assert.Equal(0, status.GetProperty("coins").GetInt32());
            Assert.False(status.GetProperty("booting").GetBoolean());

            // A later run reads what the commands stored.
            Assert.Equal(0, GameRun.HeadlessIn(300, dir).GetProperty("coins").GetInt32());
            // PlayerPrefs is read in this process, so the path has to point at the run's folder
            // before the reload.
            Application.PersistentDataPath = dir;
            PlayerPrefs.Reload();
            Assert.Equal(4, PlayerPrefs.GetInt("Level"));
        }
        finally
        {
            GameRun.Reset();
            // A folder that cannot be deleted is ignored, so that cleanup does not hide the test's
            // own result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Each row holds the arguments and the start of the expected error. Levels run from 1 to 99
    /// inclusive, and a range is checked before any request starts, so an end of 2000000000 is
    /// refused instead of being looped over.
    /// </summary>
    public static TheoryData<string[], string> BadInvocations => new()
    {
        { new[] { "--console", "Data/Set Coins", "coin=1" }, "unknown console command 'Data/Set Coins'" },
        { new[] { "--console", "Data/Set Coin", "coins=1" }, "console command 'Data/Set Coin' has no field 'coins'" },
        { new[] { "--console", "Data/Set Coin" }, "console command 'Data/Set Coin': missing field coin" },
        { new[] { "--console", "Data/Set Coin", "coin=lots" }, "console command 'Data/Set Coin': coin needs a whole number, got 'lots'" },
        { new[] { "--console", "Data/Set Coin", "coin" }, "console command 'Data/Set Coin': expected name=value, got 'coin'" },
        { new[] { "--console", "Data/Set Coin", "coin=1", "coin=2" }, "console command 'Data/Set Coin': field 'coin' given twice" },
        { new[] { "--console", "Player/Set Character", "character=Horse" }, "console command 'Player/Set Character': character must be one of Cat, Dog, Mouse, got 'Horse'" },
        { new[] { "--console", "Data/Download Level", "from=-3", "to=2" }, "console command 'Data/Download Level': levels run from 1 to 99, got -3 to 2" },
        { new[] { "--console", "Data/Download Level", "from=1", "to=2000000000" }, "console command 'Data/Download Level': levels run from 1 to 99, got 1 to 2000000000" },
        { new[] { "--console", "Data/Set Player Level", "level=0" }, "console command 'Data/Set Player Level': level must be between 1 and 99, got 0" },
    };

    [Theory]
    [MemberData(nameof(BadInvocations))]
    public void ABadConsoleInvocationIsAUsageErrorWithOneLine(string[] console, string message)
    {
        string dir = Path.Combine(Path.GetTempPath(), "vinedash-console-" + Guid.NewGuid().ToString("N"));
        var args = new List<string> { "--headless", "--frames", "1", "--data-dir", dir };
        args.AddRange(console);
        // Console.Error belongs to the whole process, so it is kept here and restored in the
        // finally block even when the exit code is wrong.
        var stderr = Console.Error;
        var captured = new StringWriter();
        try
        {
            Console.SetError(captured);
            // Exit code 2 reports the usage error; Main returns it instead of throwing.
            Assert.Equal(2, Program.Main(args.ToArray()));
        }
        finally
        {
            Console.SetError(stderr);
            GameRun.Reset();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        var lines = captured.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A prefix check lets the line go on after the message, while the single-line check below
        // rules out a stack trace or help text.
        Assert.StartsWith("Vinedash: " + message, lines[0]);
        Assert.Single(lines);
    }

    [Fact]
    public void SetCoinWritesTheFieldWithoutTheCoinEventAndSetCharacterOnlyChangesTheChoiceOutsideALevel()
    {
        var record = new PlayerData { coin = 300 };
        int coinEvents = 0;
        // Counts change events: Set Coin has to alter the field and leave this at 0, so listeners
        // hear nothing.
        record.OnDataChanged += () => coinEvents++;
        PlayerRecord.UseRecord(record);
        try
        {
            Assert.Equal("coins set to 0", ConsoleRunner.Run(new SetCoinDebugCommand { coin = 0 }));
            Assert.Equal(0, record.coin);
            Assert.Equal(0, coinEvents);

            Assert.Equal("chosen character is Dog", ConsoleRunner.Run(new UnlockCharacterDebugCommand { character = "Dog" }));
            Assert.Equal("Dog", record.currentCharacter);
            // Choosing Dog sets the current character but does not add Dog to the characters list.
            Assert.Equal(new[] { "Cat" }, record.characters);
        }
        finally
        {
            PlayerRecord.UseRecord(null);
        }
    }

    [Fact]
    public void SetCharacterInsideALevelChangesThePlayerAtOnce()
    {
        using var run = new LevelRun(1);
        // The command answers "playing as" only inside a level, so play must have begun before it
        // runs.
        run.WaitUntilPlaying();
        Assert.Equal("Cat", run.Player.Animator.Controller.Name);
        Assert.Equal("playing as Mouse", ConsoleRunner.Run(new UnlockCharacterDebugCommand { character = "Mouse" }));
        // One frame passes before the animator is read, which is the longest the change may take.
        run.Step();
        Assert.Equal("Mouse", run.Player.Animator.Controller.Name);
        Assert.Equal("Mouse", PlayerRecord.Current.currentCharacter);
    }

    [Fact]
    public void DownloadLevelRequestsEveryMapOfTheRangeAndNothingForAnEmptyRange()
    {
        string dir = Path.Combine(Path.GetTempPath(), "vinedash-console-" + Guid.NewGuid().ToString("N"));
        var paths = new List<string>();
        // The server notes each path and answers 404: the test is about which maps are requested,
        // not what they contain. Requests can arrive on other threads, hence the lock around the
        // list.
        using var server = new TestHttpServer(ctx =>
        {
            lock (paths) paths.Add(ctx.Request.Url?.AbsolutePath);
            return TestHttpServer.WriteAsync(ctx, 404, Encoding.UTF8.GetBytes("missing"));
        });
        // Parallel downloads may arrive in any order, so the paths are sorted before comparing.
        string[] Requested() { lock (paths) return paths.OrderBy(p => p, StringComparer.Ordinal).ToArray(); }
        using var host = EngineHost.CreateHeadless();
        Lodestar.Runner.InitRunner();
        Application.PersistentDataPath = dir;
        // Settings are loaded from the new folder first, then the server address is overridden,
        // and the client is reset last so that it starts from that address.
        Settings.Reload();
        Settings.Override(DownloadManager.SERVER_SETTING, server.BaseUrl);
        DownloadManager.ResetClient();
        try
        {
            // A range that ends before it starts is no error, unlike one outside 1 to 99; it
            // simply asks for nothing.
            Assert.Equal("nothing to download", ConsoleRunner.Run(new DownloadLevelCommand { from = 5, to = 4 }));
            // Waiting first makes the empty check meaningful, since a request still on its way
            // would otherwise be missed.
            Assert.True(DownloadManager.WaitForPendingDownloads(TimeSpan.FromSeconds(20)));
            Assert.Empty(Requested());

            Assert.Equal("requested levels 2 to 3", ConsoleRunner.Run(new DownloadLevelCommand { from = 2, to = 3 }));
            Assert.True(DownloadManager.WaitForPendingDownloads(TimeSpan.FromSeconds(20)));
            // Both ends of the range are included, so 2 to 3 gives two maps.
            Assert.Equal(new[] { "/level/Level2.tmx", "/level/Level3.tmx" }, Requested());
        }
        finally
        {
            DownloadManager.ResetClient();
            GameRun.Reset();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void TheMessageBoxCollectsLinesUntilDrawnThenStartsAgain()
    {
        using var host = EngineHost.CreateHeadless();
        var box = new GameObject("Messages").AddComponent<CommonConsole>();
        box.AddMessage("first");
        box.AddMessage("second line");
        Assert.Equal("first\nsecond line\n", box._messageStack);
        Assert.Equal(2, box._numberOfMessages);
        // The size follows the longest line and the line count: "second line" has 11 characters at
        // 6 each and there are 2 lines at 16 each, plus 20 of padding, giving 86 by 52. The label
        // sits 10 inside the box on every side.
        Assert.Equal(new Rect(10, 10, 6 * 11 + 20, 2 * 16 + 20), box.BoxRect);
        Assert.Equal(new Rect(20, 20, 6 * 11, 2 * 16), box.LabelRect);

        // Drawing happens in the GUI pass, and it only marks the text as shown; the next
        // AddMessage then starts afresh.
        host.Step();
        host.RunGuiPass();
        Assert.True(box._messageStackHasBeenDisplayed);
        box.AddMessage("third");
        Assert.Equal("third\n", box._messageStack);
        Assert.Equal(1, box._numberOfMessages);
        // The longest length restarts too: 5 for "third", not the earlier 11.
        Assert.Equal(5, box._largestMessageLength);

        // SetMessage replaces the text even though "third" has not been drawn, and adds no line
        // break, unlike AddMessage.
        box.SetMessage("only this");
        Assert.Equal("only this", box._messageStack);
        Assert.Equal(1, box._numberOfMessages);
    }
}

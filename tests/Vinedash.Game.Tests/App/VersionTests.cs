/*
 * Reads the version out of the project's props file and compares it with what the game prints,
 * logs, shows on the home screen and uses to decide on a forced update. ProjectVersion parses the
 * file anew for each test, so the expected value does not come from the game's own code. The
 * option test captures the process-wide standard output and restores it, and the log test plays
 * two runs into one folder to see that both leave their start line.
 */
using System.Text.RegularExpressions;
using Game;
using Vinedash.App;
using Vinedash.Engine;
using Vinedash.Engine.UI;
using Vinedash.Game.Tests.Home;
using Vinedash.Game.UI;

namespace Vinedash.Game.Tests.App;

/// <summary>The game's version comes from the project's props file, and every place that shows or sends it uses that one.</summary>
public class VersionTests
{
    /// <summary>The <c>Version</c> set in Directory.Build.props beside the solution.</summary>
    private static string ProjectVersion()
    {
        // The props file sits in the folder that holds the assets folder.
        string root = Path.GetDirectoryName(Vinedash.Tests.RepoAssets.Folder);
        var match = Regex.Match(File.ReadAllText(Path.Combine(root, "Directory.Build.props")), "<Version>([^<]+)</Version>");
        Assert.True(match.Success, "Directory.Build.props sets no <Version>");
        return match.Groups[1].Value.Trim();
    }

    [Fact]
    public void TheVersionOptionPrintsTheProjectsVersionAndExitsWithZero()
    {
        string version = ProjectVersion();
        // Compares the value built into the game with the file, so a build that ignores the props
        // file fails before anything is printed.
        Assert.Equal(version, Application.Version);
        var stdout = Console.Out;
        var captured = new StringWriter();
        int code;
        try
        {
            Console.SetOut(captured);
            code = Program.Main(new[] { "--version" });
        }
        finally { Console.SetOut(stdout); }
        Assert.Equal(0, code);
        Assert.Equal("Vinedash " + version, captured.ToString().Trim());
    }

    [Theory]
    [InlineData(1, true)]  // the manifest asks for the next patch: this build is older
    [InlineData(0, false)] // the manifest asks for this very version
    public void TheForcedUpdateComparesTheProjectsVersion(int patchesAhead, bool needed)
    {
        var v = System.Version.Parse(ProjectVersion());
        // Build is -1 for a version of only two parts, and Max turns that into 0. With one patch
        // ahead, 1.4.2 gives a minimum of 1.4.3, and 1.4 gives 1.4.1.
        string minimum = $"{v.Major}.{v.Minor}.{Math.Max(0, v.Build) + patchesAhead}";
        Assert.Equal(needed, new ForceUpdateConfig { minimumVersion = minimum, url = "https://example.invalid/app" }.NeedUpdate);
    }

    [Fact]
    public void EveryRunBeginsItsLinesInTheLogWithTheVersion()
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "vinedash-version-" + Guid.NewGuid().ToString("N"));
        try
        {
            GameRun.HeadlessIn(1, dataDir);
            // The same folder is used again, so a log that was started afresh would show one start
            // line instead of two.
            GameRun.HeadlessIn(1, dataDir);
            var lines = File.ReadAllLines(Path.Combine(dataDir, "vinedash.log"));
            string start = "Vinedash " + ProjectVersion() + " starting (";
            Assert.Contains(start, lines[0]);
            Assert.Contains(dataDir, lines[0]);
            var starts = Enumerable.Range(0, lines.Length).Where(i => lines[i].Contains(start)).ToList();
            Assert.Equal(2, starts.Count);
            // The second run's start line follows the first run's own lines.
            Assert.True(starts[1] > 1, "the second run wrote nothing before its start line: " + string.Join("\n", lines.Take(5)));
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void TheHomeScreenShowsTheVersionInItsTopRightCorner()
    {
        using var game = new HomeGame();
        // Inactive objects are searched too, so a hidden label is found here and reported by the
        // active check below, not as a missing one.
        var label = game.Home.Transform.Root.GetComponentsInChildren<Text>(includeInactive: true).Single(t => t.GameObject.Name == HomeScene.VERSION_LABEL);
        Assert.Equal("v" + ProjectVersion(), label.Value);
        Assert.True(label.GameObject.ActiveInHierarchy);
        var rect = label.RectTransform;
        // Both anchors at (1, 1) pin the label to its parent's top right corner, whatever the size
        // of the screen.
        Assert.Equal(new Vector2(1, 1), rect.AnchorMin);
        Assert.Equal(new Vector2(1, 1), rect.AnchorMax);
        Assert.Equal("TopBar", label.Transform.Parent.GameObject.Name); // the bar that keeps clear of a notch
    }
}

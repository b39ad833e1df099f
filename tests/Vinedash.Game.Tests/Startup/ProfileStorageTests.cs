/*
 * Starts the whole game headless on a data folder whose Profiles entry is either usable, a plain
 * file, or a link to a place that refuses writes. Whatever the state, start-up must reach the home
 * screen with a profile loaded. The bad states must also give exactly one error line about the
 * profile, repeated word for word in the status under "saveError".
 */
using Vinedash.Engine;

namespace Vinedash.Game.Tests.Startup;

/// <summary>A profile folder that cannot be written: start-up says so once and the game runs on a profile in memory.</summary>
public class ProfileStorageTests
{
    /// <summary>A folder even this user cannot write in: read-only for others, and for root a place on a read-only file system.</summary>
    internal static string UnwritableTarget(string scratch)
    {
        // Permission bits do not stop root, so root gets a file system that refuses new files by
        // itself.
        if (Environment.UserName == "root" || Environment.GetEnvironmentVariable("USER") == "root") return "/proc";
        string folder = Path.Combine(scratch, "locked");
        Directory.CreateDirectory(folder);
        // Read and execute still let the folder be opened and listed, but nothing can be created
        // in it.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        return folder;
    }

    [Theory]
    [InlineData("writable")]
    [InlineData("a file named Profiles")]
    [InlineData("a read-only Profiles folder")]
    public void AnUnwritableProfileFolderGivesOneErrorLineAStatusKeyAndAnInMemoryProfile(string state)
    {
        string root = Path.Combine(Path.GetTempPath(), "vinedash-profile-" + Guid.NewGuid().ToString("N"));
        string data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        string profiles = Path.Combine(data, "Profiles");
        if (state == "a file named Profiles") File.WriteAllText(profiles, "not a folder");
        // The link puts the unwritable place exactly where the game looks for its profiles.
        if (state == "a read-only Profiles folder") Directory.CreateSymbolicLink(profiles, UnwritableTarget(root));
        var errors = new List<string>();
        // The list is locked because log lines may arrive from threads other than the test's.
        void OnLine(LogLevel level, string text) { if (level == LogLevel.Error || level == LogLevel.Exception) lock (errors) errors.Add(text); }
        Debug.MessageLogged += OnLine;
        try
        {
            var status = GameRun.HeadlessIn(240, data);

            Assert.False(status.GetProperty("booting").GetBoolean());
            Assert.Equal("Home", status.GetProperty("scene").GetString());
            Assert.True(status.TryGetProperty("coins", out _), "the game runs with a profile");
            List<string> saveLines;
            // Unrelated errors are filtered out, so that the single-line check concerns the
            // profile alone.
            lock (errors) saveLines = errors.Where(e => e.Contains("profile", StringComparison.OrdinalIgnoreCase) || e.Contains("Profiles")).ToList();
            if (state == "writable")
            {
                Assert.False(status.TryGetProperty("saveError", out _));
                Assert.Empty(saveLines);
                return;
            }
            string line = Assert.Single(saveLines);
            Assert.StartsWith($"Can not save the profile in {Path.Combine(profiles, "default")}: ", line);
            Assert.Equal(line, status.GetProperty("saveError").GetString());
        }
        finally
        {
            // The event is static, so a handler left behind would go on collecting lines from
            // later tests.
            Debug.MessageLogged -= OnLine;
            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

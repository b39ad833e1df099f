using System.Text;
using Vinedash.Engine;

namespace Vinedash.Game.Tests.Startup;

/// <summary>A wrong save key in the settings costs nothing: the game plays on a profile in memory, says so once,
/// touches no save, and the profile is back once the key is.</summary>
public class WrongSaveKeyTests
{
    private static Dictionary<string, byte[]> Saves(string data)
    {
        WriteBehind.WaitFor(data);
        return Directory.GetFiles(Path.Combine(data, "Profiles"), "*", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllBytes);
    }

    // The settings file as the game wrote it, with the key's value replaced by the given JSON bytes.
    private static void SetKey(string data, byte[] keyJson)
    {
        string file = Path.Combine(data, Settings.FileName);
        WriteBehind.WaitFor(file);
        string text = File.ReadAllText(file);
        var key = System.Text.RegularExpressions.Regex.Match(text, "\"cipherKey\": (\"[^\"]*\"|[^,\\n}]*)");
        Assert.True(key.Success, text);
        var bytes = new List<byte>(Encoding.UTF8.GetBytes(text[..key.Groups[1].Index]));
        bytes.AddRange(keyJson);
        bytes.AddRange(Encoding.UTF8.GetBytes(text[(key.Groups[1].Index + key.Groups[1].Length)..]));
        File.WriteAllBytes(file, bytes.ToArray());
    }

    [Theory]
    [InlineData("a typo")]
    [InlineData("a number")]
    [InlineData("bytes that are not UTF-8")]
    public void AWrongKeyLeavesEverySaveAsItIsAndTheProfileIsBackWithTheKey(string wrongKey)
    {
        string data = Path.Combine(Path.GetTempPath(), "vinedash-key-" + Guid.NewGuid().ToString("N"));
        var errors = new List<string>();
        void OnLine(LogLevel level, string text) { if (level is LogLevel.Error or LogLevel.Exception) lock (errors) errors.Add(text); }
        try
        {
            // Two runs that save: every record has a backup.
            GameRun.HeadlessIn(240, data, "--console", "Data/Set Coin", "coin=4242");
            GameRun.HeadlessIn(240, data, "--console", "Data/Set Coin", "coin=4343");
            var before = Saves(data);
            Assert.Contains(before.Keys, f => f.EndsWith("PlayerData.dat.bak", StringComparison.Ordinal));
            Assert.Contains(before.Keys, f => f.EndsWith("AdsData.dat", StringComparison.Ordinal));

            SetKey(data, wrongKey switch
            {
                "a typo" => "\"Rovunf\""u8.ToArray(),
                "a number" => "5"u8.ToArray(),
                _ => new byte[] { (byte)'"', 0xC3, 0x28, 0xFF, (byte)'R', (byte)'"' },
            });
            Debug.MessageLogged += OnLine;
            var status = GameRun.HeadlessIn(240, data, "--console", "Data/Set Coin", "coin=77");
            Debug.MessageLogged -= OnLine;

            Assert.Equal(77, status.GetProperty("coins").GetInt32()); // the run plays on, in memory
            string saveError = status.GetProperty("saveError").GetString();
            Assert.Contains("does not decode with the current save key", saveError);
            Assert.Contains("may be wrong", saveError);
            lock (errors)
            {
                Assert.Equal(saveError, Assert.Single(errors, e => e.Contains("Profiles")));
                Assert.DoesNotContain(errors, e => e.Contains("   at "));
            }
            var after = Saves(data); // not one file moved, added or written
            Assert.Equal(before.Keys.Order(), after.Keys.Order());
            foreach (var (path, bytes) in before) Assert.True(bytes.AsSpan().SequenceEqual(after[path]), path + " changed");

            SetKey(data, "\"Rovune\""u8.ToArray());
            var mended = GameRun.HeadlessIn(240, data);
            Assert.Equal(4343, mended.GetProperty("coins").GetInt32());
            Assert.False(mended.TryGetProperty("saveError", out _));
        }
        finally
        {
            Debug.MessageLogged -= OnLine;
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}

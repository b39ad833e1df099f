/*
 * Starts each property from a valid sample, either a shipped asset or a text or record made here,
 * damages it with Mutated or HostileMaps, and hands each case to the real reader. WithinBound
 * times the work, and an exception that the property does not expect fails the case. The cases of
 * a property share a loader, a store or files on disk, so sampling stays on one thread, and state
 * that would leak into the next case is removed or rewritten.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml;
using _Game.Scripts.Data.ProfileData;
using CsCheck;
using Game;
using Lodestar;
using Vinedash.Engine;
using Vinedash.Game.Levels;
using Vinedash.Game.Tests.Levels;

namespace Vinedash.Game.Tests.Data;

/// <summary>
/// Random and mutated maps, bundles, save records, manifests, settings and replays (CsCheck: a failure shrinks to a
/// small case and prints the seed that repeats it). None may crash the game, take longer than a bound, or cost a good
/// stored copy.
/// </summary>
public class HostileInputProperties : DataTestFolder
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);

    private static byte[] ShippedBundle => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "LevelBundle1.zip"));

    /// <summary>
    /// The entry is found by the end of its name, so the folder it has inside the archive does not
    /// matter.
    /// </summary>
    private static string ShippedMap()
    {
        using var zip = new ZipArchive(new MemoryStream(ShippedBundle));
        using var reader = new StreamReader(zip.Entries.First(e => e.FullName.EndsWith("Level1.tmx")).Open());
        return reader.ReadToEnd();
    }

    /// <summary>Edits of <paramref name="original"/>: flipped and inserted bytes, cut and doubled pieces, truncation;
    /// or bytes made up from nothing.</summary>
    private static Gen<byte[]> Mutated(byte[] original)
    {
        // An edit is an operation from 0 to 4, a place, a length and a byte. The place is drawn
        // from the whole non-negative range because the length of the data changes from edit to
        // edit, and the remainder below brings it inside.
        var edit = Gen.Select(Gen.Int[0, 4], Gen.Int[0, int.MaxValue], Gen.Int[1, 64], Gen.Byte);
        var edited = edit.Array[1, 8].Select(edits =>
        {
            // Edits work on a copy, since the same original serves all cases of a property.
            var bytes = new List<byte>(original);
            foreach (var (op, at, length, value) in edits)
            {
                // A cut or a truncation at index 0 can leave nothing, and the remainder by a count
                // of zero would then throw.
                if (bytes.Count == 0) break;
                // The piece is cut to what is left: with 100 bytes, place 195 and length 64, i is
                // 95 and n is 5, so the range calls stay inside the list.
                int i = at % bytes.Count, n = Math.Min(length, bytes.Count - i);
                switch (op)
                {
                    case 0: bytes[i] = value; break;
                    case 1: bytes.Insert(i, value); break;
                    case 2: bytes.RemoveRange(i, n); break;
                    case 3: bytes.InsertRange(i, bytes.GetRange(i, n)); break;
                    case 4: bytes.RemoveRange(i, bytes.Count - i); break;
                }
            }
            return bytes.ToArray();
        });
        // About four cases in five are edited samples, which get deep into a reader. The rest are
        // up to 300 random bytes, and may be none at all.
        return Gen.Frequency((4, edited), (1, Gen.Byte.Array[0, 300]));
    }

    /// <summary>The map text with its numbers (sizes, cells, places) replaced by extreme ones, then mutated.</summary>
    private static Gen<string> HostileMaps()
    {
        string map = ShippedMap();
        var numbers = Gen.Int.Array[1, 6].Select(values =>
        {
            int k = 0;
            // Only the first values.Length quoted numbers change, in the order of the text. With
            // the values -7 and 9 the first two become "-7" and "9", and each later one keeps its
            // own text.
            return Regex.Replace(map, "\"\\d+\"", m => k < values.Length ? $"\"{values[k++]}\"" : m.Value);
        });
        // Bytes that are no longer valid UTF-8 decode to replacement characters instead of
        // throwing, so each mutation still yields a text to try.
        return Gen.OneOf(numbers, Mutated(Encoding.UTF8.GetBytes(map)).Select(b => Encoding.UTF8.GetString(b)));
    }

    private static void WithinBound(Action action)
    {
        var watch = Stopwatch.StartNew();
        action();
        // The time is compared once the action has returned, and an exception from the action
        // passes straight through to the property.
        Assert.True(watch.Elapsed < Bound, $"took {watch.Elapsed.TotalSeconds:0.0} s");
    }

    [Fact]
    public void MapsNeitherCrashNorHangTheCheckAndAMapThatPassesBuildsWithinTheLimits()
    {
        using var world = new LevelTestWorld();
        world.WriteBundle(1, ("Level1.tmx", LevelTestWorld.Row(1)));
        // One loader is run on a map from the helper first, then builds every case, so nothing a
        // case places may stay behind.
        var loader = world.StartLoader(1, new[] { LevelTestWorld.TileSet("WorldTile1", "t") });
        world.RunLoader(loader);
        HostileMaps().Sample(text => WithinBound(() =>
        {
            string problem = ContentCheck.CheckMap(text);
            try
            {
                loader.BuildMap(text);
                Assert.Null(problem); // the check passes exactly what the build takes
            }
            catch (Exception e) when (e is XmlException or FormatException or OverflowException)
            {
                // Refused by the build: the check may have let a drawn path with bad points through, nothing else.
                if (problem == null) Assert.Contains("path", e.Message);
            }
            // This holds after a refused build too, because a build may place tiles before it
            // meets the part it refuses.
            Assert.InRange(loader.TilesPlaced, 0, ContentCheck.MaxMapCells);
            // Without this the tiles of up to 150 cases would pile up in the shared world.
            foreach (var tile in LevelTestWorld.Placed(loader)) SceneObject.DestroyImmediate(tile);
        }), iter: 150, threads: 1);
    }

    [Fact]
    public void BundlesNeitherCrashNorHangTheCheckOrTheRead()
    {
        using var world = new LevelTestWorld();
        var loader = world.StartLoader(1, Array.Empty<WorldTiles>());
        Mutated(ShippedBundle).Sample(bytes => WithinBound(() =>
        {
            // The results are ignored on purpose: a refusal is as good as a success here, and only
            // an exception or a slow run fails the case.
            ContentCheck.CheckBundle(bytes);
            loader.GetLevelFromBundle(1, new MemoryStream(bytes));
        }), iter: 400, threads: 1);
    }

    [Fact]
    public void ADamagedRecordNeverCostsItsGoodBackup()
    {
        var store = NewStore();
        store.LoadDefaultProfileData();
        var player = store.GetProfileData<PlayerData>();
        player.coin = 4321;
        player.Save();
        // The first save has to be on disk before the second is made, so that 4321 becomes the
        // backup of 5432.
        SavesWritten();
        player.coin = 5432;
        player.Save();
        SavesWritten();
        byte[] good = File.ReadAllBytes(PlayerFile);
        byte[] backup = File.ReadAllBytes(PlayerFile + ".bak");

        Mutated(good).Sample(bytes =>
        {
            // The presence of an .unreadable file decides below which outcome is checked, so one
            // left by the case before would mislead it.
            foreach (var f in Directory.GetFiles(Path.GetDirectoryName(PlayerFile), "*.unreadable*")) File.Delete(f);
            File.WriteAllBytes(PlayerFile, bytes);
            File.WriteAllBytes(PlayerFile + ".bak", backup);
            PlayerData loaded = null;
            WithinBound(() => loaded = ReloadPlayer());
            Assert.NotNull(loaded);
            // Either the mutation still decodes to a record (clamped into range), or the backup came back.
            if (!File.Exists(PlayerFile + ".unreadable")) Assert.InRange(loaded.life, 0, Limits.MaxLives);
            else Assert.Equal(4321, loaded.coin);
            // The backup has to stay the same byte for byte, even when the record was restored
            // from it.
            Assert.Equal(backup, File.ReadAllBytes(PlayerFile + ".bak"));
        }, iter: 300, threads: 1);
    }

    [Fact]
    public void ManifestsNeverCrashAndOnlyOneWithAWorldIsTakenForUsable()
    {
        var store = new GameData(null);
        byte[] manifest = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "manifest.json"));
        Mutated(manifest).Sample(bytes => WithinBound(() =>
        {
            var data = store.TryParseData<GlobalData>(Encoding.UTF8.GetString(bytes), out _);
            // A null answer means usable, so the data itself must then be there and hold at least
            // one world.
            if (ContentCheck.CheckManifest(data) == null)
                Assert.NotEmpty(data.GetData<LevelConfig>().worldLevels);
        }), iter: 500, threads: 1);
    }

    [Fact]
    public void SettingsNeverCrashAndAnUnreadableFileIsNeverWrittenOver()
    {
        string path = Path.Combine(Root, Settings.FileName);
        byte[] good = "{\n  \"cipherKey\": \"player-key\",\n  \"httpTimeoutSeconds\": 10,\n  \"musicVolume\": 0.8\n}\n"u8.ToArray();
        Mutated(good).Sample(bytes =>
        {
            // The pattern also takes the .bak and .unreadable files of the last case, which the
            // check at the end relies on.
            foreach (var f in Directory.GetFiles(Root, "settings.json*")) File.Delete(f);
            File.WriteAllBytes(path, bytes);
            // Settings are static, so without a reload the values of the previous case would be
            // used.
            Settings.Reload();
            WithinBound(() =>
            {
                Settings.GetString("cipherKey", "default");
                Settings.GetFloat("httpTimeoutSeconds", 10f, Limits.MinHttpTimeoutSeconds, Limits.MaxHttpTimeoutSeconds);
                // The change gives Save something to write, which is what could destroy a file
                // that was not understood.
                Settings.SetBool("fullscreen", true);
                Settings.Save();
            });
            // The file counts as readable if the save left a .bak, or if no .unreadable file
            // appeared. Otherwise its bytes must be untouched.
            bool readable = File.Exists(path + ".bak") || !File.Exists(path + ".unreadable");
            if (!readable) Assert.Equal(bytes, File.ReadAllBytes(path));
        }, iter: 300, threads: 1);
    }

    [Fact]
    public void ReplayFilesAreReadOrRefusedWithAPlainMessage()
    {
        string replay = "@level 1\n# a run\n1 right down\n40 jump down\n52 jump up\n300 right up\n";
        Mutated(Encoding.UTF8.GetBytes(replay)).Sample(bytes => WithinBound(() =>
        {
            try { ReplayFeed.Parse(Encoding.UTF8.GetString(bytes).Split('\n')); }
            catch (FormatException) { }
        }), iter: 500, threads: 1);
    }
}

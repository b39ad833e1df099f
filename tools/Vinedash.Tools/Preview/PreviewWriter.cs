/*
 * Draws one PNG per shipped level and reports what was written. WriteAll loads the tile catalogue,
 * sprites and world looks once, then gives each chosen level a fresh LevelPreview to draw on. A
 * level with a solution file is also played, and its path and deaths are drawn over the map before
 * encoding.
 */
using Vinedash.Engine;
using Vinedash.Game.Levels;
using Vinedash.Tools.Levels;
using Vinedash.Tools.Play;

namespace Vinedash.Tools.Preview;

/// <summary>One written picture and what its play did.</summary>
public sealed record WrittenPreview(ShippedLevel Level, string PngPath, PlayResult Play);

/// <summary>Writes "Level{m}.png" for each level: the map, and the path and deaths of its solution when it has one.</summary>
public static class PreviewWriter
{
    /// <summary>
    /// A null or empty filter selects every level that ShippedLevels finds; filter numbers that
    /// match no level are ignored.
    /// </summary>
    public static IReadOnlyList<WrittenPreview> WriteAll(string assetsDir, string outDir, IReadOnlyCollection<int> only = null)
    {
        var catalogue = TileCatalogue.LoadFile(Path.Combine(assetsDir, TileCatalogue.TILES_FOLDER, TileCatalogue.FILE_NAME));
        var library = SpriteLibrary.LoadFolder(Path.Combine(assetsDir, "sprites"));
        // The sprites must be loaded first, because the looks resolve sprite names through this
        // lookup, which gives null for an unknown name.
        var looks = WorldLook.LoadFolder(Path.Combine(assetsDir, TileCatalogue.TILES_FOLDER), name => library.TryGet(name, out var s) ? s : null);
        Directory.CreateDirectory(outDir);
        var written = new List<WrittenPreview>();
        foreach (var level in ShippedLevels.Find(assetsDir))
        {
            if (only is { Count: > 0 } && !only.Contains(level.Number)) continue;
            // A bundle without a look of its own borrows the first one loaded. Only an empty list
            // throws, and Program.Run turns that into exit code 1.
            var look = looks.FirstOrDefault(l => l.World == level.Bundle) ?? looks.FirstOrDefault()
                       ?? throw new FormatException($"no world looks under {Path.Combine(assetsDir, TileCatalogue.TILES_FOLDER)}");
            var preview = new LevelPreview(LevelMap.Load(level.MapPath), catalogue, look, library).DrawMap();
            // Stays null for a level without a solution, which still gets its map picture.
            PlayResult play = null;
            if (File.Exists(level.SolutionPath))
            {
                var solution = Solution.Load(level.SolutionPath);
                play = LevelPlay.Play(new PlayRequest
                {
                    AssetsDir = assetsDir,
                    Level = level.Number,
                    Events = solution.Events,
                    MaxFrames = solution.LastFrame + 600,
                    RecordPath = true,
                    WaitForResult = false,
                });
                preview.DrawPlay(play);
            }
            string png = Path.Combine(outDir, Path.GetFileNameWithoutExtension(level.MapPath) + ".png");
            AtomicFile.WriteAllBytes(png, preview.EncodePng());
            written.Add(new WrittenPreview(level, png, play));
        }
        return written;
    }
}

using Vinedash.LevelServer;

namespace Vinedash.Tools.Levels;

/// <summary>A level source in the assets: <c>levels/LevelBundle{n}/Level{m}.tmx</c>, its solution beside it.</summary>
public sealed record ShippedLevel(int Number, int Bundle, string MapPath)
{
    /// <summary><c>Level{m}.replay</c> beside the map.</summary>
    public string SolutionPath => Path.ChangeExtension(MapPath, ".replay");

    public override string ToString() => $"level {Number}";
}

/// <summary>Finds the level sources of an assets folder, in level order.</summary>
public static class ShippedLevels
{
    public static IReadOnlyList<ShippedLevel> Find(string assetsDir)
    {
        string levelsDir = Path.Combine(assetsDir, "levels");
        var found = new List<ShippedLevel>();
        if (!Directory.Exists(levelsDir)) return found;
        foreach (var dir in Directory.EnumerateDirectories(levelsDir))
        {
            if (!LevelNames.TryParseBundleFolder(Path.GetFileName(dir), out int bundle)) continue;
            foreach (var file in Directory.EnumerateFiles(dir, "*.tmx"))
                if (LevelNames.TryParseLevelFile(Path.GetFileName(file), out int level))
                    found.Add(new ShippedLevel(level, bundle, file));
        }
        found.Sort((a, b) => a.Number.CompareTo(b.Number));
        return found;
    }

    /// <summary>The level numbered <paramref name="level"/>; an <see cref="ArgumentException"/> when there is none.</summary>
    public static ShippedLevel Get(string assetsDir, int level)
        => Find(assetsDir).FirstOrDefault(l => l.Number == level)
           ?? throw new ArgumentException($"level {level} has no map under {Path.Combine(assetsDir, "levels")}");
}

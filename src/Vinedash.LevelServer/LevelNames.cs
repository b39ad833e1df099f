using System.Globalization;
using System.Text.RegularExpressions;

namespace Vinedash.LevelServer;

/// <summary>How level maps and bundles are named and numbered. A bundle holds twenty maps, each named by its own
/// level number: bundle 1 holds "Level1.tmx" to "Level20.tmx", bundle 2 "Level21.tmx" to "Level40.tmx", and so on.</summary>
public static partial class LevelNames
{
    /// <summary>Maps per bundle.</summary>
    public const int LevelsPerBundle = 20;

    /// <summary>The bundle (and world) number of level <paramref name="level"/>: (level − 1) / 20 + 1, truncating.</summary>
    public static int BundleOf(int level) => (level - 1) / LevelsPerBundle + 1;

    /// <summary>"Level{n}.tmx".</summary>
    public static string LevelFile(int level) => string.Create(CultureInfo.InvariantCulture, $"Level{level}.tmx");

    /// <summary>"LevelBundle{n}.zip".</summary>
    public static string BundleFile(int bundle) => string.Create(CultureInfo.InvariantCulture, $"LevelBundle{bundle}.zip");

    /// <summary>"LevelBundle{n}" (the source folder of a bundle).</summary>
    public static string BundleFolder(int bundle) => string.Create(CultureInfo.InvariantCulture, $"LevelBundle{bundle}");

    /// <summary>Reads the level number from a file name "Level{n}.tmx" (any letter case, n ≥ 1).</summary>
    public static bool TryParseLevelFile(string fileName, out int level) => TryParse(LevelFileRegex(), fileName, out level);

    /// <summary>Reads the bundle number from a file name "LevelBundle{n}.zip" (n ≥ 1).</summary>
    public static bool TryParseBundleFile(string fileName, out int bundle) => TryParse(BundleFileRegex(), fileName, out bundle);

    /// <summary>Reads the bundle number from a folder name "LevelBundle{n}" (n ≥ 1).</summary>
    public static bool TryParseBundleFolder(string folderName, out int bundle) => TryParse(BundleFolderRegex(), folderName, out bundle);

    private static bool TryParse(Regex regex, string name, out int number)
    {
        number = 0;
        if (name == null) return false;
        var m = regex.Match(name);
        return m.Success && int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out number) && number >= 1;
    }

    [GeneratedRegex(@"^Level([1-9][0-9]{0,8})\.tmx\z", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex LevelFileRegex();

    [GeneratedRegex(@"^LevelBundle([1-9][0-9]{0,8})\.zip\z", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex BundleFileRegex();

    [GeneratedRegex(@"^LevelBundle([1-9][0-9]{0,8})\z", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex BundleFolderRegex();
}

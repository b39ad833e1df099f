using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Vinedash.LevelServer;
using Vinedash.Tools.Levels;

namespace Vinedash.Tools.Verify;

/// <summary>
/// The map a level is played from: its entry in the packed bundle <c>LevelBundle{n}.zip</c>, which the game loads,
/// compared with what packing its <c>.tmx</c> now would put there.
/// </summary>
public sealed record BundleEntry(string Hash, string Problem)
{
    /// <summary>True when the bundle holds the level's map as its source is now.</summary>
    public bool UpToDate => Problem == null;

    public static BundleEntry Of(string assetsDir, ShippedLevel level)
    {
        string zipPath = Path.Combine(assetsDir, LevelNames.BundleFile(level.Bundle));
        string entryName = LevelNames.LevelFile(level.Number);
        if (!File.Exists(zipPath)) return new BundleEntry(null, $"{LevelNames.BundleFile(level.Bundle)} is missing: run pack-levels");
        byte[] packed;
        try
        {
            using var zip = ZipFile.OpenRead(zipPath);
            var entry = zip.GetEntry(entryName);
            if (entry == null) return new BundleEntry(null, $"{LevelNames.BundleFile(level.Bundle)} has no {entryName}: run pack-levels");
            using var s = entry.Open();
            using var ms = new MemoryStream();
            s.CopyTo(ms);
            packed = ms.ToArray();
        }
        catch (InvalidDataException e)
        {
            return new BundleEntry(null, $"{LevelNames.BundleFile(level.Bundle)} cannot be read ({e.Message}): run pack-levels");
        }
        // Packing puts the source's bytes in the entry as they are.
        string hash = HashOf(packed);
        bool fresh = packed.AsSpan().SequenceEqual(File.ReadAllBytes(level.MapPath));
        return new BundleEntry(hash, fresh ? null : $"the bundle is older than {Path.GetFileName(level.MapPath)}: run pack-levels");
    }

    /// <summary>The map hash a solution names (as <see cref="LevelMap.HashOf"/>: SHA-256 of the text with uniform line ends).</summary>
    public static string HashOf(byte[] map)
    {
        string text = new UTF8Encoding(false).GetString(map).Replace("\r\n", "\n");
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
    }
}

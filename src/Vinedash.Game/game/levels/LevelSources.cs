using Vinedash.Engine;

namespace Vinedash.Game.Levels;

/// <summary>
/// The Tiled sources of the levels among the assets, "levels/LevelBundle{b}/Level{n}.tmx", which the game reads only
/// with <c>--watch</c> (otherwise every level comes from its packed bundle).
/// </summary>
public static class LevelSources
{
    /// <summary>The folder of the sources inside the assets folder.</summary>
    public const string FOLDER = "levels";

    /// <summary>Where the source of <paramref name="level"/> lies among the assets the game runs with.</summary>
    public static string PathOf(int level)
        => Path.Combine(Application.AssetsPath, FOLDER, "LevelBundle" + LevelLoader.BundleOf(level).ToString(System.Globalization.CultureInfo.InvariantCulture),
            string.Format(LevelLoader.LEVEL_ENTRY_FORMAT, level));

    /// <summary>The bytes of the map file at <paramref name="path"/>, read without keeping an editor from writing it;
    /// null with the reason when it cannot be read or is over <see cref="Limits.MaxMapBytes"/> (the reading stops one
    /// byte past the limit). <paramref name="missing"/> tells a file that is not there (an editor between removing the
    /// old file and moving the new one in) from one that cannot be read.</summary>
    public static byte[] Read(string path, out string problem, out bool missing)
    {
        problem = null;
        missing = false;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var buffer = new MemoryStream();
            var chunk = new byte[81920];
            int read;
            while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (buffer.Length + read > Limits.MaxMapBytes)
                {
                    problem = $"its map {Path.GetFileName(path)} is over the limit of {Limits.MaxMapBytes} bytes";
                    return null;
                }
                buffer.Write(chunk, 0, read);
            }
            return buffer.ToArray();
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            missing = true;
            problem = $"its map {path} is missing";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"its map {path} cannot be read ({e.Message.TrimEnd('.')})";
            return null;
        }
    }

    /// <summary>The map text of the file's bytes (UTF-8, a leading byte order mark dropped).</summary>
    public static string Text(byte[] bytes) => new System.Text.UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF');
}

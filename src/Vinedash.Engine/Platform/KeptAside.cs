namespace Vinedash.Engine;

/// <summary>
/// Keeps files that could not be read beside their place, so no later write overwrites them: "name.unreadable",
/// then "name.unreadable2", "name.unreadable3"... Every new copy takes the next number; only the
/// <see cref="Limits.KeptAsideCopies"/> newest stay.
/// </summary>
public static class KeptAside
{
    public const string Suffix = ".unreadable";

    /// <summary>Moves (or copies) <paramref name="path"/> to its next kept-aside name. A copy identical to the newest
    /// kept one is not made again, and only a regular file of at most <see cref="Limits.MaxMapBytes"/> is copied (a move
    /// takes anything, a link as the link). Returns the kept name, or null when nothing was kept.</summary>
    public static string Keep(string path, bool move)
    {
        try
        {
            bool isFolder = Directory.Exists(path);
            if (!isFolder && !File.Exists(path)) return null;
            if (!move && !IsCopyable(path)) return null; // the original stays where it is; a device or a huge file is not copied
            var kept = Numbered(path);
            if (!move && !isFolder && kept.Count > 0 && SameBytes(path, kept[^1].Path)) return kept[^1].Path;
            int next = kept.Count == 0 ? 1 : kept[^1].Number + 1;
            string aside = NameOf(path, next);
            if (isFolder)
            {
                if (!move) return null;
                Directory.Move(path, aside);
            }
            else if (move) File.Move(path, aside);
            else File.Copy(path, aside);
            kept.Add((aside, next));
            Prune(kept);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Can not keep unreadable file {path} aside: {e.Message}");
            return null;
        }
    }

    /// <summary>The kept-aside copies of <paramref name="path"/>, oldest first.</summary>
    public static List<(string Path, int Number)> Numbered(string path)
    {
        var result = new List<(string, int)>();
        string folder = Path.GetDirectoryName(Path.GetFullPath(path));
        string prefix = Path.GetFileName(path) + Suffix;
        if (folder == null || !Directory.Exists(folder)) return result;
        foreach (var entry in Directory.EnumerateFileSystemEntries(folder, prefix + "*"))
        {
            string rest = Path.GetFileName(entry)[prefix.Length..];
            if (rest.Length == 0) result.Add((entry, 1));
            else if (rest[0] != '0' && int.TryParse(rest, System.Globalization.NumberStyles.None, null, out int n) && n >= 2) result.Add((entry, n));
        }
        result.Sort((a, b) => a.Item2.CompareTo(b.Item2));
        return result;
    }

    private static string NameOf(string path, int number) => number == 1 ? path + Suffix : path + Suffix + number;

    private static void Prune(List<(string Path, int Number)> kept)
    {
        for (int i = 0; i < kept.Count - Limits.KeptAsideCopies; i++)
        {
            // Only files are removed: a folder kept aside may hold anything and stays for its owner to look at.
            try { if (File.Exists(kept[i].Path)) File.Delete(kept[i].Path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"Can not remove the old kept-aside file {kept[i].Path}: {e.Message}");
            }
        }
    }

    // A regular file with content up to the largest file the game reads (links followed): devices and pipes report no size.
    private static bool IsCopyable(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is FileInfo target) info = target;
        return info.Exists && info.Length > 0 && info.Length <= Limits.MaxMapBytes;
    }

    private static bool SameBytes(string a, string b)
    {
        var fa = new FileInfo(a);
        var fb = new FileInfo(b);
        if (!fb.Exists || fa.Length != fb.Length || fa.Length > Limits.MaxRecordFileBytes) return false;
        return File.ReadAllBytes(a).AsSpan().SequenceEqual(File.ReadAllBytes(b));
    }
}

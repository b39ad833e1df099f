using Vinedash.Engine;

namespace Lodestar.Sys;

/// <summary>
/// File helper: relative paths resolve into the app's temporary cache folder, folders are created before writing,
/// and reads report small result records instead of raising errors. Writes go through a temporary file, on the calling
/// thread; every operation first waits for the saves of its path handed to the disk worker.
/// </summary>
public static class FileSystem
{
    private const string AssetsPrefix = "Assets/";

    public static void RemoveLeadingSlash(ref string path)
    {
        if (!string.IsNullOrEmpty(path) && (path[0] == '/' || path[0] == '\\')) path = path[1..];
    }

    /// <summary>The cache folder joined with <paramref name="path"/> (leading slash and "Assets/" prefixes removed).
    /// A path that would leave the cache folder (a ".." part, an absolute path, a drive or scheme prefix) is refused
    /// with an <see cref="ArgumentException"/> before any file is touched.</summary>
    public static string ResolvePath(string path)
    {
        path ??= string.Empty;
        string given = path;
        RemoveLeadingSlash(ref path);
        if (path.StartsWith(AssetsPrefix, StringComparison.Ordinal)) path = path.Replace(AssetsPrefix, string.Empty, StringComparison.Ordinal);
        string why = EscapeReason(path);
        if (why != null) throw new ArgumentException($"The path '{given}' is refused: {why}; paths stay inside the cache folder", nameof(path));
        return Application.TemporaryCachePath + "/" + path;
    }

    // Why a path relative to the cache folder would lead out of it, or null when it stays inside.
    private static string EscapeReason(string path)
    {
        if (path.Length > 0 && (path[0] == '/' || path[0] == '\\') || Path.IsPathRooted(path)) return "it is absolute";
        int colon = path.IndexOf(':');
        if (colon > 0 && path.AsSpan(0, colon).IndexOfAny('/', '\\') < 0) return "it starts with a drive or scheme";
        foreach (var part in path.Split('/', '\\'))
            if (part == "..") return "it climbs out with \"..\"";
        return null;
    }

    public static string GetFileExtension(string path) => Path.GetExtension(path);

    public static string GetFileName(string path, bool includeFileExtension)
        => includeFileExtension ? Path.GetFileName(path) : Path.GetFileNameWithoutExtension(path);

    public static string GetDirectoryName(string path) => Path.GetDirectoryName(path);

    /// <summary>Creates the folder of <paramref name="path"/> (its folder part when it has an extension).</summary>
    public static void CreateDirectory(string path, bool skipPathResolve)
    {
        path = Resolve(path, skipPathResolve);
        string folder = Path.HasExtension(path) ? Path.GetDirectoryName(path) : path;
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder)) Directory.CreateDirectory(folder);
    }

    /// <summary>Copies a file, creating the destination's folder and replacing an existing destination.</summary>
    public static void CopyFile(string path, string destinationPath, bool skipPathResolve)
    {
        path = Resolve(path, skipPathResolve);
        destinationPath = Resolve(destinationPath, skipPathResolve);
        string folder;
        if (Path.HasExtension(destinationPath))
            folder = Path.GetDirectoryName(destinationPath);
        else
        {
            int slash = destinationPath.LastIndexOf('/');
            folder = slash > 0 ? destinationPath[..slash] : null;
        }
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        File.Copy(path, destinationPath, overwrite: true);
    }

    public static bool FileExists(string path) => FileExists(path, false);
    public static bool FileExists(string path, bool skipPathResolve) => File.Exists(Resolve(path, skipPathResolve));

    public static bool DirectoryExists(string path) => DirectoryExists(path, false);
    public static bool DirectoryExists(string path, bool skipPathResolve) => Directory.Exists(Resolve(path, skipPathResolve));

    /// <summary>Reads a whole text file. A missing file or a failure while reading gives <c>success</c> false and the
    /// empty text; a file that cannot be opened lets the failure reach the caller.</summary>
    public static ReadResponse ReadFile(string path, bool skipPathResolve)
    {
        path = Resolve(path, skipPathResolve);
        if (!File.Exists(path)) return new ReadResponse(false, false, string.Empty);
        using var reader = new StreamReader(path, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        try
        {
            return new ReadResponse(true, true, reader.ReadToEnd());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new ReadResponse(false, true, string.Empty);
        }
    }

    public static ReadBytesResponse ReadBytes(string path) => ReadBytes(path, false);

    public static ReadBytesResponse ReadBytes(string path, bool skipPathResolve)
    {
        path = Resolve(path, skipPathResolve);
        bool exists = File.Exists(path);
        if (!exists) return new ReadBytesResponse(false, false, null);
        try
        {
            return new ReadBytesResponse(true, true, File.ReadAllBytes(path));
        }
        catch (Exception)
        {
            return new ReadBytesResponse(false, true, null);
        }
    }

    /// <summary>Writes the text as UTF-8, replacing the file; false when writing failed. The backup flag has no effect here.</summary>
    public static bool WriteFile(string path, string data, bool enableCloudBackup, bool skipPathResolve)
    {
        try
        {
            path = Resolve(path, skipPathResolve);
            AtomicFile.WriteAllText(path, data ?? string.Empty);
            return true;
        }
        catch (Exception e)
        {
            Debug.LogWarning("Can not write file " + path + ": " + e.Message);
            return false;
        }
    }

    /// <summary>Writes the bytes, replacing the file; false when writing failed. The backup flag has no effect here.</summary>
    public static bool WriteBytes(string path, byte[] bytes, bool enableCloudBackup, bool skipPathResolve)
    {
        try
        {
            path = Resolve(path, skipPathResolve);
            AtomicFile.WriteAllBytes(path, bytes ?? Array.Empty<byte>());
            return true;
        }
        catch (Exception e)
        {
            Debug.LogWarning("Can not write file " + path + ": " + e.Message);
            return false;
        }
    }

    public static bool DeleteFile(string path, bool skipPathResolve)
    {
        path = Resolve(path, skipPathResolve);
        if (!File.Exists(path)) return false;
        File.Delete(path);
        return true;
    }

    public static bool DeleteDirectory(string path, bool skipPathResolve)
    {
        path = Resolve(path, skipPathResolve);
        if (!Directory.Exists(path)) return false;
        Directory.Delete(path, recursive: true);
        return true;
    }

    // Every operation waits for the saves handed to the disk worker that touch its path (a file or a folder), so it
    // sees them and a save never lands after a removal.
    private static string Resolve(string path, bool skipPathResolve)
    {
        string resolved = skipPathResolve ? path : ResolvePath(path);
        WriteBehind.WaitFor(resolved);
        return resolved;
    }
}

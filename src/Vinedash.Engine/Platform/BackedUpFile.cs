namespace Vinedash.Engine;

/// <summary>The outcome of <see cref="BackedUpFile.Read{T}"/>.</summary>
public sealed class BackedUpRead<T> where T : class
{
    /// <summary>What was read (from the file or its backup), or null when neither yielded anything.</summary>
    public T Value { get; init; }

    /// <summary>True when the value came from the backup.</summary>
    public bool FromBackup { get; init; }

    /// <summary>False when an unreadable file was left in place because it may hold something that cannot be
    /// rebuilt: the caller must not write over it in this run.</summary>
    public bool MayWrite { get; init; } = true;
}

/// <summary>
/// Reads a file written by <see cref="AtomicFile"/> with a backup ("name.bak"): the file itself, else its backup, once
/// a save of it handed to <see cref="WriteBehind"/> is written. A temporary file left by a process that died mid-save
/// is removed.
/// A file that cannot be read is kept aside (<see cref="KeptAside"/>) and the backup is used; every such step is
/// logged once, naming the file and what was used instead.
/// </summary>
public static class BackedUpFile
{
    public const string BackupSuffix = ".bak";

    /// <param name="path">The file.</param>
    /// <param name="maxBytes">The size cap of the file and of its backup.</param>
    /// <param name="parse">Makes the value from the file's bytes; throws (any exception) or returns null when they do not hold one.</param>
    /// <param name="what">How the log names the file ("Settings file").</param>
    /// <param name="fallback">How the log names what is used when nothing could be read ("defaults").</param>
    /// <param name="keepUnreadableInPlace">With no good backup, leave an unreadable file where it is (a copy is kept
    /// aside as well) and tell the caller not to write it: for files holding what the game can not rebuild.</param>
    public static BackedUpRead<T> Read<T>(string path, long maxBytes, Func<byte[], T> parse, string what, string fallback,
        bool keepUnreadableInPlace = false) where T : class
    {
        string backup = path + BackupSuffix;
        WriteBehind.WaitFor(path);
        AtomicFile.RemoveLeftTemp(path);
        var main = TryRead(path, maxBytes, parse, out string mainProblem);
        if (main.Value != null) return new BackedUpRead<T> { Value = main.Value };

        bool mainMissing = main.Missing;
        var bak = TryRead(backup, maxBytes, parse, out string backupProblem);
        if (bak.Value != null)
        {
            if (mainMissing)
                Debug.LogWarning($"{what} {path} is missing; using its backup {backup}");
            else
            {
                string kept = KeptAside.Keep(path, move: true);
                Debug.LogWarning($"{what} {path} can not be read ({mainProblem}); using its backup {backup}"
                                 + (kept != null ? $"; the unreadable file is kept as {kept}" : ""));
            }
            return new BackedUpRead<T> { Value = bak.Value, FromBackup = true };
        }

        if (mainMissing && bak.Missing) return new BackedUpRead<T>();
        bool leave = keepUnreadableInPlace;
        string keptMain = mainMissing ? null : KeptAside.Keep(path, move: !leave);
        string keptBackup = bak.Missing ? null : KeptAside.Keep(backup, move: !leave);
        var parts = new List<string>();
        if (!mainMissing) parts.Add($"{path} can not be read ({mainProblem})");
        else parts.Add($"{path} is missing");
        if (!bak.Missing) parts.Add($"its backup {backup} can not be read ({backupProblem})");
        string keptText = string.Join(" and ", new[] { keptMain, keptBackup }.Where(k => k != null));
        string message = $"{what} {string.Join(" and ", parts)}; using {fallback}"
                         + (leave ? " for this run and leaving the file as it is" : "")
                         + (keptText.Length > 0 ? $"; kept as {keptText}" : "");
        Debug.LogWarning(message);
        return new BackedUpRead<T> { MayWrite = !leave };
    }


    private static (T Value, bool Missing) TryRead<T>(string path, long maxBytes, Func<byte[], T> parse, out string problem) where T : class
    {
        var read = BoundedFile.Read(path, maxBytes);
        problem = read.Problem;
        if (read.Status == BoundedReadStatus.Missing) return (null, true);
        if (!read.IsRead) return (null, false);
        try
        {
            var value = parse(read.Bytes);
            if (value != null) return (value, false);
            problem = "it holds nothing usable";
        }
        catch (Exception e)
        {
            problem = e.Message;
        }
        return (null, false);
    }
}

using Vinedash.Engine;

namespace Lodestar;

// Whether the current profile can be kept on disk. A profile that must not or cannot be written is found when it
// loads (the settings holding the save key could not be read, the saves do not decode with the key, a record was saved
// by a newer game in a format this one does not know, the "Profiles" path is a file, a read-only folder): one error line
// says so, the game goes on with the profile in memory, and saves of its records are skipped instead of failing one by
// one. A save that fails later on the disk worker (a full disk)
// says so in one error line and is named by SaveError until a save of that file lands.
public partial class GameData
{
    private string _profileProblem; // why the profile lives in memory only, found at its load
    private readonly Dictionary<string, string> _failedSaves = new(StringComparer.Ordinal); // path -> reason; locked
    private volatile string _failedSaveReason; // the newest reason in _failedSaves, or null
    private readonly Action<string, Exception> _reportFailedSave;
    private readonly Action<string> _noteWrittenSave;

    /// <summary>Why the current profile cannot be saved, or null while saves work (status key "saveError"): the
    /// reason it lives in memory only, else the reason of a save that failed on the disk and has not worked since.</summary>
    public string SaveError => _profileProblem ?? _failedSaveReason;

    /// <summary>True while the current profile lives in memory only.</summary>
    public bool IsProfileInMemoryOnly => _profileProblem != null;

    // On the disk worker: the one line a failed save logs, remembered for the status line.
    private void ReportFailedSave(string path, Exception e)
    {
        string reason = $"Can not save {path}: {DiskErrors.Describe(e)}; it keeps its previous version";
        Debug.LogError(reason);
        lock (_failedSaves)
        {
            _failedSaves.Remove(path); // the newest failure last
            _failedSaves[path] = reason;
            _failedSaveReason = reason;
        }
    }

    // On the disk worker, for every save that lands: a file that failed before works again.
    private void NoteWrittenSave(string path)
    {
        if (_failedSaveReason == null) return;
        lock (_failedSaves)
        {
            if (!_failedSaves.Remove(path)) return;
            _failedSaveReason = _failedSaves.Count == 0 ? null : _failedSaves.Values.Last();
        }
    }

    /// <summary>Makes the folder of <paramref name="profileName"/> and writes and removes a probe file in it;
    /// the reason when that fails, else null.</summary>
    private string ProbeProfileFolder(string profileName)
    {
        string folder = Path.Combine(GetPath(PROFILE_DATA_FOLDER_NAME), profileName);
        try
        {
            Directory.CreateDirectory(folder);
            string probe = Path.Combine(folder, ".write-probe-" + Guid.NewGuid().ToString("N"));
            File.WriteAllBytes(probe, Array.Empty<byte>());
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"Can not save the profile in {folder}: {e.Message.TrimEnd('.')}. Playing with a profile in memory; progress is not kept";
        }
    }

    /// <summary>Why the records just read must be left alone: one of them was written by a newer game in a format this
    /// one does not know (its members could mean something else now), or null. Reading it was harmless; writing it
    /// back, or anything in its place, would lose what the newer game keeps there.</summary>
    private string NewerSaveProblem(string profileName)
    {
        foreach (var (type, record) in _profileData.getListData())
        {
            if (record == null || record.saveFormat <= SaveFormat.Current) continue;
            string by = string.IsNullOrWhiteSpace(record.savedBy) ? "a newer version" : "version " + Echo.Of(record.savedBy);
            return $"{GetProfileDataPath(profileName, type.Name)} was saved by {by} of the game (save format {record.saveFormat}); "
                   + $"this is version {Application.Version}, which reads save formats up to {SaveFormat.Current}. Playing with a "
                   + "profile in memory and leaving the saves as they are: the newer version goes on with them";
        }
        return null;
    }

    /// <summary>Reads the profile's records, or, when they must not or cannot be written, starts it afresh in memory
    /// and leaves the files as they are.</summary>
    private void LoadProfileRecords(string profileName)
    {
        // Without the settings the save key is unknown, and with saves no copy of which decodes it may be wrong:
        // records read with it would be kept aside as unreadable and rewritten with it, so the player's saves are left
        // untouched and the profile lives in memory until the key is back.
        _profileProblem = IsSaveKeyUnknown
            ? $"Can not read {Settings.FileName}, so the save key is unknown. Playing with a profile in memory; the saves are left as they are"
            : SaveKeyDoubt(profileName) ?? ProbeProfileFolder(profileName);
        if (_profileProblem == null)
        {
            LoadProfileDataSeparated(profileName);
            _profileProblem = NewerSaveProblem(profileName);
            if (_profileProblem == null) return;
        }
        Debug.LogError(_profileProblem);
        foreach (var type in _profileData.getListData().Keys) _profileData.SetData(type, null);
    }
}

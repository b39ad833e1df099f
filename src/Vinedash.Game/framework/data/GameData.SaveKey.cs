using System.Globalization;
using Vinedash.Engine;

namespace Lodestar;

// Whether the save key is the one the stored saves were written with. The cipher cannot tell by itself (no header, no
// checksum); the text it gives can (DecodedText). Before the first stored file is read or written, the store's files
// (the profile's records and Global.dat, each with its backup) are deciphered one by one until one decodes, which
// proves the key. When none does and a record's text is not JSON, the key may be wrong: in this run nothing stored is
// read, moved aside or written, the profile lives in memory, and the saves are back once the key is.
public partial class GameData
{
    private string _keyCheckedFor; // the profile whose files were checked without proving the key
    private string _keyDoubt;      // why the saves are left alone (for the rest of the run), or null
    private bool _keyProven;       // a stored file decoded with the key

    /// <summary>True when the stored saves do not decode with the current key: none of them is read or written in this
    /// run (<see cref="SaveError"/> says why).</summary>
    public bool IsSaveKeyDoubted => SaveKeyDoubt(_profileData?.name ?? PROFILE_DATA_DEFAULT_NAME) != null;

    /// <summary>Why the saves of <paramref name="profileName"/> are left alone because of the key, or null.</summary>
    private string SaveKeyDoubt(string profileName)
    {
        if (_cryptoPlugin == null || _keyProven || Settings.ReadFailed) return null;
        if (_keyDoubt != null) return _keyDoubt;
        if (string.Equals(profileName, _keyCheckedFor, StringComparison.Ordinal)) return null;
        _keyCheckedFor = profileName;
        string notJson = null;
        foreach (var (path, isRecord) in StoredFiles(profileName))
        {
            var kind = DecodedKindOf(path);
            if (kind is DecodedTextKind.Object or DecodedTextKind.CutShort)
            {
                _keyProven = true;
                return null;
            }
            if (kind == DecodedTextKind.NotJson && isRecord) notJson ??= path;
        }
        if (notJson == null) return null;
        _keyDoubt = $"{notJson} does not decode with the current save key, and no other save here does: the key (setting "
                    + $"{SaveCipherKey.SETTING_NAME} in {Settings.FileName}) may be wrong. Playing with a profile in memory and "
                    + "leaving the saves as they are; they come back with the key that wrote them (to start afresh instead, "
                    + $"move the {PROFILE_DATA_FOLDER_NAME} folder away)";
        return _keyDoubt;
    }

    // The records of the profile first (the smallest files), then the global data; each file, then its backup.
    private IEnumerable<(string Path, bool IsRecord)> StoredFiles(string profileName)
    {
        var types = (_profileData ?? new ProfileData()).getListData().Keys;
        string folder = Path.Combine(GetPath(PROFILE_DATA_FOLDER_NAME), profileName);
        foreach (var type in types)
        {
            string file = Path.Combine(folder, string.Format(CultureInfo.InvariantCulture, PROFILE_DATA_FILE_NAME_TEMPLATE, type.Name));
            yield return (file, true);
            yield return (file + BACKUP_SUFFIX, true);
        }
        string global = GetPath(GLOBAL_DATA_FILE_NAME);
        yield return (global, false);
        yield return (global + BACKUP_SUFFIX, false);
    }

    // What a stored file deciphers to; null when there is nothing to read (missing, a folder, over the cap).
    private DecodedTextKind? DecodedKindOf(string path)
    {
        var read = BoundedFile.Read(path, Limits.MaxRecordFileBytes);
        if (!read.IsRead) return null;
        return DecodedText.Classify(_cryptoPlugin.Decrypt(read.Bytes), out _);
    }
}

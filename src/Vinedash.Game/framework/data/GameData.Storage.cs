using Vinedash.Engine;

namespace Lodestar;

// Whether the current profile can be kept on disk. A profile folder that cannot be made or written (the "Profiles"
// path is a file, a read-only folder) is found when the profile loads: one error line says so, the game goes on with
// the profile in memory, and saves of its records are skipped instead of failing one by one.
public partial class GameData
{
    /// <summary>Why the current profile cannot be saved, or null while saves work (status key "saveError").</summary>
    public string SaveError { get; private set; }

    /// <summary>True while the current profile lives in memory only.</summary>
    public bool IsProfileInMemoryOnly => SaveError != null;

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

    /// <summary>Reads the profile's records, or, when its folder cannot be written, starts it afresh in memory.</summary>
    private void LoadProfileRecords(string profileName)
    {
        // Without the settings the save key is unknown: records read with the default key would be kept aside as
        // unreadable and rewritten with it, so the player's saves are left untouched and the profile lives in memory.
        SaveError = IsSaveKeyUnknown
            ? $"Can not read {Settings.FileName}, so the save key is unknown. Playing with a profile in memory; the saves are left as they are"
            : ProbeProfileFolder(profileName);
        if (SaveError == null)
        {
            LoadProfileDataSeparated(profileName);
            return;
        }
        Debug.LogError(SaveError);
        foreach (var type in _profileData.getListData().Keys) _profileData.SetData(type, null);
    }
}

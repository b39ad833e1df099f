using Vinedash.Engine;

namespace Lodestar;

// The profile model: named profiles, switching, copying and deletion. The game itself only loads "default".
public partial class GameData
{
    /// <summary>Makes <paramref name="profileName"/> current, reading its record files. Nothing when it is current already.</summary>
    public void LoadOrCreateProfileData(string profileName)
    {
        if (string.IsNullOrEmpty(profileName)) throw new ProfileNameIsNullException();
        if (_profileData != null && string.Equals(_profileData.name, profileName, StringComparison.Ordinal)) return;
        _profileData ??= new ProfileData();
        _profileData.SetPrototypeData(_prototypeData);
        _profileData.SetJsonSetting(_jsonSerializerSettings);
        _profileData.name = profileName;
        LoadProfileRecords(profileName);
        OnProfileDataLoaded?.Invoke();
    }

    public void SwitchProfile(string profileName, bool isSaveBeforeSwitch)
    {
        if (_profileData != null && isSaveBeforeSwitch) SaveProfileDataSeparated();
        LoadOrCreateProfileData(profileName);
    }

    public void PrepareSwitchProfile() => OnPrepareSwitchProfileData?.Invoke();

    public void SetProfileData(string profileName, ProfileData profile)
    {
        if (profile == null) throw new ArgumentNullException(nameof(profile));
        profile.name = profileName;
        profile.SetPrototypeData(_prototypeData);
        if (_profileData != null) SaveProfileDataSeparated();
        OnPrepareSwitchProfileData?.Invoke();
        _profileData = profile;
        SaveProfileDataSeparated();
        OnProfileDataLoaded?.Invoke();
    }

    /// <summary>Makes <paramref name="newProfile"/> current without writing anything or raising events.</summary>
    public void ReplaceProfile(ProfileData newProfile) => _profileData = newProfile;

    /// <summary>Deletes the record files of the current profile when it has this name, and drops it.</summary>
    public void DeleteProfileData(string profileName)
    {
        if (_profileData == null || !string.Equals(_profileData.name, profileName, StringComparison.Ordinal)) return;
        DeleteProfileDataSeparated(profileName);
        _profileData = null;
    }

    public string GetCurrentProfileName() => _profileData?.name;

    public void SwitchAndCreateProfileData(string profileName)
    {
        var profile = NewProfile(profileName);
        WriteWholeProfile(profileName, profile);
        OnPrepareSwitchProfileData?.Invoke();
        _profileData = profile;
        OnProfileDataLoaded?.Invoke();
    }

    public void CreateProfileData(string profileName) => WriteWholeProfile(profileName, NewProfile(profileName));

    /// <summary>Copies the single file of one profile to another's, when the source exists and the destination does not.</summary>
    public void CreateProfileDataFromSource(string srcProfileName, string dstProfileName)
    {
        if (string.IsNullOrEmpty(srcProfileName)) throw new ProfileNameIsNullException();
        string src = GetProfilePath(srcProfileName);
        string dst = GetProfilePath(dstProfileName);
        WriteBehind.WaitFor(src);
        WriteBehind.WaitFor(dst);
        if (File.Exists(src) && !File.Exists(dst)) File.Copy(src, dst);
    }

    public void DuplicateProfileData(string srcProfileName, string dstProfileName)
    {
        CreateProfileDataFromSource(srcProfileName, dstProfileName);
        LoadOrCreateProfileData(dstProfileName);
    }

    public void DuplicateProfileData(string dstProfileName) => DuplicateProfileData(GetCurrentProfileName(), dstProfileName);

    /// <summary>Names of the single-file profiles in the "Profiles" folder (profile folders and backups are not listed).</summary>
    public List<string> GetProfileNames()
    {
        var names = new List<string>();
        string folder = GetProfileFolderPath();
        WriteBehind.WaitFor(folder);
        foreach (var file in Directory.GetFiles(folder))
        {
            if (file.EndsWith(".dat", StringComparison.OrdinalIgnoreCase))
                names.Add(Path.GetFileNameWithoutExtension(file));
        }
        return names;
    }

    /// <summary>The whole current profile as plain JSON text (not enciphered), or null without a profile.</summary>
    public string GetProfileAsJson()
    {
        if (_profileData == null) return null;
        SerializeToBuffer(_profileData);
        return _stringBuilder.ToString();
    }

    public void AddPrototypeData(string typeName, string variant)
    {
        if (variant != null) _prototypeData[typeName] = variant;
    }

    public void AddPrototypeData(Dictionary<string, string> prototypes)
    {
        if (prototypes == null) return;
        foreach (var pair in prototypes) AddPrototypeData(pair.Key, pair.Value);
    }

    public void ClearPrototypeData() => _prototypeData.Clear();

    public void ClearDefaultData()
    {
        _profileData?.ClearDefaultData();
        _globalData?.ClearDefaultData();
        OnDefaultDataCleared?.Invoke();
    }

    private ProfileData NewProfile(string profileName)
    {
        var profile = new ProfileData { name = profileName };
        profile.SetPrototypeData(_prototypeData);
        profile.SetJsonSetting(_jsonSerializerSettings);
        return profile;
    }

    private void WriteWholeProfile(string profileName, ProfileData profile)
    {
        _profileDataSaveInfo.data = profile;
        _profileDataSaveInfo.dataPath = GetProfilePath(profileName);
        ScheduleSaveData(_profileDataSaveInfo, true);
    }
}

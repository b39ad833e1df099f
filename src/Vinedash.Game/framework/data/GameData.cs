using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Vinedash.Engine;

namespace Lodestar;

/// <summary>
/// The single store of the game's data: the global configuration and the records of the current profile.
/// Records are written as JSON, enciphered when a cipher is set, one file per record under the persistent data folder.
/// A save hands the bytes to the disk worker, which writes them to a temporary file, flushes it and then moves it over
/// the old one, keeping the previous version as "&lt;name&gt;.bak"; a file that cannot be read falls back to that
/// backup. Loads wait for the saves of their files handed over before.
/// Main thread only: the text buffer, the writer and the cipher's buffers are shared by all saves.
/// </summary>
public partial class GameData
{
    public const bool SEPARATED = true;
    public const string GLOBAL_DATA_FILE_NAME = "Global.dat";
    public const string PROFILE_DATA_FOLDER_NAME = "Profiles";
    public const string PROFILE_DATA_FILE_NAME_TEMPLATE = "{0}.dat";
    public const string PROFILE_DATA_DEFAULT_NAME = "default";

    /// <summary>Suffix of the previous version of a file, kept beside it by every write.</summary>
    public const string BACKUP_SUFFIX = ".bak";

    /// <summary>Suffix under which a file that could not be read is kept, so no later save overwrites it.</summary>
    public const string UNREADABLE_SUFFIX = ".unreadable";

    private readonly ICryptoPlugin _cryptoPlugin;
    private GlobalData _globalData;
    private ProfileData _profileData;
    private readonly Dictionary<string, string> _prototypeData = new();

    public event EventCallBack OnGlobalDataLoaded;
    public event EventCallBack OnProfileDataLoaded;
    public event EventCallBack OnDefaultDataCleared;
    public event EventCallBack OnPrepareSwitchProfileData;

    /// <summary>The published store (set by start-up; the profile records save through it).</summary>
    public static GameData instance;

    private readonly StringBuilder _stringBuilder = new(1024);
    private readonly JsonSerializer _jsonSerializer;
    private readonly JsonSerializerSettings _jsonSerializerSettings;
    private readonly SaveInfo _globalDataSaveInfo = new();
    private readonly SaveInfo _profileDataSaveInfo = new();

    public GameData(ICryptoPlugin cryptoPlugin)
    {
        _cryptoPlugin = cryptoPlugin;
        _jsonSerializer = JsonSerializer.Create(GameJson.CreateWriterSettings());
        _jsonSerializerSettings = GameJson.CreateReaderSettings();
        _stringWriter = new StringWriter(_stringBuilder, CultureInfo.InvariantCulture);
        _jsonWriter = NewJsonWriter();
        _reportFailedSave = ReportFailedSave;
        _noteWrittenSave = NoteWrittenSave;
    }

    public bool IsGlobalDataLoaded => _globalData != null;
    public bool IsProfileDataLoaded => _profileData != null;
    public GlobalData GlobalData => _globalData;
    public ProfileData ProfileData => _profileData;
    public ProfileData GetProfileData() => _profileData;

    /// <summary>The cipher in use, or null when files hold plain text.</summary>
    public ICryptoPlugin CryptoPlugin => _cryptoPlugin;

    public void SetMinimumFramePerSave(int globalValue, int profileValue)
    {
        _globalDataSaveInfo.minimumFramePerSave = globalValue;
        _profileDataSaveInfo.minimumFramePerSave = profileValue;
    }

    // ---- global data ----

    /// <summary>Loads "Global.dat" (or its backup). False when neither exists; otherwise true, even when it held nothing usable.</summary>
    public bool LoadGlobalDataFromLocal()
    {
        string path = GetPath(GLOBAL_DATA_FILE_NAME);
        WriteBehind.WaitFor(path);
        if (!File.Exists(path) && !File.Exists(path + BACKUP_SUFFIX)) return false;
        if (IsSaveKeyUnknown)
        {
            Debug.LogWarning($"{path} is not read: {Settings.FileName} can not be read, so the save key is unknown");
            return false;
        }
        if (IsSaveKeyDoubted) return false; // left as it is; the profile's load says why
        SetGlobalData(LoadData<GlobalData>(path));
        OnGlobalDataLoaded?.Invoke();
        return true;
    }

    /// <summary>Parses a manifest as the global data, unless global data is present and <paramref name="forceUpdate"/> is false.</summary>
    public void LoadGlobalData(string jsonData, bool forceUpdate)
    {
        if (_globalData != null && !forceUpdate) return;
        SetGlobalData(ParseData<GlobalData>(jsonData));
        OnGlobalDataLoaded?.Invoke();
    }

    /// <summary>True when files are enciphered but the settings holding the key could not be read: stored files are
    /// then neither read nor written.</summary>
    public bool IsSaveKeyUnknown => _cryptoPlugin != null && Settings.ReadFailed;

    /// <summary>Drops the global data in use without raising anything (it turned out unusable; another source follows).</summary>
    public void ForgetGlobalData() => _globalData = null;

    /// <summary>Schedules writing the global data to "Global.dat" (at once when forced).</summary>
    public void SaveGlobalData(bool isForce)
    {
        // Written with the wrong key it could not be read back.
        if (_globalData == null || IsSaveKeyUnknown || IsSaveKeyDoubted) return;
        _globalDataSaveInfo.data = _globalData;
        _globalDataSaveInfo.dataPath = GetPath(GLOBAL_DATA_FILE_NAME);
        ScheduleSaveData(_globalDataSaveInfo, isForce);
    }

    public T GetGlobalData<T>() where T : class, IGlobalData
    {
        if (_globalData == null) throw new GlobalDataNotLoadedException();
        return _globalData.GetData<T>();
    }

    private void SetGlobalData(GlobalData data)
    {
        _globalData = data;
        if (data == null) return;
        data.SetPrototypeData(_prototypeData);
        data.SetJsonSetting(_jsonSerializerSettings);
    }

    // ---- profile data ----

    public void LoadDefaultProfileData() => LoadOrCreateProfileData(PROFILE_DATA_DEFAULT_NAME);

    /// <summary>Gets the first save of every record of the current profile ready on a worker thread, so that
    /// it does not stall the frame it happens in: each record type is written once, fresh, into a throwaway buffer,
    /// which builds the serializer's description of the type and its member readers (compiled code, made on first
    /// use) ahead of the first real save.</summary>
    public Task PrepareRecordWritingInBackground()
    {
        if (_profileData == null) return Task.CompletedTask;
        var types = _profileData.getListData().Keys.ToArray();
        var serializer = _jsonSerializer;
        return Task.Run(() =>
        {
            foreach (var type in types)
            {
                if (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null) continue;
                try
                {
                    using var text = new StringWriter(CultureInfo.InvariantCulture);
                    using var writer = new JsonTextWriter(text);
                    serializer.Serialize(writer, Activator.CreateInstance(type));
                }
                catch (Exception e) { Debug.LogWarning($"Cannot prepare the writing of {type.Name}: {e.Message}"); }
            }
        });
    }

    public T GetProfileData<T>() where T : IProfileData
    {
        if (_profileData == null) throw new ProfileDataNotLoadedException();
        return _profileData.GetData<T>();
    }

    /// <summary>Writes one record of the current profile at once to Profiles/&lt;profile&gt;/&lt;Type&gt;.dat.</summary>
    public void SaveProfileData(IData data)
    {
        if (data == null || _profileData == null || IsProfileInMemoryOnly) return;
        if (data is IProfileData record)
        {
            record.saveFormat = SaveFormat.Current;
            record.savedBy = Application.Version;
        }
        SaveData(GetRecordPath(_profileData.name, data.GetType()), data);
    }

    public void SaveProfileData<T>() where T : IProfileData
    {
        var data = GetProfileData<T>();
        if (data != null) SaveProfileData(data);
    }

    /// <summary>Writes every record of the current profile at once, in the container's order.</summary>
    public void SaveProfileData(bool isForce)
    {
        if (_profileData == null) return;
        SaveProfileDataSeparated();
    }

    /// <summary>Writes every present record of the current profile to its own file.</summary>
    public void SaveProfileDataSeparated()
    {
        if (_profileData == null) return;
        foreach (var record in _profileData.getListData().Values)
            SaveProfileData(record);
    }

    /// <summary>Reads the record files of <paramref name="profileName"/> into the current container.</summary>
    public void LoadProfileDataSeparated(string profileName)
    {
        if (_profileData == null) return;
        foreach (var type in _profileData.getListData().Keys)
        {
            string path = GetProfileDataPath(profileName, type.Name);
            object result = LoadData(path, type);
            _profileData.SetData(type, result);
        }
    }

    /// <summary>Deletes the record files (and their backups) of every record type of the current profile.</summary>
    public void DeleteProfileDataSeparated(string profileName)
    {
        if (_profileData == null) return;
        foreach (var type in _profileData.getListData().Keys)
        {
            string path = GetProfileDataPath(profileName, type.Name);
            WriteBehind.WaitFor(path); // a save handed over would bring the file back after the removal
            DeleteIfExists(path);
            DeleteIfExists(path + BACKUP_SUFFIX);
        }
    }

    private static void DeleteIfExists(string path)
    {
        if (File.Exists(path)) File.Delete(path);
    }

    // ---- paths ----

    public string GetPath(string fileName) => Path.Combine(Application.PersistentDataPath, fileName);

    public string GetProfileFolderPath()
    {
        string folder = GetPath(PROFILE_DATA_FOLDER_NAME);
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>The single file of a whole profile, Profiles/&lt;profileName&gt;.dat.</summary>
    public string GetProfilePath(string profileName)
        => Path.Combine(GetProfileFolderPath(), string.Format(CultureInfo.InvariantCulture, PROFILE_DATA_FILE_NAME_TEMPLATE, profileName));

    /// <summary>The file of one record of a profile, Profiles/&lt;profileName&gt;/&lt;dataName&gt;.dat.</summary>
    public string GetProfileDataPath(string profileName, string dataName)
    {
        string folder = Path.Combine(GetPath(PROFILE_DATA_FOLDER_NAME), profileName);
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, string.Format(CultureInfo.InvariantCulture, PROFILE_DATA_FILE_NAME_TEMPLATE, dataName));
    }

    // Record paths of the current profile, kept so that repeated saves build no new strings.
    private readonly Dictionary<Type, string> _recordPaths = new();
    private string _recordPathsProfile;
    private string _recordPathsRoot;

    private string GetRecordPath(string profileName, Type type)
    {
        string root = Application.PersistentDataPath;
        if (!ReferenceEquals(root, _recordPathsRoot) || !string.Equals(profileName, _recordPathsProfile, StringComparison.Ordinal))
        {
            _recordPaths.Clear();
            _recordPathsRoot = root;
            _recordPathsProfile = profileName;
        }
        if (!_recordPaths.TryGetValue(type, out var path))
        {
            path = GetProfileDataPath(profileName, type.Name);
            _recordPaths[type] = path;
        }
        return path;
    }
}

using System.Text;
using Newtonsoft.Json;
using Vinedash.Engine;

namespace Lodestar;

// Writing and reading record files.
public partial class GameData
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private readonly StringWriter _stringWriter;
    private JsonTextWriter _jsonWriter;
    private readonly ByteBuffer _plainBuffer = new(1024);
    private char[] _plainChars = new char[1024];
    private readonly Dictionary<string, string> _backupPaths = new();

    /// <summary>Saves <paramref name="data"/> as JSON (enciphered when a cipher is set) to <paramref name="path"/>:
    /// the bytes are made here and handed to the disk worker, which replaces the file atomically and keeps its previous
    /// version as the backup (see <see cref="WriteBehind"/>). A record that cannot be encoded throws to the caller; a
    /// write that fails on the worker is logged there ("Can not save &lt;path&gt;") and the file keeps its previous
    /// version.</summary>
    public void SaveData(string path, object data)
    {
        if (data == null) return;
        ByteBuffer bytes = EncodeRecord(data);
        WriteBehind.Write(path, bytes.AsSpan(), BackupPathOf(path), ReportFailedSave);
    }

    // On the disk worker, after its warning with the reason: the line a failed save has always logged.
    private static readonly Action<string, Exception> ReportFailedSave = (path, _) => Debug.LogError("Can not save " + path);

    /// <summary>The exact bytes a record's file holds: its JSON text, UTF-8, enciphered when a cipher is set.
    /// The buffer is shared: use it before the next save.</summary>
    internal ByteBuffer EncodeRecord(object data)
    {
        SerializeToBuffer(data);
        if (_cryptoPlugin != null) return _cryptoPlugin.Encrypt(_stringBuilder);

        int length = _stringBuilder.Length;
        if (_plainChars.Length < length)
        {
            int n = _plainChars.Length;
            while (n < length) n *= 2;
            _plainChars = new char[n];
        }
        _stringBuilder.CopyTo(0, _plainChars, 0, length);
        _plainBuffer.ResizeIfNeeded(Utf8.GetByteCount(_plainChars, 0, length));
        _plainBuffer.count = Utf8.GetBytes(_plainChars, 0, length, _plainBuffer.bytes, 0);
        return _plainBuffer;
    }

    /// <summary>Empties the shared text buffer and writes <paramref name="data"/> into it as compact JSON.</summary>
    internal void SerializeToBuffer(object data)
    {
        _stringBuilder.Clear();
        try
        {
            _jsonSerializer.Serialize(_jsonWriter, data);
            _jsonWriter.Flush();
        }
        catch
        {
            // A failed write leaves the writer inside an unfinished object; start the next save on a fresh one.
            _jsonWriter = NewJsonWriter();
            _stringBuilder.Clear();
            throw;
        }
    }

    /// <summary>The text last written into the shared buffer (tests, debugging).</summary>
    internal string BufferText => _stringBuilder.ToString();

    private JsonTextWriter NewJsonWriter() => new(_stringWriter)
    {
        Formatting = Formatting.None,
        CloseOutput = false,
        AutoCompleteOnClose = false,
        Culture = System.Globalization.CultureInfo.InvariantCulture,
    };

    private string BackupPathOf(string path)
    {
        if (!_backupPaths.TryGetValue(path, out var backup))
        {
            if (_backupPaths.Count > 256) _backupPaths.Clear();
            backup = path + BACKUP_SUFFIX;
            _backupPaths[path] = backup;
        }
        return backup;
    }

    /// <summary>Reads a typed file ("Global.dat"). A file that cannot be read or parsed is kept aside and its backup is
    /// tried; null when neither yields a record.</summary>
    public T LoadData<T>(string path) where T : class
        => LoadWithBackup(path, typeof(T), trim: false, logFailures: false) as T;

    /// <summary>Reads a profile record file. A file that cannot be read or parsed is logged, kept aside, and its backup
    /// is tried; null when neither yields a record.</summary>
    public IData LoadData(string path, Type type)
        => LoadWithBackup(path, type, trim: true, logFailures: true) as IData;

    /// <summary>Parses a JSON text as T with the store's reader settings; null on any failure.</summary>
    public T ParseData<T>(string jsonData) where T : class
    {
        if (string.IsNullOrEmpty(jsonData)) return null;
        try { return JsonConvert.DeserializeObject<T>(jsonData, _jsonSerializerSettings); }
        catch (Exception) { return null; }
    }

    /// <summary>Parses a JSON text as T with the store's reader settings; null with the reason on any failure.</summary>
    public T TryParseData<T>(string jsonData, out string error) where T : class
    {
        error = null;
        if (string.IsNullOrEmpty(jsonData)) { error = "it is empty"; return null; }
        try
        {
            var result = JsonConvert.DeserializeObject<T>(jsonData, _jsonSerializerSettings);
            if (result == null) error = "it holds no " + typeof(T).Name;
            return result;
        }
        catch (Exception e)
        {
            error = e.Message;
            return null;
        }
    }

    private object LoadWithBackup(string path, Type type, bool trim, bool logFailures)
    {
        string backup = path + BACKUP_SUFFIX;
        WriteBehind.WaitFor(path); // a save of it handed over is read back, and the backup is the one it made
        AtomicFile.RemoveLeftTemp(path);
        bool missing = !File.Exists(path) && !Directory.Exists(path);
        object result;
        if (missing)
        {
            if (!File.Exists(backup)) return null;
            Debug.LogWarning($"Record file {path} is missing; reading {type.Name} from its backup {backup}");
        }
        else
        {
            result = TryLoadFile(path, type, trim, logFailures, out bool failed);
            if (!failed) return Checked(result, path);
            KeepAside(path);
            if (!File.Exists(backup))
            {
                if (logFailures) Debug.LogWarning($"No readable copy of {path}; {type.Name} starts from its defaults");
                return null;
            }
        }

        result = TryLoadFile(backup, type, trim, logFailures, out bool unreadable);
        if (unreadable)
        {
            KeepAside(backup);
            if (logFailures) Debug.LogWarning($"No readable copy of {path}; {type.Name} starts from its defaults");
            return null;
        }
        Debug.LogWarning("Restored " + type.Name + " from its backup " + backup);
        PutBackupInPlace(backup, path);
        return Checked(result, path);
    }

    /// <summary>Clamps a record's values to what the game can hold and show, with one warning naming what changed.</summary>
    private static object Checked(object record, string path)
    {
        if (record is IBoundedRecord bounded && bounded.ClampToLimits() is { Length: > 0 } changed)
            Debug.LogWarning($"{record.GetType().Name} in {path} held values out of range, clamped: {changed}");
        return record;
    }

    /// <summary>Copies a backup that was read successfully back to the record's own place, so a start that ends before
    /// the next save still finds the restored record there (the next save then keeps it as the backup again).</summary>
    private static void PutBackupInPlace(string backup, string path)
    {
        try
        {
            File.Copy(backup, path, overwrite: false);
        }
        catch (Exception e)
        {
            Debug.LogWarning("Can not put backup " + backup + " back in place: " + e.Message);
        }
    }

    /// <summary>One attempt at reading and parsing a file; <paramref name="unreadable"/> tells whether it failed.</summary>
    private object TryLoadFile(string path, Type type, bool trim, bool logFailures, out bool unreadable)
    {
        unreadable = false;
        Exception failure;
        try
        {
            string text = ReadText(path);
            if (trim) text = text.Trim();
            object result = text.Length == 0 ? null : JsonConvert.DeserializeObject(text, type, _jsonSerializerSettings);
            if (result != null && type.IsInstanceOfType(result)) return result;
            failure = new InvalidDataException($"The file holds no {type.Name} record");
        }
        catch (Exception e) { failure = e; }

        unreadable = true;
        if (logFailures)
        {
            Debug.LogError("Can not load data of type: " + type.Name + " at path: " + path);
            Debug.LogException(failure);
            if (_cryptoPlugin != null && failure is JsonException)
                Debug.LogWarning($"{path} does not decode with the current save key: the key (setting \"{SaveCipherKey.SETTING_NAME}\" in {Settings.FileName}) may be wrong");
        }
        return null;
    }

    private string ReadText(string path)
    {
        var read = BoundedFile.Read(path, Limits.MaxRecordFileBytes);
        if (!read.IsRead) throw new IOException($"Can not read {path}: {read.Problem}");
        if (_cryptoPlugin != null) return _cryptoPlugin.Decrypt(read.Bytes);
        return Utf8.GetString(read.Bytes);
    }

    /// <summary>Moves an unreadable file (or a folder in a record's place) to "&lt;name&gt;.unreadable" (then ".unreadable2"...)
    /// so that no save overwrites it.</summary>
    private static void KeepAside(string path)
    {
        string aside = KeptAside.Keep(path, move: true);
        if (aside != null) Debug.LogWarning("Kept unreadable file " + path + " as " + aside);
    }
}

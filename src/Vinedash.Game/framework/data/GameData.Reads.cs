using Newtonsoft.Json;
using Vinedash.Engine;

namespace Lodestar;

// Reading record files. A file is deciphered and read as its record; one that does not read is told apart by what its
// text is (DecodedText): a value the record cannot hold is left out (that member keeps its default, one warning names
// it), anything else makes the file unreadable, and it is kept aside for its backup. (Saves that do not decode with the
// key at all are never read: see GameData.SaveKey.)
public partial class GameData
{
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
        var main = TryLoadFile(path, type, trim);
        if (main.Record != null) return Checked(main.Record, path);
        if (main.Missing)
        {
            if (!File.Exists(backup)) return null;
            Debug.LogWarning($"Record file {path} is missing; reading {type.Name} from its backup {backup}");
        }
        else
        {
            if (logFailures) Debug.LogError($"Can not load data of type: {type.Name} at path: {path}: {main.Problem}");
            KeepAside(path);
            if (!File.Exists(backup))
            {
                if (logFailures) Debug.LogWarning($"No readable copy of {path}; {type.Name} starts from its defaults");
                return null;
            }
        }

        var copy = TryLoadFile(backup, type, trim);
        if (copy.Record == null)
        {
            KeepAside(backup);
            if (logFailures) Debug.LogWarning($"No readable copy of {path} (its backup {backup}: {copy.Problem}); {type.Name} starts from its defaults");
            return null;
        }
        Debug.LogWarning("Restored " + type.Name + " from its backup " + backup);
        PutBackupInPlace(backup, path);
        return Checked(copy.Record, path);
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

    /// <summary>One file read as a record: the record, or why not (<see cref="Missing"/> when nothing is there).</summary>
    private readonly record struct RecordRead(object Record, string Problem, bool Missing);

    /// <summary>One attempt at reading and parsing a file.</summary>
    private RecordRead TryLoadFile(string path, Type type, bool trim)
    {
        var read = BoundedFile.Read(path, Limits.MaxRecordFileBytes);
        if (read.Status == BoundedReadStatus.Missing) return new RecordRead(null, read.Problem, true);
        if (!read.IsRead) return new RecordRead(null, "it can not be read: " + read.Problem, false);
        string text = _cryptoPlugin != null ? _cryptoPlugin.Decrypt(read.Bytes) : Utf8.GetString(read.Bytes);
        if (trim) text = text.Trim();
        try
        {
            // Every file that is well is read here, as it always was.
            object result = text.Length == 0 ? null : JsonConvert.DeserializeObject(text, type, _jsonSerializerSettings);
            if (result != null && type.IsInstanceOfType(result)) return new RecordRead(result, null, false);
        }
        catch (Exception)
        {
            // Told apart below.
        }
        return ReadWhatIsThere(path, type, text);
    }

    // A file whose text did not read as its record: a record with values it can not hold, or no record at all.
    private RecordRead ReadWhatIsThere(string path, Type type, string text)
    {
        switch (DecodedText.Classify(text, out var json))
        {
            case DecodedTextKind.Object:
                var record = RecordReader.Read(json, type, _jsonSerializerSettings, out var resets, out string problem);
                if (record == null) return new RecordRead(null, problem, false);
                if (resets.Count > 0) Debug.LogWarning(RecordReader.Describe(type.Name, path, resets));
                return new RecordRead(record, null, false);
            case DecodedTextKind.CutShort:
                return new RecordRead(null, "it ends too soon, as a save that did not finish leaves it", false);
            case DecodedTextKind.NotJson when _cryptoPlugin != null:
                return new RecordRead(null, _keyProven
                    ? "it is damaged: it does not decode, while other saves here do with the same key"
                    : $"it does not decode with the current save key (setting \"{SaveCipherKey.SETTING_NAME}\" in {Settings.FileName}): the key may be wrong, or the file damaged", false);
            case DecodedTextKind.NotJson:
                return new RecordRead(null, "it is damaged: its text is not JSON", false);
            default:
                return new RecordRead(null, $"it holds no {type.Name} record", false);
        }
    }

    /// <summary>Moves an unreadable file (or a folder in a record's place) to "&lt;name&gt;.unreadable" (then ".unreadable2"...)
    /// so that no save overwrites it.</summary>
    private static void KeepAside(string path)
    {
        string aside = KeptAside.Keep(path, move: true);
        if (aside != null) Debug.LogWarning("Kept unreadable file " + path + " as " + aside);
    }
}

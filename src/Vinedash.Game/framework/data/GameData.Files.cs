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
    /// write that fails on the worker is logged there in one line ("Can not save &lt;path&gt;: &lt;reason&gt;"), the
    /// file keeps its previous version and <see cref="SaveError"/> says why until a save of that file works again.
    /// Nothing is written while the saves on disk do not decode with the key (see <see cref="IsSaveKeyDoubted"/>).</summary>
    public void SaveData(string path, object data)
    {
        if (data == null || _keyDoubt != null) return;
        ByteBuffer bytes = EncodeRecord(data);
        WriteBehind.Write(path, bytes.AsSpan(), BackupPathOf(path), _reportFailedSave, _noteWrittenSave);
    }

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
}

using System.Text;
using Vinedash.Engine;

namespace Vinedash.Game.Services.Backends;

/// <summary>
/// An append-only file of JSON lines in the data folder. Every line is written, flushed to disk and closed before the
/// call returns, so a crash loses at most the line being written; a torn last line left by such a crash is ended
/// before the next line goes on, so every later line stays readable.
/// </summary>
public sealed class JsonLinesFile
{
    private readonly object _lock = new();

    /// <param name="fileName">File name inside the data folder.</param>
    public JsonLinesFile(string fileName) => FileName = fileName;

    public string FileName { get; }

    /// <summary>Full path, in the current data folder.</summary>
    public string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    /// <summary>Appends one line (the text must not contain a line break). Failures are logged, never thrown.</summary>
    public bool Append(string jsonLine)
    {
        if (jsonLine == null) return false;
        string path = FilePath;
        lock (_lock)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path));
                using var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
                bool needsBreak = false;
                if (stream.Length > 0)
                {
                    stream.Seek(-1, SeekOrigin.End);
                    needsBreak = stream.ReadByte() != '\n';
                }
                stream.Seek(0, SeekOrigin.End);
                byte[] bytes = Encoding.UTF8.GetBytes((needsBreak ? "\n" : string.Empty) + jsonLine + "\n");
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"Cannot append to {path}: {e.Message}");
                return false;
            }
        }
    }

    /// <summary>The complete lines of the file (a torn line is left out); none when the file does not exist.</summary>
    public List<string> ReadLines()
    {
        string path = FilePath;
        lock (_lock)
        {
            if (!File.Exists(path)) return new List<string>();
            string text = File.ReadAllText(path, Encoding.UTF8);
            var lines = text.Split('\n').ToList();
            lines.RemoveAt(lines.Count - 1); // after the last break: empty, or a line not yet ended
            return lines.Where(l => l.Length > 0).ToList();
        }
    }
}

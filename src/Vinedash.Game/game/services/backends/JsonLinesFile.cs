using System.Text;
using System.Text.Json.Nodes;
using Vinedash.Engine;

namespace Vinedash.Game.Services.Backends;

/// <summary>
/// An append-only file of JSON lines in the data folder. A line is handed to a writer thread and goes on the file in
/// the order lines were appended, so that play never waits for the disk; <see cref="ReadLines"/> and
/// <see cref="WaitForPendingLines"/> wait for the lines appended before them. Each line is written and the file closed
/// at once (the process dying loses nothing written), and <see cref="DiskFlush"/> then carries it to the disk. A torn
/// last line left by a power cut is ended before the next line goes on, so every later line stays readable. A file
/// grown past <see cref="MaxBytes"/> is moved aside to "NAME.old" (replacing an older one) and a new file begun.
/// </summary>
public sealed class JsonLinesFile
{
    /// <summary>Size past which the file is moved aside before the next line.</summary>
    public const long MaxBytes = 4 * 1024 * 1024;

    private static readonly WorkerQueue Writer = new("Event lines");

    private readonly object _fileLock = new();

    static JsonLinesFile()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => WaitForPendingLines(TimeSpan.FromSeconds(1));
    }

    /// <param name="fileName">File name inside the data folder.</param>
    public JsonLinesFile(string fileName) => FileName = fileName;

    public string FileName { get; }

    /// <summary>Full path, in the current data folder.</summary>
    public string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    /// <summary>Appends one line (the text must not contain a line break), in the current data folder. The line is
    /// written by the writer thread; a failure there is logged as a warning, never thrown. False for no line.</summary>
    public bool Append(string jsonLine) => jsonLine != null && Enqueue(jsonLine, null, null);

    /// <summary>Appends <paramref name="line"/> as one line of JSON, made into text by the writer thread: the caller
    /// hands the node over and does not change it afterwards. False for no line.</summary>
    public bool Append(JsonNode line) => line != null && Enqueue(null, line, null);

    /// <summary>Appends the line <paramref name="makeLine"/> makes, called on the writer thread, so that building the
    /// line costs the caller nothing: it must only read values captured when it was made. A line it fails to make, or
    /// makes null, is logged as a warning and left out. False for no maker.</summary>
    public bool Append(Func<JsonNode> makeLine) => makeLine != null && Enqueue(null, null, makeLine);

    private bool Enqueue(string text, JsonNode node, Func<JsonNode> makeLine)
    {
        string path = FilePath;
        Writer.Enqueue(() => Write(path, text, node, makeLine));
        return true;
    }

    /// <summary>Waits until every line appended so far, to any file, is written, or <paramref name="timeout"/> has
    /// passed; true when all are written.</summary>
    public static bool WaitForPendingLines(TimeSpan timeout) => Writer.WaitForPending(timeout);

    /// <summary>The complete lines of the file (a torn line is left out), once the lines appended before are written;
    /// none when the file does not exist.</summary>
    public List<string> ReadLines()
    {
        WaitForPendingLines(TimeSpan.FromSeconds(30));
        string path = FilePath;
        lock (_fileLock)
        {
            if (!File.Exists(path)) return new List<string>();
            string text = File.ReadAllText(path, Encoding.UTF8);
            var lines = text.Split('\n').ToList();
            lines.RemoveAt(lines.Count - 1); // after the last break: empty, or a line not yet ended
            return lines.Where(l => l.Length > 0).ToList();
        }
    }

    private void Write(string path, string jsonLine, JsonNode node, Func<JsonNode> makeLine)
    {
        lock (_fileLock)
        {
            try
            {
                node ??= makeLine?.Invoke();
                jsonLine ??= node?.ToJsonString() ?? throw new InvalidOperationException("the event line was made empty");
                Directory.CreateDirectory(Path.GetDirectoryName(path));
                if (new FileInfo(path) is { Exists: true, Length: > MaxBytes }) File.Move(path, path + ".old", overwrite: true);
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
                DiskFlush.Schedule(path);
            }
            catch (Exception e)
            {
                // Whatever went wrong, the writer thread goes on with the next line.
                Debug.LogWarning($"Cannot append to {path}: {e.Message}");
            }
        }
    }
}

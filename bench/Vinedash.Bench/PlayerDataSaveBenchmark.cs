using System.Globalization;
using System.Text;
using _Game.Scripts.Data.ProfileData;
using BenchmarkDotNet.Attributes;
using Lodestar;
using Newtonsoft.Json;
using Vinedash.Engine;

namespace Vinedash.Bench;

/// <summary>
/// Saving the player record repeatedly. <see cref="EncodeRecord"/> is everything up to the file system call (JSON into
/// the reused text buffer, cipher into its reused byte buffer): once the buffers have grown it allocates only what the serializer allocates per call.
/// <see cref="SaveToFile"/> is the game's save, the bytes handed to the disk worker (write-behind; saved back to back
/// as here, each mostly replaces the one before while the worker writes, so no wake-up is measured: the
/// <c>save-latency</c> mode of this program measures single saves with the worker asleep);
/// <see cref="SaveOnCaller"/> writes the temporary file and renames it on the calling thread instead;
/// <see cref="SerializerBaseline"/> shows what the plain serializer costs per call into the same reused writer.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PlayerDataSaveBenchmark
{
    private string _folder;
    private GameData _store;
    private PlayerData _player;
    private JsonSerializer _serializer;
    private StringBuilder _text;
    private JsonTextWriter _writer;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "vinedash-bench-" + Guid.NewGuid().ToString("N"));
        Application.PersistentDataPath = _folder;
        Settings.Reload();
        Debug.ConsoleEnabled = false;
        _store = new GameData(SimpleCrypto.FromSettings());
        GameData.instance = _store;
        _store.LoadDefaultProfileData();
        _player = _store.GetProfileData<PlayerData>();
        for (int i = 0; _store.EncodeRecord(_player).count < 1200; i++) _player.AddCharacter("Character" + i); // about 1.2 KB
        _player.Save();

        _serializer = JsonSerializer.Create(GameJson.CreateWriterSettings());
        _text = new StringBuilder(1024);
        _writer = new JsonTextWriter(new StringWriter(_text, CultureInfo.InvariantCulture)) { CloseOutput = false };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        DiskFlush.WaitForPending(TimeSpan.FromSeconds(30));
        GameData.instance = null;
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public int EncodeRecord()
    {
        _player.coin++;
        return _store.EncodeRecord(_player).count;
    }

    [Benchmark]
    public void SaveToFile()
    {
        _player.coin++;
        _player.Save();
    }

    [Benchmark]
    public void SaveOnCaller()
    {
        _player.coin++;
        string path = Path.Combine(_folder, "OnCaller.dat");
        AtomicFile.WriteAllBytes(path, _store.EncodeRecord(_player).AsSpan(), path + ".bak");
    }

    [Benchmark]
    public int SerializerBaseline()
    {
        _text.Clear();
        _serializer.Serialize(_writer, _player);
        _writer.Flush();
        return _text.Length;
    }
}

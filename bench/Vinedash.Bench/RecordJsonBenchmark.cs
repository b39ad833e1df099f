using System.Globalization;
using System.Text;
using _Game.Scripts.Data.ProfileData;
using BenchmarkDotNet.Attributes;
using Lodestar;
using Newtonsoft.Json;
using Vinedash.Scripts.Manager;

namespace Vinedash.Bench;

/// <summary>
/// One record written as JSON into a reused text buffer, as the store does for every save (the player record is the
/// one saved on a level's clear): by the record writer beside the serializer, against the serializer itself.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class RecordJsonBenchmark
{
    private JsonSerializer _serializer;
    private RecordJsonWriter _recordWriter;
    private StringBuilder _text;
    private JsonTextWriter _writer;
    private object _record;

    [Params("PlayerData", "AdsData")]
    public string Record { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _serializer = JsonSerializer.Create(GameJson.CreateWriterSettings());
        _recordWriter = new RecordJsonWriter(_serializer);
        _text = new StringBuilder(1024);
        _writer = new JsonTextWriter(new StringWriter(_text, CultureInfo.InvariantCulture)) { CloseOutput = false };
        _record = Record == "PlayerData"
            ? new PlayerData { coin = 512_345, currentLevel = 7, lastTimeSpin = 638_000_000_000_000_000, characters = { "Dog", "Mouse" } }
            : new AdsData { numSession = 12, appLaunchCount = 40, placementsCount = { ["interstitial"] = 5, ["rewarded"] = 3, ["appOpen"] = 11 } };
        string a = WriteWith(true), b = WriteWith(false);
        if (a != b) throw new InvalidOperationException($"the two writers differ:\n{a}\n{b}");
    }

    private string WriteWith(bool recordWriter)
    {
        if (recordWriter) RecordWriter();
        else Serializer();
        return _text.ToString();
    }

    [Benchmark(Baseline = true)]
    public int Serializer()
    {
        _text.Clear();
        _serializer.Serialize(_writer, _record);
        _writer.Flush();
        return _text.Length;
    }

    [Benchmark]
    public int RecordWriter()
    {
        _text.Clear();
        if (!_recordWriter.TryWrite(_writer, _record)) throw new InvalidOperationException("not handled");
        _writer.Flush();
        return _text.Length;
    }
}

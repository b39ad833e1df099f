using System.Text;
using Vinedash.Engine;

namespace Vinedash.Game.Actors;

/// <summary>
/// Where the player's picture was in every frame of a run in which time ran, from the frame its level became ready: position, sprite
/// and facing, compact enough to keep beside the run's replay. Bytes: "VDGT", a version, the clear frame, the sprite
/// names, then per frame x and y (floats), the sprite's index (0xFFFF: none shown) and a flag byte (1: mirrored).
/// </summary>
public sealed class GhostTrace
{
    public const int MaxBytes = 8 * 1024 * 1024;
    private const uint Magic = 0x54474456; // "VDGT"
    private const ushort Version = 1;
    private const ushort Hidden = 0xFFFF;
    private const int FrameBytes = 11;

    public readonly struct Sample
    {
        public Sample(Vector2 position, string sprite, bool flipX)
        {
            Position = position;
            Sprite = sprite;
            FlipX = flipX;
        }

        public Vector2 Position { get; }
        /// <summary>Sprite name, or null when the player was not drawn.</summary>
        public string Sprite { get; }
        public bool FlipX { get; }
    }

    private readonly List<string> _names = new();
    private readonly Dictionary<string, ushort> _index = new();
    private readonly List<(float x, float y, ushort sprite, byte flags)> _frames = new();

    /// <summary>Frames counted from the level becoming ready to the clear (set when the run is kept).</summary>
    public int ClearFrame { get; set; }

    public int Count => _frames.Count;

    /// <summary>Adds the next frame's sample.</summary>
    public void Add(Vector2 position, string sprite, bool flipX)
    {
        ushort index = Hidden;
        if (sprite != null && !_index.TryGetValue(sprite, out index))
        {
            if (_names.Count >= Hidden) throw new InvalidOperationException("too many sprites in one run");
            index = (ushort)_names.Count;
            _names.Add(sprite);
            _index[sprite] = index;
        }
        _frames.Add((position.X, position.Y, index, (byte)(flipX ? 1 : 0)));
    }

    /// <summary>The sample of frame <paramref name="frame"/> (0 is the frame the level became ready); the last one
    /// past the end.</summary>
    public Sample this[int frame]
    {
        get
        {
            var (x, y, sprite, flags) = _frames[Math.Clamp(frame, 0, _frames.Count - 1)];
            return new Sample(new Vector2(x, y), sprite == Hidden ? null : _names[sprite], (flags & 1) != 0);
        }
    }

    public byte[] ToBytes()
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream, Encoding.UTF8);
        writer.Write(Magic);
        writer.Write(Version);
        writer.Write(ClearFrame);
        writer.Write(_names.Count);
        foreach (var name in _names) writer.Write(name);
        writer.Write(_frames.Count);
        foreach (var (x, y, sprite, flags) in _frames)
        {
            writer.Write(x);
            writer.Write(y);
            writer.Write(sprite);
            writer.Write(flags);
        }
        writer.Flush();
        return stream.ToArray();
    }

    /// <summary>Reads <see cref="ToBytes"/>'s form; null for anything else (cut short, another version, nonsense).</summary>
    public static GhostTrace FromBytes(byte[] bytes)
    {
        try
        {
            using var reader = new BinaryReader(new MemoryStream(bytes), Encoding.UTF8);
            if (reader.ReadUInt32() != Magic || reader.ReadUInt16() != Version) return null;
            var trace = new GhostTrace { ClearFrame = reader.ReadInt32() };
            int names = reader.ReadInt32();
            if (names < 0 || names >= Hidden) return null;
            for (int i = 0; i < names; i++)
            {
                string name = reader.ReadString();
                trace._index[name] = (ushort)trace._names.Count;
                trace._names.Add(name);
            }
            int frames = reader.ReadInt32();
            if (frames <= 0 || (long)frames * FrameBytes != bytes.Length - reader.BaseStream.Position) return null;
            for (int i = 0; i < frames; i++)
            {
                float x = reader.ReadSingle(), y = reader.ReadSingle();
                ushort sprite = reader.ReadUInt16();
                byte flags = reader.ReadByte();
                if (sprite != Hidden && sprite >= names) return null;
                if (!float.IsFinite(x) || !float.IsFinite(y)) return null;
                trace._frames.Add((x, y, sprite, flags));
            }
            return trace;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or DecoderFallbackException or FormatException)
        {
            return null;
        }
    }
}

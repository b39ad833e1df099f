/*
 * Encodes pixels as a PNG in memory and optionally saves it. The texture overload of Encode passes
 * its pixels to the array overload, which compresses all rows first and then wraps the result in
 * IHDR, IDAT and IEND chunks, in that order. WriteChunk frames each one and gets its checksum from
 * Crc32, which PngReader uses too.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Vinedash.Engine;

/// <summary>Writes textures as 8-bit RGBA PNG files (screenshots, atlas previews).</summary>
public static class PngWriter
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>Encodes <paramref name="texture"/>, each pixel enlarged to <paramref name="scale"/> x <paramref name="scale"/>.</summary>
    public static byte[] Encode(Texture2D texture, int scale = 1)
    {
        if (texture == null) throw new ArgumentNullException(nameof(texture));
        if (scale < 1) throw new ArgumentOutOfRangeException(nameof(scale));
        return Encode(texture.Width, texture.Height, texture.Pixels, scale);
    }

    /// <summary>Encodes packed 0xRRGGBBAA pixels (row-major, top row first).</summary>
    public static byte[] Encode(int width, int height, uint[] pixels, int scale = 1)
    {
        if (pixels.Length != width * height) throw new ArgumentException("Pixel count does not match the size", nameof(pixels));
        int w = width * scale, h = height * scale;
        using var raw = new MemoryStream();
        // Must be disposed before raw is read below, because disposal writes the end of the
        // compressed stream.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            var row = new byte[1 + w * 4];
            for (int y = 0; y < h; y++)
            {
                // Integer division repeats source rows: at scale 3, output rows 0 to 2 read row 0
                // and row 3 reads row 1.
                int sy = y / scale;
                // Filter type 0, meaning the row's bytes are stored unchanged.
                row[0] = 0;
                for (int x = 0; x < w; x++)
                {
                    uint p = pixels[sy * width + x / scale];
                    // Big-endian order puts red first: 0x11223344 becomes the bytes 11 22 33 44.
                    BinaryPrimitives.WriteUInt32BigEndian(row.AsSpan(1 + x * 4), p);
                }
                z.Write(row);
            }
        }

        using var png = new MemoryStream();
        png.Write(Signature);
        // The last three bytes stay zero: standard compression, standard filtering and no
        // interlacing.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = 6;  // RGBA
        WriteChunk(png, "IHDR", ihdr);
        WriteChunk(png, "IDAT", raw.ToArray());
        WriteChunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>Writes <paramref name="texture"/> to <paramref name="path"/> (folders are created; the file is replaced whole).</summary>
    public static void Write(Texture2D texture, string path, int scale = 1)
    {
        // Encoding comes first, so a bad argument throws before any folder or file is touched.
        var bytes = Encode(texture, scale);
        string dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // The bytes go to a neighbouring file that is then moved over the target, so a failed
        // write leaves the existing image intact.
        string tmp = path + ".tmp";
        File.WriteAllBytes(tmp, bytes);
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>
    /// The length counts only data, while the checksum covers type and data.
    /// </summary>
    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = Crc32.Update(Crc32.Update(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }
}

/// <summary>CRC-32 as PNG chunks use it.</summary>
internal static class Crc32
{
    private static readonly uint[] Table = BuildTable();

    /// <summary>
    /// Entry n is the result of pushing byte n through eight steps of the bit-reversed CRC
    /// polynomial, letting Update handle a whole byte per lookup.
    /// </summary>
    private static uint[] BuildTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// Returns the raw running value so calls can be chained over several spans; callers start with
    /// 0xFFFFFFFF and invert the last result.
    /// </summary>
    public static uint Update(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}

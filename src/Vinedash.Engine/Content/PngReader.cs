/*
 * Decodes a PNG held in memory in three stages. The chunk loop verifies each chunk's checksum
 * through Crc32, takes the size and colour type from IHDR and joins the IDAT bodies. The joined
 * data is then inflated into one buffer, and finally each row is unfiltered and packed into the
 * texture as 0xRRGGBBAA. Rows must be handled top to bottom, because a filter can refer to the row
 * above.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Vinedash.Engine;

/// <summary>Reads 8-bit RGB and RGBA non-interlaced PNG files (screenshots and previews) back into textures.</summary>
public static class PngReader
{
    public static Texture2D Read(string path) => Decode(File.ReadAllBytes(path));

    /// <summary>Decodes a PNG; throws <see cref="InvalidDataException"/> for anything else or a broken file.</summary>
    public static Texture2D Decode(byte[] data)
    {
        if (data.Length < 8 || data[0] != 137 || data[1] != 80 || data[2] != 78 || data[3] != 71)
            throw new InvalidDataException("Not a PNG file");
        int pos = 8, width = 0, height = 0, colorType = -1;
        using var idat = new MemoryStream();
        // Twelve bytes is the smallest chunk: length, type and checksum of four bytes each, around
        // an empty body.
        while (pos + 12 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = Encoding.ASCII.GetString(data, pos + 4, 4);
            if (len < 0 || pos + 12 + len > data.Length) throw new InvalidDataException("PNG chunk runs past the end");
            var body = data.AsSpan(pos + 8, len);
            // The checksum covers type and body but not the length. Crc32.Update does no inversion
            // itself, so the starting value and the final XOR are supplied here.
            uint crc = Crc32.Update(Crc32.Update(0xFFFFFFFFu, data.AsSpan(pos + 4, 4)), body) ^ 0xFFFFFFFFu;
            if (crc != BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos + 8 + len))) throw new InvalidDataException($"PNG chunk {type} has a bad checksum");
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                colorType = body[9];
                if (body[8] != 8 || (colorType != 6 && colorType != 2) || body[12] != 0)
                    throw new InvalidDataException("Only 8-bit RGB/RGBA non-interlaced PNG files are supported");
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            pos += 12 + len;
        }
        if (width <= 0 || height <= 0) throw new InvalidDataException("PNG has no IHDR");

        int bpp = colorType == 6 ? 4 : 3, stride = width * bpp;
        // Each row is preceded by one filter byte, so a 2 x 2 RGBA image has stride 8 and needs 18
        // bytes.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            // One Read may return fewer bytes than asked for, so it repeats until the buffer is
            // full.
            while (read < raw.Length)
            {
                int r = z.Read(raw, read, raw.Length - read);
                if (r == 0) throw new InvalidDataException("PNG image data is cut short");
                read += r;
            }
        }

        var tex = new Texture2D(width, height);
        // Starts as zeros, which is what the filters expect above the first row; afterwards the
        // two buffers swap roles after each row.
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and above-left bytes, one whole pixel away horizontally. Unfiltering
                // happens in place, so cur[i - bpp] already holds its final value.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                // The byte casts wrap modulo 256 as the filters require: 200 + 100 gives 44.
                cur[i] = filter switch
                {
                    0 => cur[i],
                    1 => (byte)(cur[i] + a),
                    2 => (byte)(cur[i] + b),
                    3 => (byte)(cur[i] + ((a + b) >> 1)),
                    4 => (byte)(cur[i] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"Unknown PNG filter {filter}"),
                };
            }
            for (int x = 0; x < width; x++)
            {
                int o = x * bpp;
                uint alpha = bpp == 4 ? cur[o + 3] : 255u;
                tex.Pixels[y * width + x] = ((uint)cur[o] << 24) | ((uint)cur[o + 1] << 16) | ((uint)cur[o + 2] << 8) | alpha;
            }
            (prev, cur) = (cur, prev);
        }
        return tex;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a=10, b=20, c=15
    /// the estimate is 15, so c wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}

using System.Text;

namespace Lodestar;

/// <summary>
/// Save-file cipher: the UTF-8 bytes of the text XORed with a repeating key (restarting at byte 0 of every file).
/// No header, length or checksum: a file is exactly as long as the UTF-8 text.
/// Its character and byte buffers are kept between calls and only grow, so repeated saves allocate nothing.
/// One instance serves the data store on the main thread; calls must not overlap.
/// </summary>
public class SimpleCrypto : ICryptoPlugin
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private readonly string _secretKey;
    private ByteBuffer _buffer;
    private char[] _stringData;
    private int _stringLength;
    private readonly byte[] _keyBytes;

    public SimpleCrypto(string secretKey)
    {
        if (string.IsNullOrEmpty(secretKey)) throw new ArgumentException("The cipher key must not be empty", nameof(secretKey));
        _secretKey = secretKey;
        _buffer = new ByteBuffer(500);
        _stringData = new char[512];
        _stringLength = 0;
        _keyBytes = new byte[secretKey.Length];
        for (int i = 0; i < secretKey.Length; i++) _keyBytes[i] = (byte)secretKey[i];
    }

    /// <summary>Creates the cipher with the key from the game's settings file (see <see cref="SaveCipherKey"/>).</summary>
    public static SimpleCrypto FromSettings() => new(SaveCipherKey.Read());

    /// <summary>Capacity of the character scratch buffer (grows by doubling).</summary>
    internal int CharCapacity => _stringData.Length;

    /// <summary>Capacity of the output buffer (grows by doubling).</summary>
    internal int ByteCapacity => _buffer.bytes.Length;

    public ByteBuffer Encrypt(StringBuilder data)
    {
        if (data == null) throw new ArgumentNullException(nameof(data));
        _stringLength = data.Length;
        if (_stringData.Length < _stringLength)
        {
            int length = Math.Max(_stringData.Length, 1);
            while (length < _stringLength) length = length > int.MaxValue / 2 ? int.MaxValue : length * 2;
            _stringData = new char[length];
        }
        data.CopyTo(0, _stringData, 0, _stringLength);

        int byteCount = Utf8.GetByteCount(_stringData, 0, _stringLength);
        _buffer.ResizeIfNeeded(byteCount);
        _buffer.count = Utf8.GetBytes(_stringData, 0, _stringLength, _buffer.bytes, 0);
        Xor(_buffer.bytes, _buffer.count);
        return _buffer;
    }

    public string Decrypt(byte[] data)
    {
        if (data == null) throw new ArgumentNullException(nameof(data));
        Xor(data, data.Length);
        return Utf8.GetString(data);
    }

    private void Xor(byte[] bytes, int count)
    {
        byte[] key = _keyBytes;
        int k = 0;
        for (int i = 0; i < count; i++)
        {
            bytes[i] ^= key[k];
            if (++k == key.Length) k = 0;
        }
    }
}

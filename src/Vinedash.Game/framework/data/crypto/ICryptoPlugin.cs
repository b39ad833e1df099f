using System.Text;

namespace Lodestar;

/// <summary>Turns a record's JSON text into the bytes of its save file and back.</summary>
public interface ICryptoPlugin
{
    /// <summary>Enciphers <paramref name="data"/>. The returned buffer belongs to the plug-in:
    /// write its first <see cref="ByteBuffer.count"/> bytes before the next call.</summary>
    ByteBuffer Encrypt(StringBuilder data);

    /// <summary>Deciphers a whole file's bytes (in place) and returns the text.</summary>
    string Decrypt(byte[] data);
}

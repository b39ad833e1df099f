/*
 * Builds a WAV image in one exactly sized array, a 44-byte header and then the 16-bit samples,
 * which Write stores on disk after creating the target folder.
 */
using System.Buffers.Binary;
using System.Text;

namespace Vinedash.Engine;

/// <summary>Writes audio clips as 16-bit PCM .wav files, for listening to and checking the synthesized sounds.</summary>
public static class WavWriter
{
    public static byte[] Encode(AudioClip clip)
    {
        if (clip == null) throw new ArgumentNullException(nameof(clip));
        int dataBytes = clip.Samples.Length * 2;
        var b = new byte[44 + dataBytes];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(b, 0);
        // The RIFF size leaves out the tag and the size field themselves, so it is 44 - 8 = 36
        // plus the sample bytes.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(b, 8);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), clip.SampleRate);
        // Bytes per second: 44100 Hz in stereo gives 44100 * 2 * 2 = 176400.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        Encoding.ASCII.GetBytes("data").CopyTo(b, 36);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataBytes);
        for (int i = 0; i < clip.Samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), clip.Samples[i]);
        return b;
    }

    public static void Write(AudioClip clip, string path)
    {
        // GetFullPath gives a bare file name the current directory as its parent, so relative
        // paths work too.
        string dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, Encode(clip));
    }
}

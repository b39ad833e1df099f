/*
 * Checks the save cipher, its growable byte buffer and the setting that supplies its key. Most
 * tests go through one helper that encrypts a text, takes the byte count and decrypts a copy of
 * the used bytes, so text, length and buffer capacity can be checked together. One crypto object
 * is used for several texts in a row, because its buffers keep their grown size between calls.
 */
using System.Text;
using Lodestar;
using Vinedash.Engine;

namespace Vinedash.Game.Tests.Data;

public class SaveCipherTests : DataTestFolder
{
    private static string RoundTrip(SimpleCrypto crypto, string text, out int count)
    {
        ByteBuffer buffer = crypto.Encrypt(new StringBuilder(text));
        count = buffer.count;
        return crypto.Decrypt(buffer.AsSpan().ToArray());
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"coin\":1}")]
    [InlineData("Käse, 猫 und 🐱 — ñ")]
    public void EncryptThenDecryptGivesTheTextBackWithUtf8Length(string text)
    {
        var crypto = new SimpleCrypto("Rovune");
        Assert.Equal(text, RoundTrip(crypto, text, out int count));
        Assert.Equal(Encoding.UTF8.GetByteCount(text), count);
    }

    /// <summary>
    /// The sample text is 10 bytes long, eight ASCII letters plus two bytes for the accented one,
    /// so the six-character key wraps at index 6. The second pass catches a key position carried
    /// over between calls: it would start at 10 % 6 = 4 instead of 0.
    /// </summary>
    [Fact]
    public void BytesAreUtf8XoredWithTheRepeatingKeyRestartingAtEveryCall()
    {
        var crypto = new SimpleCrypto("Rovune");
        string text = "abcdefgh\u00e9";
        byte[] plain = Encoding.UTF8.GetBytes(text);
        for (int call = 0; call < 2; call++)
        {
            ByteBuffer buffer = crypto.Encrypt(new StringBuilder(text));
            Assert.Equal(plain.Length, buffer.count);
            for (int i = 0; i < plain.Length; i++)
                Assert.Equal((byte)(plain[i] ^ (byte)"Rovune"[i % 6]), buffer.bytes[i]);
        }
    }

    [Fact]
    public void BuffersGrowByDoublingAndStillRoundTrip()
    {
        var crypto = new SimpleCrypto("Rovune");
        Assert.Equal(512, crypto.CharCapacity);
        Assert.Equal(500, crypto.ByteCapacity);

        // 400 two-byte characters: fits 512 characters but needs 800 bytes.
        string twoByte = new('é', 400);
        Assert.Equal(twoByte, RoundTrip(crypto, twoByte, out int count));
        Assert.Equal(800, count);
        Assert.Equal(512, crypto.CharCapacity);
        Assert.Equal(1000, crypto.ByteCapacity);

        // 514 characters exceed 512, so the character buffer doubles once, while their 516 bytes
        // still fit in the 1000 already there. The two capacities grow independently.
        string longText = new string('x', 513) + "猫";
        Assert.Equal(longText, RoundTrip(crypto, longText, out _));
        Assert.Equal(1024, crypto.CharCapacity);
        Assert.Equal(1000, crypto.ByteCapacity);

        // Needs two doublings in one call: 1024 to 2048 to 4096 characters, and 1000 to 2000 to
        // 4000 bytes.
        string big = new('y', 2100);
        Assert.Equal(big, RoundTrip(crypto, big, out _));
        Assert.Equal(4096, crypto.CharCapacity);
        Assert.Equal(4000, crypto.ByteCapacity);

        // Shorter texts afterwards reuse the grown buffers.
        Assert.Equal("ok", RoundTrip(crypto, "ok", out int small));
        Assert.Equal(2, small);
        Assert.Equal(4096, crypto.CharCapacity);
    }

    [Fact]
    public void DecryptingEmptyBytesGivesEmptyText() => Assert.Equal("", new SimpleCrypto("k").Decrypt(Array.Empty<byte>()));

    [Fact]
    public void EmptyKeyIsRefused() => Assert.Throws<ArgumentException>(() => new SimpleCrypto(""));

    [Fact]
    public void ByteBufferResizeDoublesAndKeepsContents()
    {
        var buffer = new ByteBuffer(3);
        buffer.bytes[0] = 7;
        buffer.count = 1;
        // Doubling repeats until the request fits: 3, 6, 12. The later request for 5 already fits
        // and must not shrink the array.
        buffer.ResizeIfNeeded(10);
        Assert.Equal(12, buffer.bytes.Length);
        Assert.Equal(7, buffer.bytes[0]);
        buffer.ResizeIfNeeded(5);
        Assert.Equal(12, buffer.bytes.Length);
        // Clear zeroes the bytes but leaves count as it was.
        buffer.Clear();
        Assert.All(buffer.bytes, b => Assert.Equal(0, b));
        Assert.Equal(1, buffer.count);

        // Doubling zero stays zero, so an empty buffer needs another way to grow; only the minimum
        // length is checked here.
        var empty = new ByteBuffer(0);
        empty.ResizeIfNeeded(5);
        Assert.True(empty.bytes.Length >= 5);
    }

    [Fact]
    public void KeyComesFromTheSettingsFileWithTheOldKeyAsDefault()
    {
        Assert.Equal("Rovune", SaveCipherKey.Read());
        Settings.Save();
        SavesWritten();
        Assert.Contains("\"cipherKey\": \"Rovune\"", File.ReadAllText(Settings.FilePath));

        // The file is changed directly on disk, so Reload must run before Read can return the new
        // key.
        File.WriteAllText(Settings.FilePath, "{\"cipherKey\":\"Other\"}");
        Settings.Reload();
        Assert.Equal("Other", SaveCipherKey.Read());

        File.WriteAllText(Settings.FilePath, "{\"cipherKey\":\"\"}");
        Settings.Reload();
        Assert.Equal("Rovune", SaveCipherKey.Read());
    }
}

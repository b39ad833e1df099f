using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Vinedash.Engine.Networking;

/// <summary>One cached answer: the body and the validators needed to revalidate it.</summary>
internal sealed class HttpCacheEntry
{
    public string Url;
    public string ETag;
    public string LastModified;
    public string ContentType;
    public byte[] Body;
}

/// <summary>
/// The on-disk store behind <see cref="CachedHttpClient"/>: one file per address, named by the SHA-256 of the address.
/// A file holds a small header (address, validators, content type, body length and hash) followed by the body, and is
/// replaced atomically. Files that do not check out (truncated, foreign, wrong hash) read as absent.
/// </summary>
internal sealed class HttpCacheStore
{
    private static readonly byte[] Magic = "VDHC"u8.ToArray();
    private const byte FormatVersion = 1;
    private const int MaxHeaderBytes = 64 * 1024;

    /// <summary>Largest cache file read: the largest body the client accepts and its header.</summary>
    private const long MaxEntryBytes = CachedHttpClient.DefaultMaxResponseBytes + MaxHeaderBytes + 64;

    private readonly ConcurrentDictionary<string, object> _locks = new();

    public HttpCacheStore(string directory)
    {
        Directory = Path.GetFullPath(directory);
    }

    public string Directory { get; }

    public string PathFor(string url)
    {
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(url));
        return Path.Combine(Directory, Convert.ToHexStringLower(hash) + ".cache");
    }

    /// <summary>The stored entry for <paramref name="url"/>, or null when there is none or it is damaged.</summary>
    public HttpCacheEntry Read(string url)
    {
        string path = PathFor(url);
        lock (LockFor(path))
        {
            var read = BoundedFile.Read(path, MaxEntryBytes);
            if (read.Status == BoundedReadStatus.Missing) return null;
            if (!read.IsRead)
            {
                Debug.LogWarning($"HTTP cache: can not read {path}: {read.Problem}");
                return null;
            }
            byte[] bytes = read.Bytes;
            var entry = Decode(bytes, url);
            if (entry == null) Debug.LogWarning($"HTTP cache: ignoring a damaged entry for {url}");
            return entry;
        }
    }

    /// <summary>Replaces the entry for its address. Failures are logged; the cache is only an optimisation.</summary>
    public void Write(HttpCacheEntry entry)
    {
        string path = PathFor(entry.Url);
        lock (LockFor(path))
        {
            try
            {
                AtomicFile.WriteAllBytes(path, Encode(entry));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"HTTP cache: can not store {entry.Url}: {e.Message}");
            }
        }
    }

    /// <summary>Removes the entry for <paramref name="url"/> when there is one.</summary>
    public void Remove(string url)
    {
        string path = PathFor(url);
        lock (LockFor(path))
        {
            try { File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"HTTP cache: can not remove {path}: {e.Message}");
            }
        }
    }

    private object LockFor(string path) => _locks.GetOrAdd(path, _ => new object());

    internal static byte[] Encode(HttpCacheEntry entry)
    {
        var header = new MemoryStream();
        using (var w = new Utf8JsonWriter(header))
        {
            w.WriteStartObject();
            w.WriteString("url", entry.Url);
            w.WriteString("etag", entry.ETag);
            w.WriteString("lastModified", entry.LastModified);
            w.WriteString("contentType", entry.ContentType);
            w.WriteNumber("length", entry.Body.Length);
            w.WriteString("sha256", Convert.ToHexStringLower(SHA256.HashData(entry.Body)));
            w.WriteEndObject();
        }
        int headerLength = (int)header.Length;
        var result = new byte[Magic.Length + 1 + 4 + headerLength + entry.Body.Length];
        var span = result.AsSpan();
        Magic.CopyTo(span);
        span[Magic.Length] = FormatVersion;
        BinaryPrimitives.WriteInt32LittleEndian(span.Slice(Magic.Length + 1, 4), headerLength);
        header.GetBuffer().AsSpan(0, headerLength).CopyTo(span.Slice(Magic.Length + 5));
        entry.Body.CopyTo(span.Slice(Magic.Length + 5 + headerLength));
        return result;
    }

    internal static HttpCacheEntry Decode(byte[] bytes, string expectedUrl)
    {
        try
        {
            var span = bytes.AsSpan();
            int prefix = Magic.Length + 5;
            if (span.Length < prefix || !span[..Magic.Length].SequenceEqual(Magic) || span[Magic.Length] != FormatVersion)
                return null;
            int headerLength = BinaryPrimitives.ReadInt32LittleEndian(span.Slice(Magic.Length + 1, 4));
            if (headerLength <= 0 || headerLength > MaxHeaderBytes || headerLength > span.Length - prefix) return null;

            using var doc = JsonDocument.Parse(bytes.AsMemory(prefix, headerLength));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            string url = root.GetProperty("url").GetString();
            if (!string.Equals(url, expectedUrl, StringComparison.Ordinal)) return null;
            long length = root.GetProperty("length").GetInt64();
            if (length != span.Length - prefix - headerLength) return null;

            byte[] body = span[(prefix + headerLength)..].ToArray();
            if (!string.Equals(Convert.ToHexStringLower(SHA256.HashData(body)), root.GetProperty("sha256").GetString(),
                    StringComparison.Ordinal))
                return null;

            return new HttpCacheEntry
            {
                Url = url,
                ETag = root.GetProperty("etag").GetString(),
                LastModified = root.GetProperty("lastModified").GetString(),
                ContentType = root.GetProperty("contentType").GetString(),
                Body = body,
            };
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException
                                      or FormatException or ArgumentException)
        {
            return null;
        }
    }
}

using System.Collections.Concurrent;
using System.Security.Cryptography;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Net.Http.Headers;
using Vinedash.Engine;

namespace Vinedash.LevelServer;

/// <summary>
/// Serves the files of one content folder with strong content-hash ETags, Last-Modified and conditional GET; each
/// answer carries one version of its file whole, whatever writes the file meanwhile.
/// Only GET and HEAD; paths stay inside the folder (no dot segments, no hidden files, no links below the root).
/// A manifest asked for under a version folder that does not exist is served from the only manifest of that
/// platform, when there is exactly one, so the game finds it whatever its version text.
/// </summary>
public sealed class StaticContent
{
    private readonly string _root;
    private readonly FileExtensionContentTypeProvider _types = new();
    private readonly ConcurrentDictionary<string, (FileIdentity Identity, string ETag)> _etags = new();

    public StaticContent(string root)
    {
        _root = Path.GetFullPath(root);
        if (!Directory.Exists(_root)) throw new DirectoryNotFoundException($"Content folder not found: {_root}");
        _types.Mappings[".json"] = "application/json";
        _types.Mappings[".zip"] = "application/zip";
        _types.Mappings[".tmx"] = "application/xml";
        _types.Mappings[".tsx"] = "application/xml";
    }

    /// <summary>The content folder.</summary>
    public string Root => _root;

    /// <summary>Called with the file and the bytes read so far after each chunk of a transfer is read, before it is
    /// sent: lets tests change a file at a known point of its transfer.</summary>
    internal Action<string, long> ChunkRead { get; set; }

    public async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
        var response = context.Response;
        bool head = HttpMethods.IsHead(request.Method);
        if (!head && !HttpMethods.IsGet(request.Method))
        {
            response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            response.Headers.Allow = "GET, HEAD";
            return;
        }

        string file = Resolve(request.Path.Value);
        if (file == null)
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        for (int attempt = 1; ; attempt++)
        {
            var version = VersionOf(file);
            if (version == null)
            {
                response.StatusCode = StatusCodes.Status404NotFound;
                return;
            }
            var (identity, etag) = version.Value;
            DateTime modified = TruncateToSeconds(new DateTime(identity.ModifiedTicks, DateTimeKind.Utc));
            var headers = response.GetTypedHeaders();
            response.Headers.ETag = etag;
            headers.LastModified = modified;
            response.Headers.CacheControl = "no-cache";

            if (NotModified(request, etag, modified))
            {
                response.StatusCode = StatusCodes.Status304NotModified;
                return;
            }

            response.StatusCode = StatusCodes.Status200OK;
            response.ContentType = _types.TryGetContentType(file, out var type) ? type : "application/octet-stream";
            response.ContentLength = identity.Length;
            if (head) return;
            var sent = await SendVersionAsync(context, file, identity, etag, ChunkRead);
            if (sent != Transfer.ChangedBeforeSending) return;
            // The file changed before a byte went out: describe the new version instead.
            _etags.TryRemove(file, out _);
            if (attempt == MaxAttempts)
            {
                response.Headers.Remove(HeaderNames.ETag);
                response.Headers.Remove(HeaderNames.LastModified);
                response.ContentLength = null;
                response.ContentType = null;
                response.StatusCode = StatusCodes.Status503ServiceUnavailable;
                response.Headers.RetryAfter = "1";
                return;
            }
        }
    }

    private const int MaxAttempts = 3;
    private const int ChunkBytes = 64 * 1024;

    private enum Transfer { Sent, ChangedBeforeSending, Aborted }

    /// <summary>Sends the file as the version the headers describe, or not at all: the bytes are hashed as they are
    /// read and the last chunk goes out only when they hash to the ETag and the file is still that version. A file
    /// changed before anything was sent is reported to the caller (which starts over); one changed during the
    /// transfer ends the connection, so the client sees a failed transfer, never a mix of two versions.</summary>
    private static async Task<Transfer> SendVersionAsync(HttpContext context, string file, FileIdentity identity, string etag,
        Action<string, long> chunkRead)
    {
        var ct = context.RequestAborted;
        var body = context.Response.Body;
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        byte[] held = new byte[ChunkBytes], next = new byte[ChunkBytes];
        int heldCount = 0;
        long total = 0;
        bool anySent = false;
        FileStream stream;
        try
        {
            stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException or UnauthorizedAccessException)
        {
            return Transfer.ChangedBeforeSending;
        }
        await using (stream)
        {
            while (true)
            {
                int read = await stream.ReadAsync(next, ct);
                if (read == 0) break;
                total += read;
                hash.AppendData(next, 0, read);
                chunkRead?.Invoke(file, total);
                if (heldCount > 0)
                {
                    await body.WriteAsync(held.AsMemory(0, heldCount), ct);
                    anySent = true;
                }
                (held, next) = (next, held);
                heldCount = read;
            }
        }
        bool same = total == identity.Length && EtagOf(hash.GetHashAndReset()) == etag && FileIdentity.Of(file) == identity;
        if (same)
        {
            if (heldCount > 0) await body.WriteAsync(held.AsMemory(0, heldCount), ct);
            return Transfer.Sent;
        }
        if (!anySent) return Transfer.ChangedBeforeSending;
        context.Abort();
        return Transfer.Aborted;
    }

    /// <summary>The file behind a request path, or null when there is none or the path is refused.</summary>
    public string Resolve(string requestPath)
    {
        if (string.IsNullOrEmpty(requestPath) || requestPath[0] != '/') return null;
        string[] segments = requestPath[1..].Split('/');
        foreach (var s in segments)
        {
            if (s.Length == 0 || s[0] == '.' || s.IndexOfAny(['\\', ':', '\0']) >= 0 || s.Contains("%2F", StringComparison.OrdinalIgnoreCase))
                return null;
        }
        string path = Inside(Path.Combine(_root, Path.Combine(segments)));
        if (path != null && File.Exists(path)) return path;

        // "/{any version}/{platform}/manifest.json" falls back to the one manifest of that platform.
        if (segments.Length == 3 && segments[2] == ContentLayout.ManifestFile)
            return SingleManifest(segments[1]);
        return null;
    }

    private string SingleManifest(string platform)
    {
        string found = null;
        foreach (var versionDir in Directory.EnumerateDirectories(_root))
        {
            if (Path.GetFileName(versionDir).StartsWith('.')) continue;
            string candidate = Inside(Path.Combine(versionDir, platform, ContentLayout.ManifestFile));
            if (candidate == null || !File.Exists(candidate)) continue;
            if (found != null) return null; // several versions published: only exact matches
            found = candidate;
        }
        return found;
    }

    /// <summary>The full path when it lies inside the content folder and no folder or file below the root on the way
    /// is a link (links could lead anywhere); otherwise null.</summary>
    private string Inside(string path)
    {
        string full = Path.GetFullPath(path);
        if (!IsUnderRoot(full)) return null;
        string current = _root;
        foreach (var segment in Path.GetRelativePath(_root, full).Split(Path.DirectorySeparatorChar))
        {
            current = Path.Combine(current, segment);
            FileSystemInfo info = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
            if (!info.Exists) return full; // nothing there: the caller finds no file
            if (info.LinkTarget != null) return null;
        }
        return full;
    }

    private bool IsUnderRoot(string full)
        => full.StartsWith(_root.EndsWith(Path.DirectorySeparatorChar) ? _root : _root + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>The file's current version and its ETag (the first 16 bytes of its SHA-256, in hex): cached while
    /// the file's identity (length, times, inode) stays the same, and hashed again when any of them changes. A file
    /// that changes while it is hashed is hashed again; null when it is gone.</summary>
    private (FileIdentity Identity, string ETag)? VersionOf(string file)
    {
        for (int attempt = 0; attempt < MaxAttempts; attempt++)
        {
            var identity = FileIdentity.Of(file);
            if (identity == null) return null;
            if (_etags.TryGetValue(file, out var known) && known.Identity == identity.Value) return (known.Identity, known.ETag);
            byte[] digest;
            try
            {
                using var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                digest = SHA256.HashData(fs);
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                continue;
            }
            string etag = EtagOf(digest);
            // Changed while it was hashed: hash again, or give the caller this guess, which its transfer checks.
            if (FileIdentity.Of(file) != identity && attempt < MaxAttempts - 1) continue;
            _etags[file] = (identity.Value, etag);
            return (identity.Value, etag);
        }
        return null;
    }

    private static string EtagOf(byte[] sha256) => "\"" + Convert.ToHexStringLower(sha256, 0, 16) + "\"";

    private static bool NotModified(HttpRequest request, string etag, DateTime modified)
    {
        var inm = request.Headers.IfNoneMatch;
        if (inm.Count > 0)
        {
            // If-None-Match decides alone when present; weak comparison, as for GET.
            foreach (var value in inm)
                foreach (var raw in (value ?? "").Split(','))
                {
                    string tag = raw.Trim();
                    if (tag == "*") return true;
                    if (tag.StartsWith("W/", StringComparison.Ordinal)) tag = tag[2..];
                    if (tag == etag) return true;
                }
            return false;
        }
        DateTimeOffset? since = request.GetTypedHeaders().IfModifiedSince;
        return since.HasValue && modified <= since.Value.UtcDateTime;
    }

    private static DateTime TruncateToSeconds(DateTime utc) => new(utc.Ticks - utc.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Utc);
}

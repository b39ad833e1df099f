using System.Collections.Concurrent;
using System.Security.Cryptography;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Net.Http.Headers;

namespace Vinedash.LevelServer;

/// <summary>
/// Serves the files of one content folder with strong content-hash ETags, Last-Modified and conditional GET.
/// Only GET and HEAD; paths stay inside the folder (no dot segments, no hidden files, no links below the root).
/// A manifest asked for under a version folder that does not exist is served from the only manifest of that
/// platform, when there is exactly one, so the game finds it whatever its version text.
/// </summary>
public sealed class StaticContent
{
    private readonly string _root;
    private readonly FileExtensionContentTypeProvider _types = new();
    private readonly ConcurrentDictionary<string, (long Length, DateTime Modified, string ETag)> _etags = new();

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

        var info = new FileInfo(file);
        DateTime modified = TruncateToSeconds(info.LastWriteTimeUtc);
        string etag = ETagOf(info);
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
        response.ContentLength = info.Length;
        if (!head) await response.SendFileAsync(file, context.RequestAborted);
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

    private string ETagOf(FileInfo info)
    {
        var key = (info.Length, info.LastWriteTimeUtc);
        if (_etags.TryGetValue(info.FullName, out var known) && known.Length == key.Length && known.Modified == key.LastWriteTimeUtc)
            return known.ETag;
        byte[] hash;
        using (var fs = new FileStream(info.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
            hash = SHA256.HashData(fs);
        string etag = "\"" + Convert.ToHexStringLower(hash, 0, 16) + "\"";
        _etags[info.FullName] = (key.Length, key.LastWriteTimeUtc, etag);
        return etag;
    }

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

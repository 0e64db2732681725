/*
 * Answers GET and HEAD requests for files under one root folder, and gives 404 for other methods
 * and for paths that name no file there. The constructor starts the listener and the Serve loop at
 * once. Serve hands each request to its own Answer task, which asks Resolve for the file, sends
 * it, and reports the outcome through Served. Dispose ends the loop by stopping the listener it
 * waits on.
 */
using System.Net;

namespace Tenby.PromoServe;

/// <summary>
/// Serves the files of one folder over http on the loopback address, read-only. Query strings are ignored, so
/// the game's time-stamped requests find their files; nothing outside the folder can be reached.
/// </summary>
public sealed class FolderServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly string _root;
    private readonly Task _loop;

    public string BaseAddress { get; }

    /// <summary>Every request answered, as "status path", for a log.</summary>
    public event Action<int, string>? Served;

    public FolderServer(string root, int port)
    {
        // The root ends in exactly one separator so that the prefix test in Resolve compares whole
        // folder names: "/srv/promo/" does not match "/srv/promo2/a.png".
        _root = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        BaseAddress = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(BaseAddress);
        _listener.Start();
        _loop = Task.Run(Serve);
    }

    /// <summary>The file a request path names, or null when it names none inside the folder.</summary>
    public string? Resolve(string absolutePath)
    {
        // Splitting comes before unescaping, so an encoded slash stays inside its segment and is
        // refused below. "/a%20b/c.txt" gives "a b" and "c.txt", while "%2e%2e" becomes ".." and
        // returns null.
        var segments = absolutePath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        var parts = new List<string>();
        foreach (var raw in segments)
        {
            var segment = Uri.UnescapeDataString(raw);
            if (segment is "." or ".." || segment.Contains('/') || segment.Contains('\\') || segment.Contains('\0')) return null;
            parts.Add(segment);
        }
        if (parts.Count == 0) return null;
        var full = Path.GetFullPath(Path.Combine(_root, Path.Combine(parts.ToArray())));
        // The prefix is tested on the normalised path, which also refuses a segment that
        // Path.Combine took as rooted, since that drops the root.
        return full.StartsWith(_root, StringComparison.Ordinal) && File.Exists(full) ? full : null;
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            // Stopping the listener makes the pending wait throw, and that is how the loop ends.
            try { context = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            // Not awaited, so a large file does not hold up the next request.
            _ = Task.Run(() => Answer(context));
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        var response = context.Response;
        var path = context.Request.Url?.AbsolutePath ?? "/";
        try
        {
            var file = context.Request.HttpMethod is "GET" or "HEAD" ? Resolve(path) : null;
            if (file == null)
            {
                response.StatusCode = 404;
                Served?.Invoke(404, path);
                return;
            }
            response.ContentType = ContentType(file);
            var bytes = await File.ReadAllBytesAsync(file);
            // Set for HEAD as well, which reports the file's length but sends no body.
            response.ContentLength64 = bytes.Length;
            if (context.Request.HttpMethod == "GET") await response.OutputStream.WriteAsync(bytes);
            // Served is raised on pool threads, possibly several at once, so handlers must allow
            // for that.
            Served?.Invoke(200, path);
        }
        catch (Exception e) when (e is HttpListenerException or IOException or UnauthorizedAccessException) { }
        finally
        {
            try { response.Close(); } catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { }
        }
    }

    private static string ContentType(string file) => Path.GetExtension(file).ToLowerInvariant() switch
    {
        ".png" => "image/png",
        ".jpg" or ".jpeg" => "image/jpeg",
        ".mp4" => "video/mp4",
        ".txt" => "text/plain; charset=utf-8",
        _ => "application/octet-stream",
    };

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
        // Waits for the accept loop only, for two seconds at most; answers still running are not
        // awaited.
        _loop.Wait(TimeSpan.FromSeconds(2));
    }
}

using System.Collections.Concurrent;
using System.Net;

namespace Tenby.Engine;

/// <summary>
/// Downloads over http and https off the main thread and hands each result to its callback on the main thread,
/// in the input phase of the frame after it arrived. Requests run one at a time, in the order asked; each has a
/// time-out and a size cap, and follows a few redirects as long as they stay on http or https.
/// </summary>
public sealed class WebDownloader : IFrameSystem, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);
    public const long DefaultMaxBytes = 8L * 1024 * 1024;
    public const int DefaultMaxRedirects = 3;

    private readonly HttpClient _client;
    private readonly CancellationTokenSource _closing = new();
    private readonly ConcurrentQueue<Finished> _finished = new();
    private readonly Queue<Request> _waiting = new();
    private bool _running;
    private int _inFlight;

    public FramePhase Phase => FramePhase.Input;

    /// <summary>How long a download may take in all, from request to the last byte.</summary>
    public TimeSpan Timeout { get; set; } = DefaultTimeout;

    /// <summary>Bodies larger than this fail, unless a request names its own cap.</summary>
    public long MaxBytes { get; set; } = DefaultMaxBytes;

    /// <summary>How many redirects one download follows before it fails.</summary>
    public int MaxRedirects { get; set; } = DefaultMaxRedirects;

    /// <summary>The largest picture <see cref="GetImage"/> decodes.</summary>
    public ImageLimits ImageLimits { get; set; } = ImageLimits.Default;

    /// <summary>Downloads asked for whose callback has not run yet (waiting, running or delivered next frame).</summary>
    public int InFlight => _inFlight;

    /// <summary>True when a result is ready and waits for the next frame.</summary>
    public bool HasResultsWaiting => !_finished.IsEmpty;

    public WebDownloader()
    {
        var handler = new SocketsHttpHandler
        {
            // redirects are followed by hand, so each target is checked before it is asked for
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.All,
            ConnectTimeout = DefaultTimeout,
        };
        _client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        _client.DefaultRequestHeaders.UserAgent.ParseAdd(AppIdentity.Entry.ProductName + "/" + AppIdentity.Entry.Version);
    }

    /// <summary>Downloads a body; <paramref name="onDone"/> runs on the main thread with the result, also on failure.</summary>
    public void Get(string url, Action<WebResult> onDone) => Enqueue(url, MaxBytes, decodeImage: false, onDone);

    /// <summary>Downloads a body of at most <paramref name="maxBytes"/> bytes.</summary>
    public void Get(string url, long maxBytes, Action<WebResult> onDone) => Enqueue(url, maxBytes, decodeImage: false, onDone);

    /// <summary>
    /// Downloads a PNG or JPEG file and decodes it off the main thread; on success the result's
    /// <see cref="WebResult.Image"/> is the picture. A file that is not a readable image within the limits fails.
    /// </summary>
    public void GetImage(string url, long maxBytes, Action<WebResult> onDone) => Enqueue(url, maxBytes, decodeImage: true, onDone);

    private void Enqueue(string url, long maxBytes, bool decodeImage, Action<WebResult> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        _inFlight++;
        _waiting.Enqueue(new Request(url, maxBytes, decodeImage, onDone));
        StartNext();
    }

    private void StartNext()
    {
        if (_running || _waiting.Count == 0 || _closing.IsCancellationRequested) return;
        var request = _waiting.Dequeue();
        if (!UrlPolicy.IsWebAddress(request.Url))
        {
            _finished.Enqueue(new Finished(request.OnDone, WebResult.Fail($"not an http or https address: {UrlPolicy.Describe(request.Url)}")));
            StartNext();
            return;
        }
        _running = true;
        var timeout = Timeout;
        var limits = ImageLimits;
        int redirects = MaxRedirects;
        _ = Task.Run(async () =>
        {
            WebResult result;
            try
            {
                result = await Download(request.Url, timeout, request.MaxBytes, redirects).ConfigureAwait(false);
                if (result.Success && request.DecodeImage) result = Decode(result, limits);
            }
            catch (Exception e) { result = WebResult.Fail(e.Message); }
            _finished.Enqueue(new Finished(request.OnDone, result, Ends: true));
        });
    }

    public void Tick(World world)
    {
        // only what is queued now: a callback that asks for more gets its answer in a later frame
        int count = _finished.Count;
        for (int i = 0; i < count && _finished.TryDequeue(out var done); i++)
        {
            _inFlight--;
            if (done.Ends) _running = false;
            try { done.Callback(done.Result); }
            catch (Exception e) { Log.Exception(e, "download callback"); }
        }
        StartNext();
    }

    /// <summary>Cancels what is running; results not yet delivered are dropped.</summary>
    public void Dispose()
    {
        if (_closing.IsCancellationRequested) return;
        _closing.Cancel();
        _client.Dispose();
    }

    private static WebResult Decode(WebResult downloaded, ImageLimits limits)
    {
        var decoded = ImageDecoder.Decode(downloaded.Bytes, limits);
        return decoded.Image is { } image
            ? WebResult.Ok(downloaded.StatusCode, downloaded.Bytes, image)
            : WebResult.Fail(decoded.Error!, downloaded.StatusCode);
    }

    private async Task<WebResult> Download(string url, TimeSpan timeout, long maxBytes, int maxRedirects)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(_closing.Token);
        limit.CancelAfter(timeout);
        try
        {
            var address = new Uri(url);
            for (int hop = 0; ; hop++)
            {
                using var response = await _client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
                int status = (int)response.StatusCode;
                if (status is >= 300 and < 400 && response.Headers.Location is { } location)
                {
                    if (hop >= maxRedirects) return WebResult.Fail($"more than {maxRedirects} redirects", status);
                    var next = location.IsAbsoluteUri ? location : new Uri(address, location);
                    if (!UrlPolicy.IsWebAddress(next.OriginalString))
                        return WebResult.Fail($"redirected to a non-web address: {UrlPolicy.Describe(next.OriginalString)}", status);
                    address = next;
                    continue;
                }
                if (!response.IsSuccessStatusCode)
                    return WebResult.Fail($"the server answered {status}", status);
                if (response.Content.Headers.ContentLength is long declared && declared > maxBytes)
                    return WebResult.Fail($"the body is larger than {maxBytes} bytes", status);

                await using var body = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
                using var buffer = new MemoryStream();
                var chunk = new byte[16 * 1024];
                int read;
                while ((read = await body.ReadAsync(chunk, limit.Token).ConfigureAwait(false)) > 0)
                {
                    if (buffer.Length + read > maxBytes)
                        return WebResult.Fail($"the body is larger than {maxBytes} bytes", status);
                    buffer.Write(chunk, 0, read);
                }
                return WebResult.Ok(status, buffer.ToArray());
            }
        }
        catch (OperationCanceledException) when (_closing.IsCancellationRequested)
        {
            return WebResult.Fail("cancelled");
        }
        catch (OperationCanceledException)
        {
            return WebResult.Fail($"timed out after {timeout.TotalSeconds:0.###} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or ObjectDisposedException or InvalidOperationException or UriFormatException)
        {
            return WebResult.Fail(e.Message);
        }
    }

    private sealed record Request(string Url, long MaxBytes, bool DecodeImage, Action<WebResult> OnDone);

    private readonly record struct Finished(Action<WebResult> Callback, WebResult Result, bool Ends = false);
}

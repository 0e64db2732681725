using System.Collections.Concurrent;
using System.Net;

namespace Tenby.Engine;

/// <summary>
/// Downloads over http and https off the main thread and hands each result to its callback on the main thread,
/// in the input phase of the next frame. Every download has a time-out and a size cap.
/// </summary>
public sealed class WebDownloader : IFrameSystem, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);
    public const long DefaultMaxBytes = 8L * 1024 * 1024;

    private readonly HttpClient _client;
    private readonly CancellationTokenSource _closing = new();
    private readonly ConcurrentQueue<Finished> _finished = new();
    private int _inFlight;

    public FramePhase Phase => FramePhase.Input;

    /// <summary>How long a download may take in all, from request to the last byte.</summary>
    public TimeSpan Timeout { get; set; } = DefaultTimeout;

    /// <summary>Bodies larger than this fail.</summary>
    public long MaxBytes { get; set; } = DefaultMaxBytes;

    /// <summary>Downloads started whose callback has not run yet.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>True when a result is ready and waits for the next frame.</summary>
    public bool HasResultsWaiting => !_finished.IsEmpty;

    public WebDownloader()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            AutomaticDecompression = DecompressionMethods.All,
        };
        _client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        _client.DefaultRequestHeaders.UserAgent.ParseAdd("Tenby/1.0");
    }

    /// <summary>Starts a download; <paramref name="onDone"/> runs on the main thread with the result, also on failure.</summary>
    public void Get(string url, Action<WebResult> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        Interlocked.Increment(ref _inFlight);
        if (!UrlPolicy.IsWebAddress(url))
        {
            _finished.Enqueue(new Finished(onDone, WebResult.Fail($"not an http or https address: {UrlPolicy.Describe(url)}")));
            return;
        }
        var timeout = Timeout;
        var maxBytes = MaxBytes;
        _ = Task.Run(async () =>
        {
            WebResult result;
            try { result = await Download(url, timeout, maxBytes).ConfigureAwait(false); }
            catch (Exception e) { result = WebResult.Fail(e.Message); }
            _finished.Enqueue(new Finished(onDone, result));
        });
    }

    public void Tick(World world)
    {
        while (_finished.TryDequeue(out var done))
        {
            Interlocked.Decrement(ref _inFlight);
            try { done.Callback(done.Result); }
            catch (Exception e) { Log.Exception(e, "download callback"); }
        }
    }

    /// <summary>Cancels what is running; results not yet delivered are dropped.</summary>
    public void Dispose()
    {
        if (_closing.IsCancellationRequested) return;
        _closing.Cancel();
        _client.Dispose();
    }

    private async Task<WebResult> Download(string url, TimeSpan timeout, long maxBytes)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(_closing.Token);
        limit.CancelAfter(timeout);
        try
        {
            using var response = await _client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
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
        catch (OperationCanceledException) when (_closing.IsCancellationRequested)
        {
            return WebResult.Fail("cancelled");
        }
        catch (OperationCanceledException)
        {
            return WebResult.Fail($"timed out after {timeout.TotalSeconds:0.###} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            return WebResult.Fail(e.Message);
        }
    }

    private readonly record struct Finished(Action<WebResult> Callback, WebResult Result);
}

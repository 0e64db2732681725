/*
 * Tests WebDownloader against a server in the same process, where the request path picks an
 * answer: a good body, an error, a redirect, too much data or a stall. Fetch adds the downloader
 * to a headless host and runs frames until the callback has come, because results are handed over
 * in a frame on the thread that runs it. It also times the frames, so a download that blocks the
 * main thread fails the test. Other tests drive the host themselves to check when and in what
 * order the callbacks run.
 */
using System.Diagnostics;
using System.Net;
using System.Text;

namespace Tenby.Engine.Tests.Hosting;

// the downloads are timed against a local server; beside the other tests a busy machine was seen to fail one
[Collection(LoopbackCollection.Name)]
public class WebDownloaderTests
{
    /// <summary>
    /// 65,536 bytes. The answers below are sized around it: exactly the cap, one byte over, and far
    /// over.
    /// </summary>
    private const int Cap = 64 * 1024;

    /// <summary>
    /// Returns without closing the response, since LocalHttpServer does that afterwards. A path
    /// with no case gets an empty 200.
    /// </summary>
    private async Task Serve(HttpListenerContext context)
    {
        var response = context.Response;
        switch (context.Request.Url!.AbsolutePath)
        {
            case "/hello":
                var body = Encoding.UTF8.GetBytes("Grüße aus Tenby");
                // The length is in bytes, not characters: the 15 characters take 17 bytes, as ü
                // and ß need two each.
                response.ContentLength64 = body.Length;
                await response.OutputStream.WriteAsync(body);
                break;
            case "/missing":
                response.StatusCode = 404;
                break;
            case "/slow":
                // Much longer than the 400 ms time-out its test sets, so no answer comes in time.
                await Task.Delay(3000);
                break;
            case "/big-declared":
                // Declares 65,537 bytes, so the size is known from the header before any of the
                // body is read.
                response.ContentLength64 = Cap + 1;
                await response.OutputStream.WriteAsync(new byte[Cap + 1]);
                break;
            case "/big-streamed":
                // Chunked, so no length is declared and the excess shows only while reading: four
                // writes of 16,384 bytes reach the cap and the fifth goes over it.
                response.SendChunked = true;
                for (int i = 0; i < 10; i++) await response.OutputStream.WriteAsync(new byte[Cap / 4]);
                break;
            case "/exactly-cap":
                response.SendChunked = true;
                await response.OutputStream.WriteAsync(new byte[Cap]);
                break;
            case "/moved":
                response.Redirect("/hello");
                break;
            case "/error-page":
                response.StatusCode = 500;
                await response.OutputStream.WriteAsync("<html>it broke</html>"u8.ToArray());
                break;
            case "/not-found-page":
                response.StatusCode = 404;
                await response.OutputStream.WriteAsync("<html>no such file</html>"u8.ToArray());
                break;
            case "/endless":
                // Runs until a write fails because the other side has gone; LocalHttpServer
                // catches that error.
                response.SendChunked = true;
                while (true) await response.OutputStream.WriteAsync(new byte[16 * 1024]);
            case "/drip":
                response.SendChunked = true;
                while (true)
                {
                    // One byte about every 50 ms stays far below the cap but never stops. A
                    // time-out that started again with each byte would never end this, so the
                    // limit has to cover the whole download.
                    await response.OutputStream.WriteAsync(new byte[1]);
                    await response.OutputStream.FlushAsync();
                    await Task.Delay(50);
                }
            case "/to-file":
                // Set by hand to point a redirect at a file address, which the downloader must
                // refuse to follow.
                response.StatusCode = 302;
                response.AddHeader("Location", "file:///etc/passwd");
                break;
            case "/loop":
                response.Redirect("/loop");
                break;
            case "/image":
                await response.OutputStream.WriteAsync(TestPng.Encode(4, 2, (x, _) => x == 0 ? 0x00FF00FFu : 0xFFFFFFFFu));
                break;
            case "/huge-image":
                await response.OutputStream.WriteAsync(TestPng.Claiming(100_000, 100_000));
                break;
            case "/counted":
                // Counted before the delay and taken off after it, so two requests served at the
                // same time would raise MostAtOnce to 2. Handlers run on pool threads, hence the
                // interlocked count and the lock around the shared list.
                int now = Interlocked.Increment(ref _concurrent);
                lock (Order) { MostAtOnce = Math.Max(MostAtOnce, now); Order.Add(context.Request.Url.Query); }
                await Task.Delay(100);
                Interlocked.Decrement(ref _concurrent);
                await response.OutputStream.WriteAsync(Encoding.UTF8.GetBytes(context.Request.Url.Query));
                break;
        }
    }

    /// <summary>
    /// Requests now inside the "/counted" answer. xUnit makes a new instance of the class for each
    /// test, so this and the two fields below start afresh.
    /// </summary>
    private int _concurrent;
    private int MostAtOnce;
    private readonly List<string> Order = new();

    /// <summary>Runs frames on this thread until the download's callback ran; returns the result and the thread it ran on.</summary>
    private static (WebResult Result, int Thread) Fetch(WebDownloader downloader, string url, bool image = false)
    {
        // The host must have the downloader as a system, as its frames are what deliver the
        // result.
        using var host = new HeadlessHost(w => w.AddSystem(downloader));
        WebResult? result = null;
        int thread = -1;
        // The thread is noted inside the callback, so the caller can compare it with its own.
        Action<WebResult> done = r => { result = r; thread = Environment.CurrentManagedThreadId; };
        if (image) downloader.GetImage(url, Cap, done);
        else downloader.Get(url, done);
        var clock = Stopwatch.StartNew();
        var slowest = TimeSpan.Zero;
        // The 10 second bound turns a callback that never comes into a failed check below instead
        // of an endless wait.
        while (result is null && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            var frame = Stopwatch.StartNew();
            host.Frame();
            if (frame.Elapsed > slowest) slowest = frame.Elapsed;
            Thread.Sleep(2);
        }
        Assert.NotNull(result);
        // Frames must stay short while the download runs, so waiting for the network or decoding a
        // picture can't take place inside one.
        Assert.True(slowest < TimeSpan.FromMilliseconds(30), $"a frame took {slowest.TotalMilliseconds} ms");
        return (result!, thread);
    }

    [Theory]
    [InlineData("hello")]
    [InlineData("moved")]
    public void A_download_delivers_the_body_on_the_main_thread(string path)
    {
        using var server = new LocalHttpServer(Serve);
        using var downloader = new WebDownloader();

        var (result, thread) = Fetch(downloader, server.BaseAddress + path);

        Assert.True(result.Success, result.Error);
        Assert.Equal(200, result.StatusCode);
        Assert.Equal("Grüße aus Tenby", result.Text);
        Assert.Equal(Encoding.UTF8.GetBytes("Grüße aus Tenby"), result.Bytes);
        Assert.Null(result.Error);
        // Fetch runs its frames on the test's own thread, so the callback must have run on that
        // one and not on a pool thread.
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.Equal(0, downloader.InFlight);
    }

    [Fact]
    public void A_finished_download_waits_for_the_next_frame()
    {
        using var server = new LocalHttpServer(Serve);
        using var downloader = new WebDownloader();
        using var host = new HeadlessHost(w => w.AddSystem(downloader));
        int calls = 0;

        downloader.Get(server.BaseAddress + "hello", _ => calls++);
        // No frame is run in this loop, so a result can arrive but must not be delivered yet.
        var clock = Stopwatch.StartNew();
        while (!downloader.HasResultsWaiting && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(2);

        Assert.True(downloader.HasResultsWaiting);
        Assert.Equal(0, calls);
        host.Frame();
        Assert.Equal(1, calls);
        // A second frame must not deliver the same result again.
        host.Frame();
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData("missing", 404, "404")]
    [InlineData("big-declared", 200, "larger")]
    [InlineData("big-streamed", 200, "larger")]
    [InlineData("slow", 0, "timed out")]
    [InlineData("error-page", 500, "500")]
    [InlineData("not-found-page", 404, "404")]
    [InlineData("endless", 200, "larger")]
    [InlineData("drip", 0, "timed out")]
    [InlineData("to-file", 302, "non-web address")]
    [InlineData("loop", 302, "more than 3 redirects")]
    public void Failures_are_delivered_with_their_reason(string path, int status, string error)
    {
        using var server = new LocalHttpServer(Serve);
        // only the slow answers need a short time-out; the others must fail for their own reason on a busy machine too
        var timeout = path is "slow" or "drip" ? TimeSpan.FromMilliseconds(400) : TimeSpan.FromSeconds(2);
        using var downloader = new WebDownloader { MaxBytes = Cap, Timeout = timeout };

        var clock = Stopwatch.StartNew();
        var (result, _) = Fetch(downloader, server.BaseAddress + path);

        Assert.False(result.Success);
        // The status shows how far the request came. A time-out gives 0, even for "drip", which
        // had begun to answer; a body over the cap keeps its 200, and a refused redirect keeps the
        // 302 that asked for it.
        Assert.Equal(status, result.StatusCode);
        // Empty even where the server sent a page with its error or part of a body that was too
        // large.
        Assert.Empty(result.Bytes);
        Assert.Contains(error, result.Error);
        // Above the longer time-out of 2 seconds but below the 3 that "/slow" takes, so waiting
        // for that answer would fail here.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2.5), $"took {clock.Elapsed}");
    }

    [Fact]
    public void A_body_of_exactly_the_cap_is_accepted()
    {
        using var server = new LocalHttpServer(Serve);
        using var downloader = new WebDownloader { MaxBytes = Cap };

        var (result, _) = Fetch(downloader, server.BaseAddress + "exactly-cap");

        Assert.True(result.Success, result.Error);
        // The cap itself is allowed: 65,536 bytes pass here, while one more fails as
        // "big-declared".
        Assert.Equal(Cap, result.Bytes.Length);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/list")]
    [InlineData("not a url")]
    [InlineData("")]
    public void Only_http_and_https_addresses_are_fetched(string url)
    {
        // No server is needed, as these are turned down before a request is made. The refusal
        // still comes through the callback in a frame, like any other result.
        using var downloader = new WebDownloader();

        var (result, _) = Fetch(downloader, url);

        Assert.False(result.Success);
        Assert.Equal(0, result.StatusCode);
        Assert.Contains("not an http or https address", result.Error);
    }

    [Fact]
    public void A_closed_port_fails_without_throwing()
    {
        string address;
        // The server is disposed as soon as its address is read, so nothing listens on that port
        // when the download starts.
        using (var server = new LocalHttpServer(Serve)) address = server.BaseAddress;
        using var downloader = new WebDownloader { Timeout = TimeSpan.FromSeconds(3) };

        var (result, _) = Fetch(downloader, address + "hello");

        Assert.False(result.Success);
        Assert.NotNull(result.Error);
    }

    [Fact]
    public void A_server_that_accepts_and_never_answers_times_out()
    {
        var silent = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        // Keeps the accepted sockets referenced. If one were collected, its connection would close
        // and the download could fail for that reason instead of timing out.
        var held = new List<System.Net.Sockets.Socket>();
        _ = Task.Run(async () =>
        {
            // Stop in the finally below makes the pending accept throw, which ends this loop.
            try { while (true) held.Add(await silent.AcceptSocketAsync()); }
            catch (Exception e) when (e is System.Net.Sockets.SocketException or ObjectDisposedException) { }
        });
        try
        {
            using var downloader = new WebDownloader { Timeout = TimeSpan.FromMilliseconds(400) };
            var (result, _) = Fetch(downloader, $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/promote_list.txt");

            Assert.False(result.Success);
            Assert.Contains("timed out", result.Error);
        }
        finally { silent.Stop(); }
    }

    [Fact]
    public void Requests_go_out_one_at_a_time_in_the_order_asked()
    {
        using var server = new LocalHttpServer(Serve);
        using var downloader = new WebDownloader();
        using var host = new HeadlessHost(w => w.AddSystem(downloader));
        var answers = new List<string>();

        foreach (var n in new[] { "1", "2", "3" }) downloader.Get(server.BaseAddress + "counted?n=" + n, r => answers.Add(r.Text));
        // InFlight counts the requests still waiting their turn as well as the one being served.
        Assert.Equal(3, downloader.InFlight);
        // The sleep lets real time pass between frames; three answers in a row take at least 300
        // ms.
        Assert.True(host.AdvanceUntil(() => { Thread.Sleep(2); return answers.Count == 3; }, 600));

        Assert.Equal(new[] { "?n=1", "?n=2", "?n=3" }, answers);
        // The server saw the requests in the same order as the callbacks came. Together with a
        // MostAtOnce of 1, this shows that none overlapped.
        Assert.Equal(answers, Order);
        Assert.Equal(1, MostAtOnce);
        Assert.Equal(0, downloader.InFlight);
    }

    [Fact]
    public void An_image_download_is_decoded_and_a_refused_one_fails()
    {
        using var server = new LocalHttpServer(Serve);
        using var downloader = new WebDownloader();

        // One downloader serves three fetches in turn, each with a new host, so a refused picture
        // must not spoil the next download.
        var (good, _) = Fetch(downloader, server.BaseAddress + "image", image: true);
        var (huge, _) = Fetch(downloader, server.BaseAddress + "huge-image", image: true);
        var (text, _) = Fetch(downloader, server.BaseAddress + "hello", image: true);

        var picture = Assert.IsType<Texture2D>(good.Image);
        Assert.Equal((4, 2), (picture.Width, picture.Height));
        // The left column is green in both rows, so index 0 has this colour whichever row is
        // stored first.
        Assert.Equal(0x00FF00FFu, picture.Pixels[0]);
        Assert.False(huge.Success);
        // The server answered this request normally; it fails because of the size in the picture's
        // header. The text below likewise arrives whole and is refused for its format.
        Assert.Contains("too large", huge.Error);
        Assert.Null(huge.Image);
        Assert.False(text.Success);
        Assert.Contains("not a PNG or JPEG", text.Error);
    }
}

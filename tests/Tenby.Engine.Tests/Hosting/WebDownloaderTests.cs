using System.Diagnostics;
using System.Net;
using System.Text;

namespace Tenby.Engine.Tests.Hosting;

public class WebDownloaderTests
{
    private const int Cap = 64 * 1024;

    private static async Task Serve(HttpListenerContext context)
    {
        var response = context.Response;
        switch (context.Request.Url!.AbsolutePath)
        {
            case "/hello":
                var body = Encoding.UTF8.GetBytes("Grüße aus Tenby");
                response.ContentLength64 = body.Length;
                await response.OutputStream.WriteAsync(body);
                break;
            case "/missing":
                response.StatusCode = 404;
                break;
            case "/slow":
                await Task.Delay(3000);
                break;
            case "/big-declared":
                response.ContentLength64 = Cap + 1;
                await response.OutputStream.WriteAsync(new byte[Cap + 1]);
                break;
            case "/big-streamed":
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
        }
    }

    /// <summary>Runs frames on this thread until the download's callback ran; returns the result and the thread it ran on.</summary>
    private static (WebResult Result, int Thread) Fetch(WebDownloader downloader, string url)
    {
        using var host = new HeadlessHost(w => w.AddSystem(downloader));
        WebResult? result = null;
        int thread = -1;
        downloader.Get(url, r => { result = r; thread = Environment.CurrentManagedThreadId; });
        var clock = Stopwatch.StartNew();
        while (result is null && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            host.Frame();
            Thread.Sleep(2);
        }
        Assert.NotNull(result);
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
        var clock = Stopwatch.StartNew();
        while (!downloader.HasResultsWaiting && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(2);

        Assert.True(downloader.HasResultsWaiting);
        Assert.Equal(0, calls);
        host.Frame();
        Assert.Equal(1, calls);
        host.Frame();
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData("missing", 404, "404")]
    [InlineData("big-declared", 200, "larger")]
    [InlineData("big-streamed", 200, "larger")]
    [InlineData("slow", 0, "timed out")]
    public void Failures_are_delivered_with_their_reason(string path, int status, string error)
    {
        using var server = new LocalHttpServer(Serve);
        using var downloader = new WebDownloader { MaxBytes = Cap, Timeout = TimeSpan.FromMilliseconds(400) };

        var clock = Stopwatch.StartNew();
        var (result, _) = Fetch(downloader, server.BaseAddress + path);

        Assert.False(result.Success);
        Assert.Equal(status, result.StatusCode);
        Assert.Empty(result.Bytes);
        Assert.Contains(error, result.Error);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2.5), $"took {clock.Elapsed}");
    }

    [Fact]
    public void A_body_of_exactly_the_cap_is_accepted()
    {
        using var server = new LocalHttpServer(Serve);
        using var downloader = new WebDownloader { MaxBytes = Cap };

        var (result, _) = Fetch(downloader, server.BaseAddress + "exactly-cap");

        Assert.True(result.Success, result.Error);
        Assert.Equal(Cap, result.Bytes.Length);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/list")]
    [InlineData("not a url")]
    [InlineData("")]
    public void Only_http_and_https_addresses_are_fetched(string url)
    {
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
        using (var server = new LocalHttpServer(Serve)) address = server.BaseAddress;
        using var downloader = new WebDownloader { Timeout = TimeSpan.FromSeconds(3) };

        var (result, _) = Fetch(downloader, address + "hello");

        Assert.False(result.Success);
        Assert.NotNull(result.Error);
    }
}

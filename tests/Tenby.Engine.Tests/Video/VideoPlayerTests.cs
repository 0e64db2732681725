/*
 * Plays a short clip through VideoPlayer in a headless engine and checks preparing, looping,
 * pausing and failure. ClipServer makes the clip once, serves it over HTTP to the tests of the
 * class and counts the requests. Start builds a world with one player, and RunUntil steps its
 * frames while timing them. Frames run in real time, so tests wait for a condition with a time
 * limit instead of counting frames. The caller of Start owns the host and must dispose it.
 */
using System.Diagnostics;
using System.Net;
using Tenby.Engine.Tests.Hosting;

namespace Tenby.Engine.Tests.Video;

/// <summary>A short clip made with ffmpeg's test source, served on the loopback address.</summary>
public sealed class ClipServer : IDisposable
{
    private readonly LocalHttpServer _server;

    /// <summary>
    /// Written with Interlocked and read with Volatile because requests are handled asynchronously
    /// to the test that reads the count.
    /// </summary>
    private int _clipRequests;

    public byte[] Clip { get; }
    /// <summary>How often the clip was asked for.</summary>
    public int ClipRequests => Volatile.Read(ref _clipRequests);
    public string BaseAddress => _server.BaseAddress;

    public ClipServer()
    {
        // Made before the server starts, since the handler reads its length and bytes.
        Clip = TestClip.Make();
        _server = new LocalHttpServer(async context =>
        {
            if (context.Request.Url!.AbsolutePath != "/clip.mp4")
            {
                context.Response.StatusCode = 404;
                await context.Response.OutputStream.WriteAsync("<html>no such video</html>"u8.ToArray());
                return;
            }
            Interlocked.Increment(ref _clipRequests);
            context.Response.ContentType = "video/mp4";
            context.Response.ContentLength64 = Clip.Length;
            await context.Response.OutputStream.WriteAsync(Clip);
        });
    }

    public void Dispose() => _server.Dispose();
}

public class VideoPlayerTests : IClassFixture<ClipServer>
{
    private readonly ClipServer _clips;

    public VideoPlayerTests(ClipServer clips) => _clips = clips;

    /// <summary>
    /// setUp runs before the player exists, so settings such as the ffmpeg path are in place when
    /// it is added.
    /// </summary>
    private static (HeadlessHost Host, VideoPlayer Player) Start(string url, Action<World>? setUp = null)
    {
        VideoPlayer? player = null;
        var host = new HeadlessHost(w =>
        {
            setUp?.Invoke(w);
            player = new GameObject(w, "video").AddComponent<VideoPlayer>();
            player.Width = 64;
            player.Height = 48;
            player.Url = url;
        });
        return (host, player!);
    }

    /// <summary>Runs frames in real time until the condition holds; fails if a single frame took long.</summary>
    private static bool RunUntil(HeadlessHost host, Func<bool> condition, double seconds = 10)
    {
        // A condition that is never true, as in () => false, simply runs frames for the given
        // seconds.
        var clock = Stopwatch.StartNew();
        var slowest = TimeSpan.Zero;
        while (!condition() && clock.Elapsed.TotalSeconds < seconds)
        {
            var frame = Stopwatch.StartNew();
            host.Frame();
            if (frame.Elapsed > slowest) slowest = frame.Elapsed;
            Thread.Sleep(5);
        }
        // The sleep is outside the measured time. A call to host.Frame that blocks for 30 ms or
        // more fails the test even if the condition was met.
        Assert.True(slowest < TimeSpan.FromMilliseconds(30), $"a frame took {slowest.TotalMilliseconds} ms");
        return condition();
    }

    [Fact]
    public void A_streamed_clip_prepares_plays_changing_frames_and_loops()
    {
        var (host, player) = Start(_clips.BaseAddress + "clip.mp4");
        using var _ = host;
        // The server is shared by the tests of the class, so the count is compared with its value
        // at the start.
        int requests = _clips.ClipRequests;

        player.Prepare();
        Assert.True(RunUntil(host, () => player.IsPrepared));
        Assert.False(player.IsPlaying);
        // Copied so that the comparison below holds even if later frames are written into the same
        // array.
        var first = (uint[])player.Texture!.Pixels.Clone();
        Assert.Equal((64, 48), (player.Texture.Width, player.Texture.Height));

        // prepared but not playing: the picture stays on its first frame
        RunUntil(host, () => false, 0.3);
        Assert.Equal(1, player.FramesShown);

        player.Play();
        // the clip has 15 frames: more than that shown means it started again
        Assert.True(RunUntil(host, () => player.FramesShown > 25), $"{player.FramesShown} frames");
        // the loop plays from ffmpeg's cache: the clip was fetched once
        Assert.Equal(requests + 1, _clips.ClipRequests);
        Assert.NotEqual(first, player.Texture.Pixels);
        // Wants a pixel whose low byte is full and whose other bytes are not all zero: 0x102030FF
        // passes, 0x000000FF does not.
        Assert.Contains(player.Texture.Pixels, p => (p & 0xFF) == 0xFF && (p >> 8) != 0);

        player.Pause();
        // Lets the count settle after Pause before it is sampled.
        RunUntil(host, () => false, 0.15);
        int paused = player.FramesShown;
        RunUntil(host, () => false, 0.4);
        Assert.Equal(paused, player.FramesShown);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Without_ffmpeg_a_player_is_never_prepared_and_that_is_logged_once()
    {
        var lines = new List<string>();
        using var listen = Log.Listen((_, line) => { lock (lines) lines.Add(line); });
        // The random name keeps the path from existing and lets the log check at the end pick out
        // lines about this path alone.
        var missing = Path.Combine(Path.GetTempPath(), "no-such-ffmpeg-" + Guid.NewGuid().ToString("N"));
        VideoPlayer? second = null;
        var (host, player) = Start(_clips.BaseAddress + "clip.mp4", w => w.Video.FfmpegPath = missing);
        using var _ = host;
        second = new GameObject(host.World, "second").AddComponent<VideoPlayer>();
        second.Url = _clips.BaseAddress + "clip.mp4";

        player.Play();
        Assert.True(RunUntil(host, () => player.HasFailed));
        // Started after the first player has failed, so the single log line shows that the second
        // fails without reporting the path again.
        second.Play();
        RunUntil(host, () => false, 0.3);

        Assert.False(player.IsPrepared);
        Assert.False(second.IsPrepared);
        Assert.True(second.HasFailed);
        Assert.True(host.World.Video.FfmpegMissing);
        lock (lines) Assert.Single(lines, l => l.Contains(missing));
    }

    [Theory]
    [InlineData("missing.mp4")]
    [InlineData("file:///etc/passwd")]
    [InlineData("-version")]
    public void An_address_that_cannot_be_streamed_fails_with_one_log_line(string address)
    {
        var lines = new List<string>();
        using var listen = Log.Listen((_, line) => { if (line.StartsWith("video")) lock (lines) lines.Add(line); });
        // Names ending in .mp4 are asked of the server, which answers 404; the other addresses
        // reach the player as given.
        var url = address.EndsWith(".mp4") ? _clips.BaseAddress + address : address;
        var (host, player) = Start(url);
        using var _ = host;

        player.Play();
        Assert.True(RunUntil(host, () => player.HasFailed));
        // Gives a repeated log line time to appear before the lines are counted.
        RunUntil(host, () => false, 0.2);

        Assert.False(player.IsPrepared);
        Assert.False(player.IsPlaying);
        lock (lines) Assert.Single(lines);
    }
}

/*
 * Runs the game as a child process against a local HTTP server that stands in for the promotion
 * store, and judges it by its log and by window screenshots. Store serves a list naming one
 * picture app and one video app, with their files held in memory. The test then walks through the
 * states in order with one Escape each: picture, video, title, exit. The order matters, since each
 * screenshot is judged by what the Escape before it should have uncovered.
 */
using System.Text;
using Tenby.Engine.Tests.Hosting;

namespace Tenby.Desktop.Tests.Promotion;

/// <summary>The promotions in the real window: the full-screen picture, then the streamed video, each closed by Escape.</summary>
[Collection(DesktopCollection.Name)]
public sealed class PromotionWindowTests(DesktopFixture fixture)
{
    private const string Bucket = "/new-nuvcrosspromotion-us/";
    private static readonly TimeSpan Quick = TimeSpan.FromSeconds(20);

    private static LocalHttpServer Store()
    {
        var files = new Dictionary<string, byte[]>
        {
            ["app_list/Tenby/promote_list.txt"] = "-inter\nPictureApp\n-video\nClipApp"u8.ToArray(),
            // a plain magenta picture, so its place is easy to read in a screenshot
            ["res/inter/PictureApp/content.png"] = TestPng.Encode(270, 480, (_, _) => 0xFF00FFFFu),
            ["res/inter/PictureApp/btn_play.png"] = TestPng.Encode(200, 80, (_, _) => 0x30C080FFu),
            ["res/inter/PictureApp/app_link.txt"] = "https://example.com/and\nhttps://example.com/ios"u8.ToArray(),
            ["res/video/ClipApp/btn_play.png"] = TestPng.Encode(200, 80, (_, _) => 0x30C080FFu),
            ["res/video/ClipApp/app_link.txt"] = "https://example.com/and\nhttps://example.com/ios"u8.ToArray(),
            ["res/video/ClipApp/content.mp4"] = TestClip.Make(2, 320, 240),
        };
        return new LocalHttpServer(async context =>
        {
            var path = context.Request.Url!.AbsolutePath;
            // The bucket prefix is cut off before the lookup, so
            // /new-nuvcrosspromotion-us/res/video/ClipApp/content.mp4 finds the key
            // res/video/ClipApp/content.mp4. A path outside the bucket or missing from the table
            // gets a 404.
            if (path.StartsWith(Bucket, StringComparison.Ordinal) && files.TryGetValue(path[Bucket.Length..], out var body))
            {
                context.Response.ContentLength64 = body.Length;
                await context.Response.OutputStream.WriteAsync(body);
            }
            else
            {
                context.Response.StatusCode = 404;
                await context.Response.OutputStream.WriteAsync(Encoding.UTF8.GetBytes("not here"));
            }
        });
    }

    /// <summary>
    /// The limits leave room for scaling and colour rounding around the served (255, 0, 255).
    /// </summary>
    private static bool IsMagenta(Raylib_cs.Color c) => c.R > 200 && c.B > 200 && c.G < 60;

    [Fact]
    public void The_picture_shows_first_then_the_playing_video_and_escape_closes_each()
    {
        using var store = Store();
        var dir = fixture.NewTempDir("promo");
        // The server has to be up first because its address goes on the command line. Being
        // declared later, the game is also disposed before the server.
        using var game = ChildProcess.StartGame(fixture, "--log", "--promo-base", store.BaseAddress, "--data-dir", GameWindow.DailySeen(Path.Combine(dir, "data")));
        var wid = Xdo.WindowOf("Tenby");
        Assert.True(game.WaitForError("Download Done", Quick), game.Transcript());
        Thread.Sleep(1500); // the video is prepared and starts under the picture

        var picture = Path.Combine(dir, "picture.png");
        GameWindow.Snap(wid, picture);
        var shot = Png.Load(picture);
        Assert.True(IsMagenta(shot[270, 480]), "no picture in the middle: " + Png.Describe(shot[270, 480]));

        Xdo.Run("key", "--window", wid, "Escape");
        Thread.Sleep(600);
        var first = Path.Combine(dir, "video1.png");
        var second = Path.Combine(dir, "video2.png");
        GameWindow.Snap(wid, first);
        // The pause gives the clip time to move on, so that the two shots can differ.
        Thread.Sleep(400);
        GameWindow.Snap(wid, second);
        var a = Png.Load(first);
        var b = Png.Load(second);
        Assert.False(IsMagenta(a[270, 480]), "the picture is still there");
        Assert.True(a.DistinctColours() > 30, "the video is not drawn");
        Assert.True(GameWindowTests.Differs(a, b) > 500, "the video does not move");
        Assert.False(game.HasExited, game.Transcript());

        Xdo.Run("key", "--window", wid, "Escape");
        Thread.Sleep(600);
        var title = Path.Combine(dir, "title.png");
        GameWindow.Snap(wid, title);
        var button = Png.Load(title)[270, 640];
        // Green must be strong and also lead red by more than 60. White fails on the second part,
        // as 255 is not above 315.
        Assert.True(button.G > 150 && button.G > button.R + 60, "the title's play button is not back: " + Png.Describe(button));

        // Both promotions are closed by now, so this third Escape reaches the title, where it ends
        // the game with code 0.
        Xdo.Run("key", "--window", wid, "Escape");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(8)), "Escape on the title did not quit\n" + game.Transcript());
        Assert.Equal(0, game.ExitCode);
    }
}

using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Text;
using Tenby.Engine;
using Tenby.Engine.Tests.Hosting;
using Tenby.Game.CrossPromotion;
using Tenby.Game.Tests.Support;

namespace Tenby.Game.Tests.CrossPromotion;

/// <summary>
/// A promotion store on the loopback address: files put by path under the default bucket, answers that misbehave
/// on purpose, and the list of every request (escaped path and query) it received.
/// </summary>
public sealed class PromoServer : IDisposable
{
    /// <summary>The tests that download from a promotion server wait on real time; they run alone.</summary>
    public const string CollectionName = "Promotion server";

    public const string Bucket = "new-nuvcrosspromotion-us/";
    public static readonly byte[] Picture = TestPng.Encode(8, 6, (x, y) => (uint)(x * 30) << 24 | (uint)(y * 40) << 16 | 0x80FF);
    private static readonly Lazy<byte[]> clip = new(() => TestClip.Make(0.5));

    private readonly LocalHttpServer _server;
    private readonly ConcurrentDictionary<string, Func<HttpListenerContext, Task>> _answers = new();

    public ConcurrentQueue<string> Requests { get; } = new();
    public string BaseAddress => _server.BaseAddress;
    public static byte[] Clip => clip.Value;

    public PromoServer()
    {
        _server = new LocalHttpServer(async context =>
        {
            var url = context.Request.Url!;
            Requests.Enqueue(url.AbsolutePath + url.Query);
            if (_answers.TryGetValue(Uri.UnescapeDataString(url.AbsolutePath), out var answer)) await answer(context);
            else
            {
                context.Response.StatusCode = 404;
                await context.Response.OutputStream.WriteAsync("<html>404 Not Found</html>"u8.ToArray());
            }
        });
    }

    /// <summary>Answers a path (under the bucket, unescaped) with its own handler.</summary>
    public void Answer(string path, Func<HttpListenerContext, Task> answer) => _answers["/" + Bucket + path] = answer;

    public void Put(string path, byte[] body, int status = 200) => Answer(path, async c =>
    {
        c.Response.StatusCode = status;
        c.Response.ContentLength64 = body.Length;
        await c.Response.OutputStream.WriteAsync(body);
    });

    public void Put(string path, string text, int status = 200) => Put(path, Encoding.UTF8.GetBytes(text), status);

    public void Catalogue(string text, string game = "Tenby") => Put($"app_list/{game}/promote_list.txt", text);

    public static string Folder(CrossPromoType kind, string app) => $"res/{kind}/{app}/";

    public void Links(CrossPromoType kind, string app) =>
        Put(Folder(kind, app) + "app_link.txt", $"https://example.com/and/{app}\nhttps://example.com/ios/{app}");

    /// <summary>Every file of a kind for an app, all well formed.</summary>
    public void App(CrossPromoType kind, string app)
    {
        var folder = Folder(kind, app);
        Links(kind, app);
        switch (kind)
        {
            case CrossPromoType.inter:
                Put(folder + "content.png", Picture);
                Put(folder + "btn_play.png", Picture);
                break;
            case CrossPromoType.video:
                Put(folder + "btn_play.png", Picture);
                Put(folder + "content.mp4", Clip);
                break;
            case CrossPromoType.banner:
                Put(folder + "app_icon.png", Picture);
                Put(folder + "banner_bg.png", Picture);
                break;
            case CrossPromoType.banner_video:
                Put(folder + "content.mp4", Clip);
                break;
            case CrossPromoType.banner_icon:
                Put(folder + "app_icon.png", Picture);
                Put(folder + "app_name.txt", app);
                break;
        }
    }

    public void Dispose() => _server.Dispose();
}

/// <summary>The game started against a promotion server, run in real time so downloads can arrive.</summary>
internal sealed class PromoGame : IDisposable
{
    public TestGame Game { get; }
    public NewCrossPromotionManager Manager { get; }
    /// <summary>The longest frame seen while running.</summary>
    public TimeSpan SlowestFrame { get; private set; }

    private PromoGame(TestGame game)
    {
        Game = game;
        Manager = game.Get<NewCrossPromotionManager>();
    }

    /// <param name="endPoint">The address every endpoint points at; null keeps the shipped settings.</param>
    /// <param name="setUp">Changes the world before the first frame (the manager's settings, the language ...).</param>
    public static PromoGame Start(string? endPoint, Action<World, NewCrossPromotionManager>? setUp = null, float timeoutSeconds = 1f)
    {
        var game = TestGame.Start(addContent: w =>
        {
            w.AddSystem(new WebDownloader { Timeout = TimeSpan.FromSeconds(timeoutSeconds) });
            var manager = w.FindObjectOfType<NewCrossPromotionManager>()!;
            manager.endPointOverride = endPoint;
            setUp?.Invoke(w, manager);
        }, waitForTitle: false);
        return new PromoGame(game);
    }

    public bool DownloadDone => Game.HasLog("Download Done");

    /// <summary>Runs frames with short real pauses until the condition holds or the seconds of real time are up.</summary>
    public bool RunUntil(Func<bool> condition, double seconds = 15)
    {
        var clock = Stopwatch.StartNew();
        while (!condition() && clock.Elapsed.TotalSeconds < seconds)
        {
            var frame = Stopwatch.StartNew();
            Game.Frame();
            // the first frames build the title screen; only later ones are held to the budget
            if (Game.World.Clock.FrameCount > 120 && frame.Elapsed > SlowestFrame) SlowestFrame = frame.Elapsed;
            Thread.Sleep(1);
        }
        return condition();
    }

    public void Run(double seconds) => RunUntil(() => false, seconds);

    public List<string> LogsStartingWith(string prefix)
    {
        lock (Game.Logs) return Game.Logs.Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).ToList();
    }

    public void Dispose() => Game.Dispose();
}

[CollectionDefinition(PromoServer.CollectionName, DisableParallelization = true)]
public sealed class PromoServerCollection
{
}

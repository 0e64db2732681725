/*
 * Runs the promotion downloads of a headless game against a PromoServer and checks what is
 * requested, logged and shown. The usual path is to fill the server with a catalogue and app
 * files, start PromoGame with its address, run frames until DownloadDone, and then compare the
 * server's request list, the log and the manager's models and views. The server has to be filled
 * before frames run, because the catalogue decides which files are asked for next. Failure cases
 * spoil single answers and expect that kind to stay hidden while the game goes on.
 */
using System.Net;
using System.Net.Sockets;
using Tenby.Engine;
using Tenby.Engine.Tests.Hosting;
using Tenby.Game.CrossPromotion;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.CrossPromotion;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// some of them measure frame times.
/// </summary>
[Collection(PromoServer.CollectionName)]
public class CrossPromotionDownloadTests
{
    /// <summary>
    /// Start of the log line for a failed download; the address follows directly, so tests append
    /// the expected one to it.
    /// </summary>
    private const string Fail = "Download Fail.., link: ";

    [Fact]
    public void The_shipped_settings_ask_for_nothing_and_the_game_starts_as_before()
    {
        using var game = Support.TestGame.Start();

        Assert.True(game.AdvanceUntil(() => game.HasLog("Download Done")));

        // the downloader is made with the first request: there was none
        Assert.Null(game.World.GetSystem<WebDownloader>());
        Assert.Empty(game.Errors);
        var manager = game.Get<NewCrossPromotionManager>();
        Assert.Null(manager.CurInterModel);
        Assert.Null(manager.CurVideoModel);
        Assert.False(manager.crossIntersitial!.IsPlaying);
        Assert.False(manager.crossVideo!.IsActive());
    }

    /// <summary>
    /// Language and region are set on the app info, and only the Korean end point leads to the test
    /// server. The default uses the reserved .invalid domain, so a wrong choice would leave the
    /// server's request list empty.
    /// </summary>
    [Fact]
    public void A_korean_player_asks_the_korean_store_for_this_games_catalogue_with_the_time()
    {
        using var server = new PromoServer();
        long before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        using var promo = PromoGame.Start(endPoint: null, (w, m) =>
        {
            ((HeadlessAppInfo)w.App).SystemLanguage = "ko";
            ((HeadlessAppInfo)w.App).Region = "KR";
            m.setting = new CrossPromotionSetting { koreaEndPoint = server.BaseAddress, defaultEndPoint = "https://default.invalid/" };
        });

        Assert.True(promo.RunUntil(() => promo.DownloadDone));
        long after = DateTimeOffset.UtcNow.ToUnixTimeSeconds();

        var request = Assert.Single(server.Requests);
        const string path = "/new-nuvcrosspromotion-kr/app_list/Tenby/promote_list.txt?t=";
        Assert.StartsWith(path, request);
        // What follows "?t=" must parse as a whole number of Unix seconds, and it has to lie
        // between the clock readings taken before and after the run.
        long stamp = long.Parse(request[path.Length..]);
        Assert.InRange(stamp, before, after);
        // No catalogue was put on the server, so the request ends in a single fail line, and the
        // download still counts as done.
        Assert.Single(promo.LogsStartingWith(Fail + server.BaseAddress + "new-nuvcrosspromotion-kr/app_list/Tenby/promote_list.txt"));
    }

    [Fact]
    public void Every_kind_is_shown_from_a_complete_model_and_the_back_key_closes_the_image_then_the_video()
    {
        using var server = new PromoServer();
        // A line with a dash and a kind opens a section, and the lines below it name its apps.
        // Tenby is the game's own entry, whose files must not be requested, as checked further
        // down.
        server.Catalogue("-inter\nInterApp\n-video\nVideoApp\n-banner\nBannerApp\n-banner_video\nClipApp\n-banner_icon\nIconA\nBroken\nIconB\nTenby");
        foreach (var (kind, app) in new[]
                 {
                     (CrossPromoType.inter, "InterApp"), (CrossPromoType.video, "VideoApp"), (CrossPromoType.banner, "BannerApp"),
                     (CrossPromoType.banner_video, "ClipApp"), (CrossPromoType.banner_icon, "IconA"), (CrossPromoType.banner_icon, "IconB"),
                 })
            server.App(kind, app);
        // Broken gets a picture and a name but no app_link.txt, so this one entry fails while its
        // neighbours succeed.
        server.Put(PromoServer.Folder(CrossPromoType.banner_icon, "Broken") + "app_icon.png", PromoServer.Picture);
        server.Put(PromoServer.Folder(CrossPromoType.banner_icon, "Broken") + "app_name.txt", "Broken");
        BannerModel? banner = null;
        List<BannerIconModel>? icons = null;
        using var promo = PromoGame.Start(server.BaseAddress, (_, m) =>
        {
            // Banner and icons are handed out through these actions, so they are captured here;
            // the other kinds are read from the manager.
            m.onDownloadDoneBannerAction += b => banner = b;
            m.onDownloadDoneBannerIconAction += l => icons = l;
        });
        var manager = promo.Manager;
        var image = manager.crossIntersitial!;
        var video = manager.crossVideo!;
        var bannerVideo = manager.bannerVideo!;

        // Waits for the video view as well as the downloads, since the checks below need both
        // full-screen views open at once.
        Assert.True(promo.RunUntil(() => promo.DownloadDone && video.IsActive()), string.Join("\n", promo.Game.Logs));

        Assert.True(image.IsPlaying && image.GameObject.ActiveInHierarchy);
        Assert.True(manager.CurInterModel!.IsDownDone);
        Assert.True(video.IsPlaying);
        Assert.True(banner!.IsDownDone);
        Assert.Equal(("https://example.com/and/BannerApp", "https://example.com/ios/BannerApp"), (banner.andLink, banner.iosLink));
        // The surviving icons keep their catalogue order, with no gap where Broken and Tenby
        // stood.
        Assert.Equal(new[] { "IconA", "IconB" }, icons!.Select(i => i.appName));
        Assert.True(manager.CurBannerVideoModel!.IsDownDone);
        // The banner video is fully downloaded but stays invisible: a complete model alone does
        // not show it.
        Assert.Equal(0f, bannerVideo._group!.Alpha);
        Assert.DoesNotContain(server.Requests, r => r.Contains("/Tenby/") && r.Contains("/res/"));

        // One press closes only the image, and the video must still play afterwards. The short run
        // lets the closed view be destroyed before IsAlive is checked.
        promo.Game.PressBack();
        promo.Run(0.05);
        Assert.False(Component.IsAlive(image));
        Assert.Null(manager.CurInterModel);
        Assert.True(video.IsActive() && video.IsPlaying);

        promo.Game.PressBack();
        Assert.False(video.IsPlaying);
        promo.Run(0.05);
        Assert.False(Component.IsAlive(video));
        Assert.Null(manager.CurVideoModel);
        Assert.Null(manager.crossVideo);

        // the video is gone for this run: asking for it again does nothing
        manager.ShowVideo();
        manager.ShowIntersitial();
        promo.Run(0.05);
        Assert.True(promo.Game.WaitForScene(SceneType.TitleScene));
        // the one entry without a link file was dropped
        var error = Assert.Single(promo.Game.Errors);
        Assert.StartsWith(Fail + server.BaseAddress + PromoServer.Bucket + "res/banner_icon/Broken/app_link.txt", error);
    }

    /// <summary>
    /// Spoils one file for each of four kinds, in two ways. The image and the banner get a 404 and
    /// so a fail line each; the video and the banner video get link files that arrive but are not
    /// accepted, which adds no fail line. That is why exactly two are expected.
    /// </summary>
    [Fact]
    public void A_missing_file_is_logged_with_its_address_and_leaves_its_kind_unshown()
    {
        using var server = new PromoServer();
        server.Catalogue("-inter\nInterApp\n-video\nVideoApp\n-banner\nBannerApp\n-banner_video\nClipApp");
        foreach (var (kind, app) in new[]
                 {
                     (CrossPromoType.inter, "InterApp"), (CrossPromoType.video, "VideoApp"), (CrossPromoType.banner, "BannerApp"),
                     (CrossPromoType.banner_video, "ClipApp"),
                 })
            server.App(kind, app);
        server.Put(PromoServer.Folder(CrossPromoType.inter, "InterApp") + "btn_play.png", "<html>gone</html>", 404);
        server.Put(PromoServer.Folder(CrossPromoType.video, "VideoApp") + "app_link.txt", "https://example.com/only-one-line\n");
        server.Put(PromoServer.Folder(CrossPromoType.banner, "BannerApp") + "banner_bg.png", "", 404);
        server.Put(PromoServer.Folder(CrossPromoType.banner_video, "ClipApp") + "app_link.txt", "https://a/and\nhttps://a/ios\n");
        BannerModel? banner = null;
        using var promo = PromoGame.Start(server.BaseAddress, (_, m) => m.onDownloadDoneBannerAction += b => banner = b);
        // Both views are fetched before the run, because it destroys them and the checks below
        // still need the references.
        var image = promo.Manager.crossIntersitial;
        var video = promo.Manager.crossVideo;

        Assert.True(promo.RunUntil(() => promo.DownloadDone));
        promo.Run(0.1);

        var fails = promo.LogsStartingWith(Fail);
        Assert.Equal(2, fails.Count);
        Assert.StartsWith(Fail + server.BaseAddress + PromoServer.Bucket + "res/inter/InterApp/btn_play.png", fails[0]);
        Assert.StartsWith(Fail + server.BaseAddress + PromoServer.Bucket + "res/banner/BannerApp/banner_bg.png", fails[1]);
        // The logged address leaves out the time stamp that the request itself carries.
        Assert.DoesNotContain("?t=", fails[0]);
        // the full-screen views are released, the banners simply not shown
        Assert.False(Component.IsAlive(image));
        Assert.False(Component.IsAlive(video));
        Assert.Null(promo.Manager.CurInterModel);
        Assert.Null(promo.Manager.CurVideoModel);
        // The action was never raised, although the manager still holds the unfinished banner
        // model checked on the next line.
        Assert.Null(banner);
        Assert.False(promo.Manager.CurBannerModel!.IsDownDone);
        Assert.Null(promo.Manager.bannerVideo!._videoPlayer!.Url);
    }

    [Fact]
    public void Two_requests_in_one_second_carry_one_stamp_and_go_out_one_after_the_other()
    {
        using var server = new PromoServer();
        server.Catalogue("-banner\nBannerApp");
        server.App(CrossPromoType.banner, "BannerApp");
        using var promo = PromoGame.Start(server.BaseAddress);

        Assert.True(promo.RunUntil(() => promo.DownloadDone));

        // Cuts each request after "?t=" (three characters) and parses the rest, keeping the order
        // in which the server received them.
        var stamps = server.Requests.Select(r => r[(r.IndexOf("?t=", StringComparison.Ordinal) + 3)..]).Select(long.Parse).ToList();
        // One request for the catalogue and three for the banner's files.
        Assert.Equal(4, stamps.Count);
        // the four went out within a second or two: each stamp is its second, never earlier than the one before
        Assert.True(stamps.Zip(stamps.Skip(1)).All(p => p.Second >= p.First && p.Second - p.First <= 1));
        Assert.Contains(stamps.Zip(stamps.Skip(1)), p => p.First == p.Second);
    }

    /// <summary>
    /// Each row holds a label for failure messages, an action that spoils one answer, and the path
    /// that the single fail line must name.
    /// </summary>
    public static TheoryData<string, Action<PromoServer>, string> BadInput => new()
    {
        { "a catalogue of 100 MB", s => s.Answer("app_list/Tenby/promote_list.txt", async c =>
            {
                // Chunked sending declares no length up front, so the client can only notice the
                // size while reading. 100 chunks of 1,048,576 bytes make 104,857,600 bytes.
                c.Response.SendChunked = true;
                var chunk = new byte[1 << 20];
                Array.Fill(chunk, (byte)'a');
                for (int i = 0; i < 100; i++) await c.Response.OutputStream.WriteAsync(chunk);
            }), "app_list/Tenby/promote_list.txt" },
        { "a catalogue that never ends", s => s.Answer("app_list/Tenby/promote_list.txt", async c =>
            {
                c.Response.SendChunked = true;
                // Seven bytes arrive about every 20 ms, so there is never a pause near the 0.5
                // second timeout; a limit on idle time alone would not end this download.
                while (true)
                {
                    await c.Response.OutputStream.WriteAsync("-inter\n"u8.ToArray());
                    await c.Response.OutputStream.FlushAsync();
                    await Task.Delay(20);
                }
            }), "app_list/Tenby/promote_list.txt" },
        { "a catalogue answered 500 with a page", s => s.Put("app_list/Tenby/promote_list.txt", "-inter\nInterApp", 500), "app_list/Tenby/promote_list.txt" },
        { "a truncated picture", s => s.Put("res/inter/InterApp/content.png", PromoServer.Picture[..40]), "res/inter/InterApp/content.png" },
        { "a picture claiming 100000 x 100000", s => s.Put("res/inter/InterApp/content.png", TestPng.Claiming(100_000, 100_000)), "res/inter/InterApp/content.png" },
        { "a picture that is not one", s => s.Put("res/inter/InterApp/content.png", "GIF89a but not really"), "res/inter/InterApp/content.png" },
        { "a link file answered 404 with a page", s => s.Put("res/inter/InterApp/app_link.txt", "a\nb", 404), "res/inter/InterApp/app_link.txt" },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void Bad_answers_show_nothing_and_log_one_line(string what, Action<PromoServer> spoil, string bad)
    {
        using var server = new PromoServer();
        server.Catalogue("-inter\nInterApp");
        server.App(CrossPromoType.inter, "InterApp");
        // Runs after the good files are in place, so the spoiled answer replaces one of them and
        // everything else stays complete.
        spoil(server);
        using var promo = PromoGame.Start(server.BaseAddress, timeoutSeconds: 0.5f);
        var image = promo.Manager.crossIntersitial;

        Assert.True(promo.RunUntil(() => promo.DownloadDone), what);
        promo.Run(0.1);

        var line = Assert.Single(promo.LogsStartingWith(Fail));
        Assert.StartsWith(Fail + server.BaseAddress + PromoServer.Bucket + bad, line);
        // The view may already be gone or merely not playing; both count as not shown.
        Assert.True(image == null || !image.IsPlaying, what);
        Assert.Null(promo.Manager.CurInterModel);
        // Slow, huge or broken answers must not hold up the frame loop, so even the slowest frame
        // has to stay under 30 ms.
        Assert.True(promo.SlowestFrame < TimeSpan.FromMilliseconds(30), $"{what}: a frame took {promo.SlowestFrame.TotalMilliseconds} ms");
        Assert.True(promo.Game.WaitForScene(SceneType.TitleScene));
    }

    /// <summary>
    /// The first two pairs contain one proper web address each, which shows that a single bad link
    /// is enough to refuse both.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd\nhttps://example.com/ios")]
    [InlineData("https://example.com/and\njavascript:alert(1)")]
    [InlineData("/usr/bin/xterm\n/usr/bin/xterm")]
    public void Links_that_are_not_web_addresses_are_refused_and_never_opened(string links)
    {
        using var server = new PromoServer();
        server.Catalogue("-inter\nInterApp");
        server.App(CrossPromoType.inter, "InterApp");
        server.Put("res/inter/InterApp/app_link.txt", links);
        using var promo = PromoGame.Start(server.BaseAddress);
        var image = promo.Manager.crossIntersitial!;

        Assert.True(promo.RunUntil(() => promo.DownloadDone));
        // Calls the press handler directly, although the view is not showing, to prove that even
        // then no address is opened.
        image.OnPressedInter();

        Assert.Single(promo.LogsStartingWith("Link Refused.., link: " + server.BaseAddress + PromoServer.Bucket + "res/inter/InterApp/app_link.txt"));
        Assert.False(image.IsPlaying);
        Assert.Empty(((HeadlessAppInfo)promo.Game.World.App).OpenedUrls);
    }

    [Fact]
    public void Odd_app_names_stay_inside_their_resource_folder()
    {
        // Holds a slash, a question mark, an equals sign, a hash, a space and a non-ASCII letter,
        // each of which would change the address if sent unescaped.
        const string odd = "../app_list/Tenby?x=1#top é";
        using var server = new PromoServer();
        server.Catalogue($"-inter\n{odd}\n-video\n..");
        server.App(CrossPromoType.inter, odd);
        using var promo = PromoGame.Start(server.BaseAddress, (_, m) => m.downVideo = true);

        Assert.True(promo.RunUntil(() => promo.DownloadDone));

        Assert.True(promo.Manager.crossIntersitial!.IsPlaying);
        // Drops the catalogue request. The odd name cannot be dropped by mistake, because its
        // slashes are escaped and the filter looks for plain ones.
        var resources = server.Requests.Where(r => !r.Contains("/app_list/Tenby/promote_list.txt")).ToList();
        Assert.Equal(3, resources.Count);
        foreach (var r in resources)
            Assert.StartsWith("/" + PromoServer.Bucket + "res/inter/..%2Fapp_list%2FTenby%3Fx%3D1%23top%20%C3%A9/", r);
        // ".." names no folder: its files are never asked for
        Assert.DoesNotContain(server.Requests, r => r.Contains("/video/"));
        Assert.False(Component.IsAlive(promo.Manager.crossVideo));
    }

    [Fact]
    public void A_server_that_never_answers_and_no_network_at_all_leave_the_game_alone()
    {
        // Port 0 lets the system pick a free port.
        var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var held = new List<Socket>();
        _ = Task.Run(async () =>
        {
            // Accepted sockets are kept in the list so they stay open without an answer. Stopping
            // the listener makes the pending accept throw, which ends this loop quietly.
            try { while (true) held.Add(await silent.AcceptSocketAsync()); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        });
        int closedPort;
        // Starts and disposes a server just to learn a port on which nothing listens any more, so
        // connecting there fails.
        using (var probe = new PromoServer()) closedPort = new Uri(probe.BaseAddress).Port;
        try
        {
            // The first address accepts and stays silent, so only the timeout ends the request;
            // the second has no listener. Both must finish within the limit of 5 and log one fail
            // line.
            foreach (var endPoint in new[] { $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/", $"http://127.0.0.1:{closedPort}/" })
            {
                using var promo = PromoGame.Start(endPoint, timeoutSeconds: 0.5f);

                Assert.True(promo.RunUntil(() => promo.DownloadDone, 5), endPoint);
                Assert.Single(promo.LogsStartingWith(Fail + endPoint + PromoServer.Bucket + "app_list/Tenby/promote_list.txt"));
                Assert.True(promo.SlowestFrame < TimeSpan.FromMilliseconds(30), $"a frame took {promo.SlowestFrame.TotalMilliseconds} ms");
            }
        }
        finally { silent.Stop(); }
    }

    [Fact]
    public void A_second_manager_says_so_and_removes_itself()
    {
        using var promo = PromoGame.Start(endPoint: null, (w, _) =>
            new GameObject(w, "another").AddComponent<NewCrossPromotionManager>());

        promo.Run(0.05);

        var what = Assert.Single(promo.LogsStartingWith("WHAT: "));
        Assert.Contains(nameof(NewCrossPromotionManager), what);
        // Inactive objects are included, so a duplicate that was only switched off would still be
        // counted and fail the test.
        Assert.Single(promo.Game.World.FindObjectsOfType<NewCrossPromotionManager>(includeInactive: true));
    }
}

/*
 * Runs the cross-promotion views inside a headless game that downloads from a loopback
 * PromoServer. A typical test fills the server for one kind of promotion, starts PromoGame against
 * it, runs frames until the view reacts, then checks the view, the opened links or the logs.
 * Downloads and decoding take real time, so conditions are awaited with RunUntil. The server is
 * declared before the game, so the game is disposed first and never outlives the store it reads
 * from.
 */
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Content.CrossPromotion;
using Tenby.Game.CrossPromotion;
using Tenby.Game.Tests.Support;

namespace Tenby.Game.Tests.CrossPromotion;

[Collection(PromoServer.CollectionName)]
public class CrossPromotionViewTests
{
    /// <summary>
    /// The catalogue holds one header and one name without a closing line break, so no empty name
    /// follows the app. The app must not be called Tenby, the game the catalogue is stored for, or
    /// it would be skipped. The caller disposes the server.
    /// </summary>
    private static PromoServer ServerWith(CrossPromoType kind, string app)
    {
        var server = new PromoServer();
        server.Catalogue($"-{kind}\n{app}");
        server.App(kind, app);
        return server;
    }

    [Fact]
    public void Tapping_the_image_or_its_play_button_opens_the_android_link_on_the_desktop_and_keeps_the_image_open()
    {
        using var server = ServerWith(CrossPromoType.inter, "InterApp");
        using var promo = PromoGame.Start(server.BaseAddress);
        var image = promo.Manager.crossIntersitial!;
        Assert.True(promo.RunUntil(() => image.IsPlaying));
        var opened = ((HeadlessAppInfo)promo.Game.World.App).OpenedUrls;

        promo.Game.Tap(TestGame.CenterOf(image._contentImage!.GameObject));
        promo.Game.Tap(CrossPromotionBuilder.PlayButtonCenter);

        Assert.Equal(new[] { "https://example.com/and/InterApp", "https://example.com/and/InterApp" }, opened);
        Assert.True(image.IsPlaying);

        // the close button closes it, and the screen below takes taps again
        promo.Game.Tap(CrossPromotionBuilder.CloseButtonCenter);
        // A few more frames let the closing take effect before the view is checked.
        promo.Run(0.05);
        Assert.False(Component.IsAlive(image));
        Assert.Null(promo.Manager.CurInterModel);
    }

    [Fact]
    public void The_full_screen_video_streams_changing_frames_into_its_picture_and_pulses_its_play_button()
    {
        using var server = ServerWith(CrossPromoType.video, "VideoApp");
        using var promo = PromoGame.Start(server.BaseAddress);
        var video = promo.Manager.crossVideo!;

        Assert.True(promo.RunUntil(() => video.IsActive()));
        var texture = Assert.IsType<Texture2D>(video._rawImage!.Texture);
        Assert.Equal((540, 960), (texture.Width, texture.Height));
        // The pixels are cloned because a texture that is refilled in place would otherwise be
        // compared with itself below.
        var first = (uint[])texture.Pixels.Clone();
        int version = texture.Version;

        // Waiting for more than five new versions shows a running stream, where a single change
        // could be just the first picture.
        Assert.True(promo.RunUntil(() => texture.Version > version + 5));
        Assert.NotEqual(first, texture.Pixels);
        Assert.True(Tweens.IsTweening(video._playButtonImage!.Transform));
        // Only the start is compared, since the number after ?t= depends on the time of the run.
        Assert.StartsWith(server.BaseAddress + PromoServer.Bucket + "res/video/VideoApp/content.mp4?t=", promo.Manager.CurVideoModel!.videoPath);

        video.OnPressedCrossVideo();
        Assert.Equal(new[] { "https://example.com/and/VideoApp" }, ((HeadlessAppInfo)promo.Game.World.App).OpenedUrls);
    }

    [Fact]
    public void Play_video_without_waiting_on_an_unprepared_stream_shows_nothing()
    {
        using var server = ServerWith(CrossPromoType.video, "VideoApp");
        // the clip arrives late, so the stream is not prepared for a while
        server.Answer("res/video/VideoApp/content.mp4", async c =>
        {
            await Task.Delay(3000);
            await c.Response.OutputStream.WriteAsync(PromoServer.Clip);
        });
        using var promo = PromoGame.Start(server.BaseAddress, (_, m) => m.downVideo = true);
        var video = promo.Manager.crossVideo!;
        // bound by the start sequence, which waits for the stream to be prepared
        Assert.True(promo.RunUntil(() => promo.DownloadDone));
        Assert.False(video.IsActive());

        // With false the call does not wait for the stream. The frames after it give a view that
        // wrongly started the chance to show itself.
        video.StartPlayVideo(false);
        promo.Run(0.3);

        Assert.False(video.IsActive());
        Assert.False(video.IsPlaying);
    }

    [Fact]
    public void Without_ffmpeg_the_video_stays_hidden_and_the_log_says_why_once()
    {
        var missing = "/nonexistent/ffmpeg-" + Guid.NewGuid().ToString("N");
        using var server = ServerWith(CrossPromoType.video, "VideoApp");
        // The path is replaced before the first frame, so the game never gets to start a real
        // ffmpeg. The random part makes the path unique, which also lets the log line be found by
        // it.
        using var promo = PromoGame.Start(server.BaseAddress, (w, _) => w.Video.FfmpegPath = missing);
        var video = promo.Manager.crossVideo!;

        Assert.True(promo.RunUntil(() => promo.DownloadDone));
        promo.Run(1.5);

        Assert.False(video.IsActive());
        Assert.False(video._videoPlayer!.IsPrepared);
        // The list is locked while it is searched, because an entry added during the enumeration
        // would make it throw.
        lock (promo.Game.Logs) Assert.Single(promo.Game.Logs, l => l.Contains(missing));
        Assert.True(promo.Game.World.Video.FfmpegMissing);
        // A failed start of the decoder must not stall the game. SlowestFrame leaves out the first
        // 120 frames, which build the title screen.
        Assert.True(promo.SlowestFrame < TimeSpan.FromMilliseconds(30), $"a frame took {promo.SlowestFrame.TotalMilliseconds} ms");
    }

    [Fact]
    public void A_video_address_ffmpeg_cannot_open_leaves_the_view_hidden()
    {
        using var server = ServerWith(CrossPromoType.video, "VideoApp");
        // The server still answers 200, so the request succeeds and it is the decoding that fails.
        server.Put("res/video/VideoApp/content.mp4", "<html>not a video</html>");
        using var promo = PromoGame.Start(server.BaseAddress);
        var video = promo.Manager.crossVideo!;

        Assert.True(promo.RunUntil(() => video._videoPlayer!.HasFailed));
        promo.Run(1.2);

        Assert.False(video.IsActive());
        Assert.Single(promo.LogsStartingWith("video: the stream could not be read"));
    }

    [Fact]
    public void The_banner_slides_in_and_a_disabled_banner_leaves_its_icon_at_rest()
    {
        using var server = ServerWith(CrossPromoType.banner, "BannerApp");
        BannerModel? model = null;
        // The handler is attached before the first frame, so the model cannot arrive unnoticed.
        using var promo = PromoGame.Start(server.BaseAddress, (_, m) => m.onDownloadDoneBannerAction += b => model = b);
        Assert.True(promo.RunUntil(() => model != null));
        var banner = promo.Game.Get<CrossBanner>();
        var icon = banner._appIcon!.Transform;

        banner.BindResources(model!);
        banner.SetPrePosition();
        Assert.Equal(new Vector3(92, 0, 0), icon.LocalPosition);
        var rest = banner.Transform.AnchoredPosition;
        banner.StartCoroutine(banner.ShowBanner());
        promo.Game.Frame();
        // One frame into the slide the banner is still near its left end at -960; 0.45 s later it
        // rests at 0. Its height must stay what it was before the slide.
        Assert.InRange(banner.Transform.AnchoredPosition.X, -960f, -800f);
        promo.Game.Advance(0.45f);
        Assert.Equal(0f, banner.Transform.AnchoredPosition.X, 1);
        Assert.Equal(rest.Y, banner.Transform.AnchoredPosition.Y, 1);
        Assert.True(promo.Game.AdvanceUntil(() => icon.LocalPosition.Y > 60, 1f));

        banner.Enabled = false;
        // The icon was caught above 60 in its hop when the banner was disabled. It has to return
        // to 0 with its tween gone, not freeze in mid-air.
        promo.Game.Advance(7f);

        Assert.Equal(0f, icon.LocalPosition.Y);
        Assert.False(Tweens.IsTweening(icon));

        banner.OnPressedCrossBanner();
        Assert.Equal(new[] { "https://example.com/and/BannerApp" }, ((HeadlessAppInfo)promo.Game.World.App).OpenedUrls);
    }

    [Fact]
    public void A_view_bound_to_an_incomplete_model_closes_itself()
    {
        using var promo = PromoGame.Start(endPoint: null);
        var image = promo.Manager.crossIntersitial!;
        var video = promo.Manager.crossVideo!;

        // This model has both links but no picture, and the video below gets no model at all.
        // Either way the view destroys itself and the manager's reference to it ends up null.
        image.BindResources(new InterModel { andLink = "https://a/and", iosLink = "https://a/ios" }, showImmediately: true);
        video.BindResources(null, videoShowNow: true);
        promo.Run(0.05);

        Assert.False(Component.IsAlive(image));
        Assert.False(Component.IsAlive(video));
        Assert.Null(promo.Manager.crossIntersitial);
        Assert.Null(promo.Manager.crossVideo);
    }
}

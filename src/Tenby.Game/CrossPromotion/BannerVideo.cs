/*
 * Plugs a model into the playback of CrossVideoBase: BindResources stores it and prepares the
 * stream, and the inherited sequence runs only when that model is complete.
 */
namespace Tenby.Game.CrossPromotion;

/// <summary>The small video banner. It is hidden or shown, never destroyed.</summary>
public sealed class BannerVideo : CrossVideoBase
{
    private BannerVideoModel? _model;

    public bool IsCanShow => _model is { IsDownDone: true };
    protected override bool CanShow => IsCanShow;

    public void BindResources(BannerVideoModel bannerVideoModel, bool videoShowNow)
    {
        SetCanavsGroup(false);
        _model = bannerVideoModel;
        Prepare(bannerVideoModel.videoPath);
        if (videoShowNow) StartPlayVideo(true);
    }

    public void HideAndPauseVideo()
    {
        // Stopped first, as a sequence still waiting would show the view once the stream is
        // prepared.
        StopPlayVideo();
        SetCanavsGroup(false);
        _videoPlayer?.Pause();
    }

    public void OnPressedBannerVideo()
    {
        if (_model is { IsDownDone: true } m) NewCrossPromotionUtil.OpenStoreLink(World.App, m.andLink, m.iosLink);
    }
}

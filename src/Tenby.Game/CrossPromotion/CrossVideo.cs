/*
 * Adds a play button, a close button and an end of life to the playback of CrossVideoBase.
 * BindResources hides the view and prepares the stream of a complete model; the inherited sequence
 * shows it later and calls OnShown, which starts the pulse. Closing pauses the player, then
 * Release stops the sequence, informs the manager and destroys the GameObject.
 */
using Tenby.Engine;

namespace Tenby.Game.CrossPromotion;

/// <summary>The full-screen video promotion: the streamed clip with a pulsing play button and a close button.</summary>
public sealed class CrossVideo : CrossVideoBase
{
    // authored
    public Image? _closeImage;
    public Image? _playButtonImage;
    public NewCrossPromotionManager? manager;

    private VideoModel? _model;

    public bool IsCanShow => _model is { IsDownDone: true };
    protected override bool CanShow => IsCanShow;
    public bool IsPlaying => _videoPlayer != null && _videoPlayer.IsPlaying;

    /// <summary>The view is visible.</summary>
    public bool IsActive() => _group != null && _group.Alpha > 0f;

    public void BindResources(VideoModel? videoModel, bool videoShowNow)
    {
        if (videoModel is not { IsDownDone: true })
        {
            OnPressedCloseButton();
            return;
        }
        // Alpha 0 also makes IsActive false, so the back key ignores the video until it is shown.
        SetCanavsGroup(false);
        _model = videoModel;
        Prepare(videoModel.videoPath);
        _closeImage!.Sprite = NewCrossPromotionUtil.GetBtnCloseSprite(World);
        _playButtonImage!.Sprite = videoModel.btn_play;
        if (videoShowNow) StartPlayVideo(true);
    }

    protected override void OnShown()
    {
        if (_playButtonImage != null) NewCrossPromotionUtil.PulsePlayButton(_playButtonImage.Transform);
    }

    public void OnPressedCrossVideo()
    {
        if (_model is { IsDownDone: true } m) NewCrossPromotionUtil.OpenStoreLink(World.App, m.andLink, m.iosLink);
    }

    public void OnPressedCloseButton()
    {
        if (_playButtonImage != null) Tweens.Kill(_playButtonImage.Transform);
        _videoPlayer?.Pause();
        Release();
    }

    public override void Release()
    {
        base.Release();
        if (IsDestroyed) return;
        // Ends a sequence that may still be waiting for the stream, so it cannot show the view
        // again.
        StopPlayVideo();
        SetCanavsGroup(false);
        manager?.ReleaseAssets(CrossPromoType.video);
        _model = null;
        World.Destroy(GameObject);
    }
}

/*
 * Carries one image promotion from binding to destruction. BindResources takes a complete model
 * and fills the pictures, ShowIntersitial activates the view, and closing ends in Release, which
 * destroys the GameObject. An incomplete or null model closes the view instead of binding it. The
 * manager's back key handling reads IsPlaying to decide whether there is something to close.
 */
using Tenby.Engine;
using Tenby.Game.Base;

namespace Tenby.Game.CrossPromotion;

/// <summary>The full-screen image promotion: the picture with a pulsing play button and a close button.</summary>
public sealed class CrossIntersitial : NuvObject
{
    // authored
    public Image? _closeImage;
    public Image? _contentImage;
    public Image? _playButtonImage;
    public Transform? _playButtonTrs;
    public NewCrossPromotionManager? manager;

    private InterModel? _interModel;

    /// <summary>The image is on screen.</summary>
    public bool IsPlaying { get; private set; }

    public bool IsCanShow => _interModel is { IsDownDone: true };

    public void BindResources(InterModel? curInterModel, bool showImmediately)
    {
        if (curInterModel is not { IsDownDone: true })
        {
            OnPressedCloseButton();
            return;
        }
        _interModel = curInterModel;
        IsPlaying = false;
        NewCrossPromotionUtil.AttachAndSetNative(_closeImage!, NewCrossPromotionUtil.GetBtnCloseSprite(World));
        NewCrossPromotionUtil.AttachAndSetNative(_contentImage!, curInterModel.content);
        NewCrossPromotionUtil.FitInside(_contentImage!.Transform, CanvasScaler.DefaultReference);
        NewCrossPromotionUtil.AttachAndSetNative(_playButtonImage!, curInterModel.btn_play);
        if (showImmediately) ShowIntersitial();
    }

    public void ShowIntersitial()
    {
        if (!IsCanShow) return;
        IsPlaying = true;
        GameObject.SetActive(true);
        if (_playButtonTrs != null) NewCrossPromotionUtil.PulsePlayButton(_playButtonTrs);
    }

    public void OnPressedInter()
    {
        if (_interModel is { IsDownDone: true } m) NewCrossPromotionUtil.OpenStoreLink(World.App, m.andLink, m.iosLink);
    }

    public void OnPressedCloseButton()
    {
        // Ends the pulse that ShowIntersitial started on this transform before its object goes
        // away.
        if (_playButtonTrs != null) Tweens.Kill(_playButtonTrs);
        GameObject.SetActive(false);
        Release();
    }

    public override void Release()
    {
        base.Release();
        IsPlaying = false;
        // Past this point only a live view goes on, so a destroyed one does not call the manager
        // or Destroy again.
        if (IsDestroyed) return;
        // The manager drops its reference and model, so its later show and back key calls skip
        // this view.
        manager?.ReleaseAssets(CrossPromoType.inter);
        _interModel = null;
        World.Destroy(GameObject);
    }
}

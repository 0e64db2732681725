/*
 * Runs a sliding banner through three calls: BindResources fills both pictures, SetPrePosition
 * activates the object and restores its remembered place, and ShowBanner slides it in, then leaves
 * PlayAppIconAni looping on its own coroutine. ShowBanner ends at once while no model is bound. A
 * press opens the store only for a complete model.
 */
using System.Collections;
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Base;

namespace Tenby.Game.CrossPromotion;

/// <summary>The sliding banner: its background slides in from the left, then the app's icon hops every few seconds.</summary>
public class CrossBanner : NuvObject
{
    // authored
    public Image? _bannerBg;
    public Image? _appIcon;

    private BannerModel? _model;
    private Transform? _rectTrs;
    private Coroutine? _iconAni;
    private Vector2? _oriAnchoredPos;
    private readonly WaitForSeconds _iconPause = new(5f);

    private bool IsCanShow => _model is { IsDownDone: true };

    public void BindResources(BannerModel model)
    {
        _rectTrs = Transform;
        _model = model;
        NewCrossPromotionUtil.AttachAndSetNative(_bannerBg!, model.bannerBg);
        NewCrossPromotionUtil.AttachAndSetNative(_appIcon!, model.appIcon);
    }

    public void SetPrePosition()
    {
        GameObject.SetActive(true);
        _rectTrs ??= Transform;
        // Recorded on the first call only, so later calls restore that same place after ShowBanner
        // has moved the banner.
        _oriAnchoredPos ??= _rectTrs.AnchoredPosition;
        _rectTrs.AnchoredPosition = _oriAnchoredPos.Value;
        if (_appIcon != null) _appIcon.Transform.LocalPosition = new Vector3(92, 0, 0);
    }

    public virtual IEnumerator ShowBanner()
    {
        if (_model == null) yield break;
        _rectTrs ??= Transform;
        _rectTrs.AnchoredPosition = new Vector2(-960, _rectTrs.AnchoredPosition.Y);
        yield return _rectTrs.TweenAnchorPosX(0, 0.4f);
        // Replaces a hop loop left from an earlier call, so two never move the icon together.
        _iconAni = RestartCo(_iconAni, PlayAppIconAni());
        yield return null;
    }

    public IEnumerator PlayAppIconAni()
    {
        var icon = _appIcon!.Transform;
        while (true)
        {
            // Checked once per round, roughly every 6 seconds (0.3 + 0.7 + 5); when disabled, the
            // icon is set down at Y 0.
            if (!Enabled)
            {
                var p = icon.LocalPosition;
                icon.LocalPosition = new Vector3(p.X, 0, p.Z);
                yield break;
            }
            yield return icon.TweenLocalMoveY(110, 0.3f);
            yield return icon.TweenLocalMoveY(0, 0.7f).SetEase(Ease.OutBounce, 2);
            yield return _iconPause;
        }
    }

    public void OnPressedCrossBanner()
    {
        if (IsCanShow) NewCrossPromotionUtil.OpenStoreLink(World.App, _model!.andLink, _model.iosLink);
    }
}

/*
 * Shows an earned amount as a toast that slides up from startY to middleY, waits, then hides while
 * moving on to endY. PreInit sets the three heights and Init hides the toast, so both come before
 * the first showing. The star overload only fills in the goods type, and the other one does the
 * work as a coroutine that the caller runs.
 */
using System.Collections;
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Base;
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Util;

namespace Tenby.Game.Ui;

public enum GoodsType
{
    Star = 0,
    Coin = 1,
}

/// <summary>The "+N" star toast that rises over the board when a clear earns stars.</summary>
public sealed class GoodsToast : CanvasRootObject, IGoodsToastView
{
    private static readonly Vector3 Punch = new(0.3f, 0.3f, 0.3f);

    // authored
    public Image? goodsIconImage;
    public Text? costText;

    public float startY, middleY, endY;

    public override void PreInit()
    {
        base.PreInit();
        startY = 350;
        middleY = 450;
        endY = 650;
    }

    public override void Init()
    {
        base.Init();
        SetActiveCanvasGroup(false, 0);
    }

    public void InitGoodsToast() => Init();

    /// <summary>The stars a clear earned.</summary>
    public IEnumerator ShowGoodsToast(int starCount) => ShowGoodsToast(GoodsType.Star, starCount);

    public IEnumerator ShowGoodsToast(GoodsType goodsType, int cost)
    {
        var t = Transform;
        Tweens.Kill(t);
        t.LocalScale = Vector3.One;
        t.LocalPosition = new Vector3(0, startY, 0);
        if (costText != null) costText.Value = "+" + cost;
        SetActiveCanvasGroup(true, 0.2f);
        // Not awaited: it begins when the 0.2 s fade-in ends and runs on until 0.7 s, past the end
        // of the 0.3 s slide.
        t.PunchScale(Punch, 0.5f, 2, 0f).SetDelay(0.2f);
        SoundManager.Instance.PlayEffect(EffectSound.GetStar);
        yield return t.TweenLocalMoveY(middleY, 0.3f).SetEase(Ease.OutBack);
        yield return new WaitForSeconds(1.2f);
        SetActiveCanvasGroup(false, 0.3f);
        yield return t.TweenLocalMoveY(endY, 0.4f);
    }
}

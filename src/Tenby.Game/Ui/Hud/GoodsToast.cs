/*
 * Raises a "+N" toast in two moves, with a pause of 1.2 seconds between them, and fades it out on
 * the second. PreInit fixes the heights and builds the tweens, and Init hides the toast.
 * ShowGoodsToast stores the amount and returns the kept routine; ShowLoop then resets the
 * transform, writes the text and replays the tweens.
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

    /// <summary>
    /// Local heights of the path: 350 up to 450 for the hold, then on to 650. PreInit writes them,
    /// so values set earlier do not last.
    /// </summary>
    public float startY, middleY, endY;

    private readonly WaitForSeconds _hold = new(1.2f);
    // the showing and its tweens, replayed each time; only the toast holds them
    private KeptRoutine? _show;
    private int _showingCost;
    private Tween? _punch, _rise, _leave;

    public override void PreInit()
    {
        base.PreInit();
        // The heights come before the tweens, which take middleY and endY as their targets when
        // they are built.
        startY = 350;
        middleY = 450;
        endY = 650;
        _show ??= new KeptRoutine(this, ShowLoop);
        var t = Transform;
        _punch ??= t.PunchScale(Punch, 0.5f, 2, 0f).SetDelay(0.2f).AtRest();
        _rise ??= t.TweenLocalMoveY(middleY, 0.3f).SetEase(Ease.OutBack).AtRest();
        _leave ??= t.TweenLocalMoveY(endY, 0.4f).AtRest();
        PrepareFade();
    }

    public override void Init()
    {
        base.Init();
        SetActiveCanvasGroup(false, 0);
    }

    public void InitGoodsToast() => Init();

    /// <summary>The stars a clear earned.</summary>
    public IEnumerator ShowGoodsToast(int starCount) => ShowGoodsToast(GoodsType.Star, starCount);

    /// <summary>The showing of the toast, for a sequence to run.</summary>
    public IEnumerator ShowGoodsToast(GoodsType goodsType, int cost)
    {
        _showingCost = cost;
        return (_show ??= new KeptRoutine(this, ShowLoop)).Run();
    }

    private IEnumerator ShowLoop()
    {
        while (true)
        {
            var t = Transform;
            // Stops whatever still moves the toast, or it would pull it away from the start
            // position set next.
            Tweens.Kill(t);
            t.LocalScale = Vector3.One;
            t.LocalPosition = new Vector3(0, startY, 0);
            if (costText != null)
            {
                Span<char> text = stackalloc char[16];
                text[0] = '+';
                // Digits go in after the plus sign, so the slice is one longer than their count:
                // 25 gives n = 2 and the first three characters, "+25".
                costText.SetChars(_showingCost.TryFormat(text[1..], out int n) ? text[..(n + 1)] : "+" + _showingCost);
            }
            SetActiveCanvasGroup(true, 0.2f);
            (_punch ??= t.PunchScale(Punch, 0.5f, 2, 0f).SetDelay(0.2f).AtRest()).Replay();
            SoundManager.Instance.PlayEffect(EffectSound.GetStar);
            // The punch is not waited for: it starts 0.2 seconds in and ends at 0.7, well inside
            // the hold that follows this rise.
            yield return (_rise ??= t.TweenLocalMoveY(middleY, 0.3f).SetEase(Ease.OutBack).AtRest()).Replay(middleY);
            yield return _hold;
            SetActiveCanvasGroup(false, 0.3f);
            // The fade takes 0.3 seconds and the move 0.4, so the toast is out of sight before it
            // stops.
            yield return (_leave ??= t.TweenLocalMoveY(endY, 0.4f).AtRest()).Replay(endY);
            yield return KeptRoutine.EndOfRun;
        }
    }
}

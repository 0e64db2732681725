/*
 * Runs the button that swaps a piece for coins, moving between an idle shake, a glow during the
 * end countdown, and a selection. InitChangeItem sets the enabled look from the uses left.
 * StartItemUsing stops the button's effects and makes the offered pieces pulse; the selection then
 * ends through OnClickedShape, which spends a use and coins, or OnCancelUsingItem, which spends
 * neither. Shake and glow share the icon's transform, so code that starts one first ends the
 * other.
 */
using System.Collections;
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Base;
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Save;
using Tenby.Game.Sdb;
using Tenby.Game.Tutorial;
using Tenby.Game.Util;

namespace Tenby.Game.Ui;

public enum ItemType
{
    None = 0,
    ChangeShape = 1,
}

/// <summary>
/// The item button that swaps a piece in a slot for one that fits, for coins. Runs the button's look (enabled or
/// grey, an idle wiggle, a glow while the end countdown offers it), the selection in which the player taps the
/// piece to replace, and the bookkeeping of a use.
/// </summary>
public sealed class ChangeItem : NuvObject, ShapeItemInterface
{
    public static readonly Color EnableColor = GameUtil.HexToColor("35AAA1");
    public static readonly Color DisableColor = GameUtil.HexToColor("BFBFBF");

    // authored
    public Button? button;
    public IEndCounterView? endCounter;
    public Graphic[] costAreaGraphics = Array.Empty<Graphic>();
    public Text? costText;
    public Image? image;
    public Sprite? commonCircle;
    public Sprite? itemEnableCircle;
    public ParticleSystem? eff_circleParticle;
    public Image? eff_fade;
    public Transform? iconTrs;
    public ItemTutorial? itemTutorial;
    public InfoToast? infoToast;

    /// <summary>
    /// Non-null only during a selection, so it serves as both the list of pieces on offer and the
    /// state behind IsSelecting.
    /// </summary>
    public Shape[]? shapes;
    /// <summary>
    /// The glow coroutine runs for as long as this is true, so it must be set before that coroutine
    /// starts.
    /// </summary>
    public bool isEffecting;
    public Coroutine? impactIconRoutine;
    public UserInfo? userInfo_Cache;
    public CommonSetting? commonSetting;

    public bool curEnable { get; private set; }
    /// <summary>True while the player is choosing the piece to change.</summary>
    public bool IsSelecting => shapes != null;

    private bool IsCounting => InGameData.Instance.isCounting;

    public override void PreInit()
    {
        base.PreInit();
        itemTutorial?.PreInit();
        userInfo_Cache = GameDataManager2.userInfo_Cache;
        commonSetting ??= SdbInstance<CommonSetting>.Get();
        if (costText != null) costText.Value = Cost.ToString();
    }

    /// <summary>
    /// Without settings the cost falls back to 0, and so does the price shown.
    /// </summary>
    private int Cost => commonSetting?.changeItemCost ?? 0;

    public void InitChangeItem(int leftCount)
    {
        Init();
        userInfo_Cache = GameDataManager2.userInfo_Cache;
        itemTutorial?.Init();
        SetEnableButton(leftCount > 0);
        eff_circleParticle?.Stop(true);
    }

    public void SetEnableButton(bool isOn)
    {
        curEnable = isOn;
        var c = isOn ? EnableColor : DisableColor;
        for (int i = 0; i < costAreaGraphics.Length; i++)
            if (costAreaGraphics[i] != null) costAreaGraphics[i].Color = c;
        if (image != null)
        {
            image.Sprite = isOn ? itemEnableCircle : commonCircle;
            image.Color = c;
        }
        if (isOn) StartImpactIconCo();
        else StopImpactIconCo();
    }

    public void StartImpactIconCo()
    {
        // A disabled button gets no shake, so callers such as BottomArea.OnReviveBoard need not
        // check the uses left.
        if (curEnable) impactIconRoutine = RestartCo(impactIconRoutine, PlayImactIconRoutine());
    }

    public void StopImpactIconCo()
    {
        // With no shake running the rotation is left alone, since the glow may be driving it.
        if (impactIconRoutine == null) return;
        StopCoroutine(impactIconRoutine);
        impactIconRoutine = null;
        if (iconTrs == null) return;
        Tweens.Kill(iconTrs);
        iconTrs.LocalRotation = 0;
    }

    // Now and then the icon gives a little shake, while uses are left. The wait and the shake are counted per
    // frame, so steady play creates nothing.
    private IEnumerator PlayImactIconRoutine()
    {
        while (true)
        {
            float wait = RandomValue.Range(5f, 10f);
            while (wait > 0f)
            {
                yield return null;
                wait -= Time.DeltaTime;
            }
            float t = 0f;
            while (t < WiggleLength)
            {
                if (iconTrs != null) iconTrs.LocalRotation = WiggleRotation(t);
                yield return null;
                t += Time.DeltaTime;
            }
            if (iconTrs != null) iconTrs.LocalRotation = 0f;
            yield return null;
        }
    }

    // One shake: a turn to -15 degrees in 0.05 s, three swings of 0.1 s between -15 and 15, back to 0 in 0.05 s.
    private const float WiggleLength = 0.4f;

    /// <summary>
    /// Gives the angle from the time alone, so no tween is needed. At t = 0.175, k is 1.25, leg is
    /// 1 and f is 0.25, which gives 15 - 7.5 = 7.5 degrees. Even legs swing up and odd ones down,
    /// so each begins where the last ended.
    /// </summary>
    private static float WiggleRotation(float t)
    {
        if (t < 0.05f) return -15f * (t / 0.05f);
        if (t < 0.35f)
        {
            float k = (t - 0.05f) / 0.1f;
            // Rounding can bring k to 3 just before 0.35 s; the cap keeps that moment in the last
            // swing.
            int leg = Math.Min(2, (int)k);
            float f = k - leg;
            return leg % 2 == 0 ? -15f + 30f * f : 15f - 30f * f;
        }
        if (t < WiggleLength) return 15f * (1f - (t - 0.35f) / 0.05f);
        return 0f;
    }

    /// <summary>
    /// Turns the glow on or off. Switching off also returns the icon to its plain pose, which is
    /// why StartItemUsing and Release call it even when no glow is running.
    /// </summary>
    public void SetEffectButton(bool isOn)
    {
        isEffecting = isOn;
        if (isOn)
        {
            StartCoroutine(ChangeItemEffectRoutine());
            // The pointing finger appears only for a first use during the countdown.
            if (IsFirstUse && IsCounting && itemTutorial != null)
            {
                var p = Transform.LocalPosition;
                itemTutorial.PlayChangeButtonPoint(new Vector2(p.X, p.Y));
            }
            return;
        }
        // This ends the idle shake as well as the glow, so its handle is cleared too. A caller
        // that wants the shake back has to start it again.
        StopAllCoroutines();
        impactIconRoutine = null;
        eff_circleParticle?.Stop(true);
        if (eff_fade != null)
        {
            Tweens.Kill(eff_fade, true);
            Tweens.Kill(eff_fade.Transform, true);
            eff_fade.TweenFade(0f, 0.2f);
            eff_fade.Transform.LocalScale = Vector3.One;
        }
        if (iconTrs != null)
        {
            Tweens.Kill(iconTrs, true);
            iconTrs.LocalScale = Vector3.One;
            iconTrs.LocalRotation = 0;
        }
        itemTutorial?.StopTutoFinger();
    }

    // The glow while the countdown offers the item.
    private IEnumerator ChangeItemEffectRoutine()
    {
        if (eff_fade != null)
        {
            eff_fade.TweenFade(1f, 0.2f);
            // Loops without end; SetEffectButton(false) is what kills it.
            eff_fade.Transform.TweenScale(0.8f, 0.6f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
        }
        eff_circleParticle?.Play();
        // the icon's shake is worked out each frame, so the glow creates nothing while it lasts
        float t = 0;
        while (isEffecting)
        {
            if (iconTrs != null)
            {
                iconTrs.LocalRotation = GlowRotation(t);
                float s = GlowScale(t);
                iconTrs.LocalScale = new Vector3(s, s, 1f);
            }
            yield return null;
            t += Time.DeltaTime;
            // Subtracting the cycle instead of setting 0 keeps the time left over: 1.41 s goes on
            // at 0.01 s, so the rhythm does not drift.
            if (t >= GlowCycle) t -= GlowCycle;
        }
    }

    // One glow cycle: a turn to -20 degrees, three swings between -20 and 20, back to 0, then a wait; the icon
    // grows to 1.1 over the first 0.2 s and settles back with a bounce once the swings are over.
    private const float GlowCycle = 1.4f;

    /// <summary>
    /// Same shape as WiggleRotation with 20 degrees. At t = 0.075, k is 0.25 on leg 0, which gives
    /// -20 + 10 = -10 degrees. From 0.4 s to the end of the cycle the icon stays upright.
    /// </summary>
    private static float GlowRotation(float t)
    {
        if (t < 0.05f) return -20f * (t / 0.05f);
        if (t < 0.35f)
        {
            float k = (t - 0.05f) / 0.1f;
            int leg = Math.Min(2, (int)k);
            float f = k - leg;
            return leg % 2 == 0 ? -20f + 40f * f : 20f - 40f * f;
        }
        if (t < 0.4f) return 20f * (1f - (t - 0.35f) / 0.05f);
        return 0f;
    }

    private static float GlowScale(float t)
    {
        if (t < 0.4f) return 1f + 0.1f * Easing.Evaluate(Ease.OutQuad, t / 0.2f);
        // Starts at 1.1 and reaches 1 at 0.9 s, so it meets the resting scale below without a
        // jump.
        if (t < 0.9f) return 1.1f - 0.1f * Easing.Evaluate(Ease.OutBack, (t - 0.4f) / 0.5f, 10f);
        return 1f;
    }

    public bool IsCanItemUse() => InGameData.Instance.CurChangeCount > 0;

    /// <summary>
    /// Missing user data counts as not a first use, so no tutorial finger is shown.
    /// </summary>
    private bool IsFirstUse => userInfo_Cache?.isItemUseFirst?.val ?? false;

    // ---- selection ----

    public void StartItemUsing(Shape[] shapes)
    {
        StopImpactIconCo();
        SetEffectButton(false);
        this.shapes = shapes;
        for (int i = 0; i < shapes.Length; i++)
        {
            var t = shapes[i].Transform;
            // A tween still running on the piece is finished first, so the pulse does not start
            // from a half-way scale.
            Tweens.Complete(t);
            t.TweenScale(0.75f, 0.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
        if (IsFirstUse && IsCounting && shapes.Length > 0 && itemTutorial != null)
        {
            var p = shapes[0].Transform.LocalPosition;
            itemTutorial.PlayChangeShapePoint(new Vector2(p.X + 130, p.Y));
        }
    }

    public void OnClickedShape(Shape shape)
    {
        // Taps outside a selection, or on a piece that was not offered, spend nothing.
        if (shapes == null || Array.IndexOf(shapes, shape) < 0) return;
        SoundManager.Instance.PlayEffect(EffectSound.ShapeChange);

        var data = InGameData.Instance;
        data.CurChangeCount = Math.Max(0, data.CurChangeCount - 1);
        data.OnNotifyChangedChangeCount();
        // Using the item during the end countdown lifts the pending end: the state goes back to
        // None and isCounted is set.
        if (data.isCounting)
        {
            data.isCounted = true;
            data.gameEndState = GameEndState.None;
        }

        // Comes before the destroy callback, so the piece handed over has no item callbacks or
        // pulse left, and another tap finds no selection.
        ReleaseItemUse();
        if (endCounter != null && endCounter.IsPlaying) endCounter.StopCounter();

        shape.OnDestoryShape?.Invoke(shape, true);
        SetEnableButton(data.CurChangeCount > 0);
        if (infoToast != null && infoToast.isShowing) infoToast.SkipToast();

        var user = userInfo_Cache;
        if (user == null) return;
        if (user.isItemUseFirst.val)
        {
            user.isItemUseFirst.val = false;
            itemTutorial?.StopTutoFinger();
        }
        // Cannot go below zero: 30 coins at a cost of 50 leave 0. The first-use flag cleared above
        // is stored by the same save.
        user.coin.val = Math.Max(0, user.coin.val - Cost);
        GameDataManager2.Instance.SaveCache(DataType.UserInfo);
        GameSceneManager.Instance.GetCurrSceneCoinArea()?.ChangeGoodsValue(user.coin.val, GoodsChangeType.CountUp, 0.5f);
    }

    public void OnCancelUsingItem()
    {
        if (shapes == null) return;
        ReleaseItemUse();
        // The button returns to the effect that fits the moment: the glow while the countdown is
        // on, otherwise the idle shake.
        if (IsCounting) SetEffectButton(true);
        else StartImpactIconCo();
        var user = userInfo_Cache;
        if (user != null && user.isItemUseFirst.val && IsCounting)
        {
            // Cancelling during the countdown also uses up the first-use hint, and saving the flag
            // keeps it from coming back.
            user.isItemUseFirst.val = false;
            GameDataManager2.Instance.SaveCache(DataType.UserInfo);
            itemTutorial?.StopTutoFinger();
        }
    }

    // The pieces leave item mode and stop pulsing; they no longer answer to the item.
    private void ReleaseItemUse()
    {
        var list = shapes;
        // Cleared before the pieces are touched, so IsSelecting is already false and a repeated
        // call returns at once.
        shapes = null;
        if (list == null) return;
        for (int i = 0; i < list.Length; i++)
        {
            var s = list[i];
            s.isUsingItem = false;
            s.OnClickedShape = null;
            s.OnCancelItemUse = null;
            Tweens.Kill(s.Transform);
            s.Transform.LocalScale = Vector3.One;
        }
    }

    public void OnGameEnd()
    {
        StopImpactIconCo();
        // With this false, StartImpactIconCo does nothing until SetEnableButton turns the button
        // on again.
        curEnable = false;
    }

    public override void Release()
    {
        base.Release();
        StopImpactIconCo();
        SetEffectButton(false);
        ReleaseItemUse();
    }
}

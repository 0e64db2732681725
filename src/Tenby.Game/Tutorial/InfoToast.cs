/*
 * Plays a localized message as a coroutine: ShowInfoToast picks text, place and duration from the
 * type, then hands over to ShowToast, which fades the group in, waits and calls HideToast.
 * SkipToast only raises the inherited isSkip flag, so the hiding is still done by the waiting
 * routine. Init leaves the toast hidden until one is shown.
 */
using System.Collections;
using System.Numerics;
using Tenby.Engine;
using Tenby.Platform.Localization;
using Tenby.Game.Base;

namespace Tenby.Game.Tutorial;

public enum InfoToastType
{
    EmptyItem = 0,
    ItemTutorial = 1,
    /// <summary>Too few coins for the item while no shop can be opened.</summary>
    LackCoin = 2,
}

/// <summary>A short localized message that pops up, stays for a while (or until skipped) and fades out.</summary>
public sealed class InfoToast : CanvasRootObject
{
    public const string FontTerm = "ExtraBoldText";

    // authored
    public Text? descText;

    public bool isShowing;
    /// <summary>The localization key of the message shown, and its font term.</summary>
    public string term = "";
    public string secondaryTerm = "";

    public override void Init()
    {
        base.Init();
        SetActiveCanvasGroup(false, 0);
        isShowing = false;
    }

    public static string KeyOf(InfoToastType type) => type switch
    {
        InfoToastType.EmptyItem => "itemlackDesc",
        InfoToastType.ItemTutorial => "tutorial_change",
        InfoToastType.LackCoin => "lackCoinDesc",
        _ => "",
    };

    public static Vector2 PositionOf(InfoToastType type) =>
        type == InfoToastType.ItemTutorial ? new Vector2(0, -190) : new Vector2(0, 100);

    public static float LifeTimeOf(InfoToastType type) => type == InfoToastType.ItemTutorial ? 5f : 2f;

    /// <summary>
    /// LackCoin, for example, is placed at (0, 100) and stays 2 seconds, ItemTutorial at (0, -190)
    /// for 5. Nothing happens until a coroutine runs the iterator.
    /// </summary>
    public IEnumerator ShowInfoToast(InfoToastType infoToastType)
    {
        SetTerm(KeyOf(infoToastType), FontTerm);
        var p = PositionOf(infoToastType);
        Transform.LocalPosition = new Vector3(p.X, p.Y, 0);
        yield return ShowToast(LifeTimeOf(infoToastType));
        yield return null;
    }

    public IEnumerator ShowToast(float lifeTime)
    {
        Tweens.Kill(Transform, true);
        SetActiveCanvasGroup(true, 0.2f);
        isShowing = true;
        // A punch cut short could leave another scale behind; the new one has to start from full
        // size.
        Transform.LocalScale = Vector3.One;
        Transform.PunchScale(new Vector3(0.2f, 0.2f, 0.2f), 0.2f, 2, 0f);
        yield return WaitFor(lifeTime, 0);
        HideToast();
    }

    public void HideToast()
    {
        SetActiveCanvasGroup(false, 0.3f);
        // Turns false as the 0.3 second fade begins, not once the toast is invisible.
        isShowing = false;
    }

    public void SkipToast()
    {
        Log.Info("SKIP TOAST");
        isSkip = true;
    }

    private void SetTerm(string key, string fontTerm)
    {
        term = key;
        secondaryTerm = fontTerm;
        if (descText != null) descText.Value = LocalizationManager.Current.GetTerm(key);
    }
}

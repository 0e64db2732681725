/*
 * Pops a word over the board through one label, used both for congratulations and for earned
 * stars. The two public Show methods only choose text and colour, then return the coroutine made
 * by the private Show, which scales the label in, holds it and fades it out. PreInit and
 * InitGoodsToast leave the label hidden.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tenby.Engine;

namespace Tenby.Game;

/// <summary>
/// A word that pops over the board after a clear: the congratulation, or the stars earned.
/// </summary>
public sealed class InGameToast : NuvObject, ICongTextView, IGoodsToastView
{
    public const float PopSeconds = 0.25f;
    public const float HoldSeconds = 0.6f;
    public const float FadeSeconds = 0.3f;
    private static readonly WaitForSeconds Hold = new(HoldSeconds);

    private static readonly string[] Common = { "GREAT!", "NICE!", "AMAZING!", "SUPER!" };

    // authored
    public Text? label;
    public Color congColor = Color.White;
    public Color bestColor = Color.White;
    public Color starColor = Color.White;

    public override void PreInit()
    {
        base.PreInit();
        label?.GameObject.SetActive(false);
    }

    public void InitGoodsToast()
    {
        if (label == null) return;
        Tweens.Kill(label.Transform);
        Tweens.Kill(label);
        label.GameObject.SetActive(false);
    }

    public IEnumerator ShowCongText(CongTextType type)
    {
        // The upper bound is exclusive, so the index always lies inside Common.
        var text = type == CongTextType.HighScore ? "NEW BEST!" : Common[RandomValue.Range(0, Common.Length)];
        return Show(text, type == CongTextType.HighScore ? bestColor : congColor);
    }

    public IEnumerator ShowGoodsToast(int starCount) =>
        Show("+" + starCount.ToString(CultureInfo.InvariantCulture) + (starCount == 1 ? " STAR" : " STARS"), starColor);

    private IEnumerator Show(string text, Color color)
    {
        if (label == null) yield break;
        var t = label.Transform;
        // Both kinds of toast share the label, so a new one first ends the tweens of the one
        // before.
        Tweens.Kill(t);
        Tweens.Kill(label);
        label.Value = text;
        // Setting the whole colour also undoes the zero alpha left by the last fade.
        label.Color = color;
        label.GameObject.SetActive(true);
        t.LocalScale = new Vector3(0.3f, 0.3f, 1f);
        // A full showing takes 0.25 + 0.6 + 0.3 = 1.15 s.
        yield return t.TweenScale(Vector3.One, PopSeconds).SetEase(Ease.OutBack);
        yield return Hold;
        yield return label.TweenFade(0f, FadeSeconds);
        label.GameObject.SetActive(false);
    }
}

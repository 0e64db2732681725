/*
 * Shows one character portrait in a selected or unselected look and plays the purchase animation
 * on it. CharacterScrollView creates the cells, fills them through SetPortrait and flips them with
 * SelectedCell as the strip moves. Selection scales the cell's own transform, while FireEffect, a
 * coroutine the scroll view starts, works on the portrait image's transform.
 */
using System.Collections;
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Base;

namespace Tenby.Game.Ui;

/// <summary>One portrait of the character shop's strip: full size and opaque while selected, small and faded otherwise.</summary>
public sealed class CharacterPortraitCell : NuvObject
{
    public const float SelectedScale = 1f;
    public const float UnselectedScale = 0.6f;
    public const float UnselectedAlpha = 0.7f;

    // authored
    public Sprite?[] bgSprs = new Sprite?[2];
    public Image? bgImage;
    public Image? sourceImage;
    public Color bgSelectColor = Color.White;

    public readonly Color alphaWhite = new(1, 1, 1, 0.7f);

    public bool IsSelected { get; private set; }

    public void InitCharacterCell()
    {
        Init();
        SelectedCell(false, 0.4f);
    }

    public void SetPortrait(Sprite? sprite)
    {
        if (sourceImage == null) return;
        sourceImage.Sprite = sprite;
        // Null clears the picture and keeps the old size, as there is no sprite to measure.
        if (sprite != null) sourceImage.SetNativeSize();
    }

    public void SelectedCell(bool isSelect, float scaleTime)
    {
        IsSelected = isSelect;
        var trs = Transform;
        // Ends a scale tween left from the previous selection, which would pull towards the other
        // size.
        Tweens.Kill(trs);
        float scale = isSelect ? SelectedScale : UnselectedScale;
        if (scaleTime > 0) trs.TweenScale(scale, scaleTime);
        else trs.LocalScale = new Vector3(scale, scale, scale);

        if (sourceImage != null)
        {
            Tweens.Kill(sourceImage);
            float alpha = isSelect ? 1f : UnselectedAlpha;
            if (scaleTime > 0) sourceImage.TweenFade(alpha, scaleTime);
            else sourceImage.Color = sourceImage.Color.WithAlpha(alpha);
        }
        if (bgImage != null)
        {
            bgImage.Color = isSelect ? bgSelectColor : alphaWhite;
            // Index 0 is the unselected background, 1 the selected one; it switches at once,
            // whatever scaleTime is.
            bgImage.Sprite = bgSprs[isSelect ? 1 : 0];
        }
    }

    /// <summary>The bought character's portrait swells, wags and settles.</summary>
    public IEnumerator FireEffect()
    {
        if (sourceImage == null) yield break;
        var trs = sourceImage.Transform;
        Tweens.Kill(trs);
        // Each step waits for the one before: 0.2 + 0.075 + 0.15 + 0.15 + 0.075 + 0.2 = 0.85
        // seconds, matching CharacterScrollView.PurchaseSeconds, so change both together.
        yield return trs.TweenScale(1.2f, 0.2f).WaitForCompletion();
        yield return trs.TweenRotate(15, 0.075f).WaitForCompletion();
        yield return trs.TweenRotate(-15, 0.15f).WaitForCompletion();
        yield return trs.TweenRotate(15, 0.15f).WaitForCompletion();
        yield return trs.TweenRotate(0, 0.075f).WaitForCompletion();
        yield return trs.TweenScale(1f, 0.2f).WaitForCompletion();
    }
}

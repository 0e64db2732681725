/*
 * Shows a picture that grows in, punches, holds for a second and fades out, with a sound to match.
 * PreInit hides the image and restarts the rotation of pictures; ShowCongText is a coroutine that
 * the caller has to run. The high score has its own picture, while other clears step through
 * textSources in order by way of currIdx.
 */
using System.Collections;
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Base;
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Util;

namespace Tenby.Game.Ui;

/// <summary>The congratulation picture that pops over the board after a notable clear.</summary>
public sealed class CongText : NuvObject, ICongTextView
{
    private static readonly Vector3 Punch = new(0.2f, 0.2f, 0.2f);
    private static readonly Vector3 Rest = new(0.9f, 0.9f, 0.9f);

    // authored
    public Image? textImage;
    public Sprite[] textSources = Array.Empty<Sprite>();
    public Sprite? hightScoreSource;

    public int currIdx;

    public override void PreInit()
    {
        base.PreInit();
        currIdx = 0;
        if (textImage != null) textImage.Enabled = false;
    }

    public IEnumerator ShowCongText(CongTextType textType)
    {
        if (textImage == null) yield break;
        var t = Transform;
        // Tweens left from an earlier showing would fight over scale and alpha, so both targets
        // are cleared before the start values are set.
        Tweens.Kill(t);
        Tweens.Kill(textImage);
        t.LocalScale = Vector3.Zero;
        textImage.Enabled = true;
        textImage.Color = Color.White;
        if (textType == CongTextType.HighScore)
        {
            textImage.Sprite = hightScoreSource;
            SoundManager.Instance.PlayEffect(EffectSound.HighScoreText);
        }
        else if (textSources.Length > 0)
        {
            // With three pictures the index runs 0, 1, 2 and then 0 again. The high-score branch
            // leaves the rotation where it was.
            if (currIdx < 0 || currIdx >= textSources.Length) currIdx = 0;
            textImage.Sprite = textSources[currIdx];
            currIdx += 1;
            SoundManager.Instance.PlayEffect(EffectSound.Congratulate);
        }
        textImage.SetNativeSize();
        if (currIdx >= textSources.Length) currIdx = 0;

        yield return t.TweenScale(Rest, 0.05f).SetEase(Ease.Linear);
        yield return t.PunchScale(Punch, 0.3f, 10, 1f);
        t.LocalScale = Rest;
        yield return new WaitForSeconds(1f);
        yield return textImage.TweenFade(0f, 0.3f);
        textImage.Enabled = false;
    }
}

/*
 * Plays a picture and its sound over the board: it grows from nothing, punches, holds for a second
 * and fades, about 1.65 seconds in all. ShowCongText stores the wanted type and hands back the
 * kept routine, and ShowLoop reads the type when a run begins. Ordinary congratulations go through
 * textSources in turn, while a high score has its own sprite.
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

    /// <summary>
    /// Index of the next ordinary sprite. With three sources the showings use 0, 1, 2, then 0
    /// again; a high score leaves the turn where it was.
    /// </summary>
    public int currIdx;

    private readonly WaitForSeconds _hold = new(1f);
    // the showing and its tweens, replayed each time; only the text holds them
    private KeptRoutine? _show;
    private CongTextType _showing;
    private Tween? _grow, _punch, _fade;

    public override void PreInit()
    {
        base.PreInit();
        currIdx = 0;
        if (textImage != null) textImage.Enabled = false;
        _show ??= new KeptRoutine(this, ShowLoop);
        PrepareTweens();
    }

    private void PrepareTweens()
    {
        // The fade acts on the image, so without one no tween is made; ShowLoop checks for the
        // image before it uses them.
        if (textImage == null) return;
        _grow ??= Transform.TweenScale(Rest, 0.05f).SetEase(Ease.Linear).AtRest();
        _punch ??= Transform.PunchScale(Punch, 0.3f, 10, 1f).AtRest();
        _fade ??= textImage.TweenFade(0f, 0.3f).AtRest();
    }

    /// <summary>The showing of a congratulation, for a sequence to run.</summary>
    public IEnumerator ShowCongText(CongTextType textType)
    {
        // Must be set before the routine runs, since ShowLoop takes no argument and picks the type
        // up from here.
        _showing = textType;
        return (_show ??= new KeptRoutine(this, ShowLoop)).Run();
    }

    private IEnumerator ShowLoop()
    {
        while (true)
        {
            var textType = _showing;
            if (textImage != null)
            {
                var t = Transform;
                Tweens.Kill(t);
                Tweens.Kill(textImage);
                t.LocalScale = Vector3.Zero;
                textImage.Enabled = true;
                // The last showing faded the picture to alpha 0; white makes it opaque again.
                textImage.Color = Color.White;
                if (textType == CongTextType.HighScore)
                {
                    textImage.Sprite = hightScoreSource;
                    SoundManager.Instance.PlayEffect(EffectSound.HighScoreText);
                }
                else if (textSources.Length > 0)
                {
                    if (currIdx < 0 || currIdx >= textSources.Length) currIdx = 0;
                    textImage.Sprite = textSources[currIdx];
                    currIdx += 1;
                    SoundManager.Instance.PlayEffect(EffectSound.Congratulate);
                }
                // Takes the size from the sprite just set, so this has to follow the choice above.
                textImage.SetNativeSize();
                if (currIdx >= textSources.Length) currIdx = 0;

                PrepareTweens();
                yield return _grow!.Replay();
                yield return _punch!.Replay();
                t.LocalScale = Rest;
                yield return _hold;
                yield return _fade!.Replay();
                textImage.Enabled = false;
            }
            // Also reached at once when there is no image, so a sequence waiting on the showing
            // still moves on.
            yield return KeptRoutine.EndOfRun;
        }
    }
}

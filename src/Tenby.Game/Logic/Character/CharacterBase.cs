using System.Collections;
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Base;
using Tenby.Game.Util;

namespace Tenby.Game.Logic;

/// <summary>
/// The behaviour every character object carries: its emotions played by name on its animator, its placement and
/// idle effect per screen.
/// </summary>
public class CharacterBase : NuvObject
{
    public const string EatClipName = "Eat";
    private const float OpenMouthSeconds = 0.5f;

    public CharacterType characterType;
    /// <summary>Plays the emotion states (authored).</summary>
    public Animator? animator;
    /// <summary>Where thrown things leave the character (authored; the character's own position without it).</summary>
    public Transform? mouthTrs;
    public GameBoard? gameBoard;
    public EmotionType currEmotion;
    public Coroutine? idleEffectCo;
    /// <summary>0.5 s as a fraction of the Eat clip: where Eat starts when the mouth is already open.</summary>
    public float eatNormalizeTime;
    public float currTime;
    public Vector2 ingamePos;

    private Action? _playRandomTitleEmotion;
    private Action? _playIdleEffect;

    public virtual void InitCharacter(CharacterType characterType, GameBoard? gameBoard, Vector2 ingamePos)
    {
        Init();
        this.characterType = characterType;
        this.gameBoard = gameBoard;
        currEmotion = EmotionType.None;
        this.ingamePos = GameUtil.IsIphoneX() ? new Vector2(ingamePos.X, ingamePos.Y - 0.95f) : ingamePos;
        var eat = animator?.GetClip(EatClipName);
        eatNormalizeTime = eat != null ? OpenMouthSeconds / eat.Length : 0;
        _playRandomTitleEmotion ??= PlayRandomTitleEmotion;
        _playIdleEffect ??= PlayIdleEffect;
    }

    public void ShowCharacter(SceneType sceneType)
    {
        GameObject.SetActive(true);
        if (animator != null) animator.Enabled = true;
        SetCharacterAnimMode(sceneType);
    }

    public void HideCharacter() => GameObject.SetActive(false);

    public void SetCharacterAnimMode(SceneType sceneType)
    {
        bool tall = GameUtil.IsIphoneX();
        if (sceneType == SceneType.TitleScene)
        {
            idleEffectCo = RestartCo(idleEffectCo, DelayLoopRoutine(6.0f, -1, _playRandomTitleEmotion ??= PlayRandomTitleEmotion));
            PlayAnimation(EmotionType.Happy);
            Transform.LocalPosition = tall ? new Vector3(0, 5.3f, 0) : new Vector3(0, 6.0f, 0);
            Transform.LocalScale = tall ? new Vector3(1.1f, 1.1f, 1) : new Vector3(1.3f, 1.3f, 1);
        }
        else
        {
            idleEffectCo = RestartCo(idleEffectCo, DelayLoopRoutine(8.0f, -1, _playIdleEffect ??= PlayIdleEffect));
            Transform.LocalPosition = new Vector3(ingamePos.X, ingamePos.Y, 0);
            Transform.LocalScale = tall ? new Vector3(0.9f, 0.9f, 0.9f) : Vector3.One;
        }
    }

    private void PlayRandomTitleEmotion() =>
        PlayAnimation(World.Random.Range(0, 2) == 0 ? EmotionType.Idle_Effect : EmotionType.Happy);

    /// <summary>The repeating effect of a game; it never interrupts eating.</summary>
    public void PlayIdleEffect()
    {
        if (currEmotion == EmotionType.Eat || currEmotion == EmotionType.OpenMouth) return;
        PlayAnimation(EmotionType.Idle_Effect);
    }

    public void PlayAnimation(EmotionType emotion)
    {
        var previous = currEmotion;
        currEmotion = emotion;
        if (emotion == EmotionType.None || animator == null) return;
        float start = previous == EmotionType.OpenMouth ? eatNormalizeTime : 0f;
        animator.Play(StateName(emotion), 0, start);
    }

    public void OnGameEndCharacter()
    {
        StopCoroutine(idleEffectCo);
        idleEffectCo = null;
        PlayAnimation(EmotionType.Sad);
    }

    /// <summary>The animations call this when they return to idle, which lets the idle effect play again.</summary>
    public void OnStartIdle() => currEmotion = EmotionType.Idle;

    public virtual void ReleaseCharacter() { }

    /// <summary>Runs the action every delaySec seconds (plus up to a frame), loop times, or for ever when loop is negative.</summary>
    public IEnumerator DelayLoopRoutine(float delaySec, int loop, Action action)
    {
        currTime = 0;
        if (loop == 0) yield break;
        while (true)
        {
            if (currTime > delaySec)
            {
                action();
                if (loop > 0 && --loop == 0) yield break;
                currTime = 0;
            }
            else
            {
                currTime += Time.DeltaTime;
                yield return null;
            }
        }
    }

    /// <summary>The animator state of an emotion (the enum's names, without allocating).</summary>
    public static string StateName(EmotionType emotion) => emotion switch
    {
        EmotionType.Idle => "Idle",
        EmotionType.Idle_Effect => "Idle_Effect",
        EmotionType.Happy => "Happy",
        EmotionType.Sad => "Sad",
        EmotionType.Eat => "Eat",
        EmotionType.OpenMouth => "OpenMouth",
        _ => "None",
    };
}

using Tenby.Engine;
using Tenby.Game.Base;
using Tenby.Game.Manager;
using Tenby.Game.Save;
using Tenby.Game.Util;

namespace Tenby.Game.Ui;

/// <summary>The character shop's play button for an owned character: equips it and starts a game.</summary>
public sealed class CharacterPlayButton : ButtonBase
{
    // authored
    public Image? buttonBG;
    public Color unUsingColor = Color.White;
    public Color usingColor = Color.White;

    public CharacterType currCharType;
    /// <summary>Presses before this time are ignored: the button has just taken the place of the buy button.</summary>
    public float pressLockUntil;

    public void UpdateButton(bool isUsing, CharacterType charType, bool isFirst)
    {
        var color = isUsing ? usingColor : unUsingColor;
        if (buttonBG != null)
        {
            Tweens.Kill(buttonBG);
            if (isFirst) buttonBG.Color = color;
            else buttonBG.TweenColor(color, 0.1f);
        }
        currCharType = charType;
    }

    /// <summary>Keeps the rest of a hammered buy click from starting a game while the purchase plays.</summary>
    public void LockPresses(float seconds) => pressLockUntil = Time.Now + seconds;

    public void OnPressedPlayButton()
    {
        if (Time.Now < pressLockUntil) return;
        var user = GameDataManager2.userInfo_Cache;
        if (user.currCharacterType.val != currCharType)
        {
            user.currCharacterType.val = currCharType;
            GameDataManager2.Instance.SaveCache(DataType.UserInfo);
        }
        GameSceneManager.Instance.ChangeScene(SceneType.InGameScene);
    }
}

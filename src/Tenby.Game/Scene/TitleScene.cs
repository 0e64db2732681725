using System.Collections;
using System.Numerics;
using Tenby.Engine;
using Tenby.Platform.Localization;
using Tenby.Game.Base;
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Sdb;
using Tenby.Game.Ui;
using Tenby.Game.Util;

namespace Tenby.Game.Scene;

/// <summary>
/// The title screen, the hub between games: the best score, the character, the logo with its bobbing blocks, the
/// play button and the bottom buttons. On the first showing of a new day of the year it opens the daily reward.
/// </summary>
public sealed class TitleScene : SceneBase
{
    public const string LogoState = "LogoAnimation";

    // the bobbing of the decorative blocks: relative Y move, one leg's duration, start delay
    private static readonly (float Move, float Duration, float Delay)[] BlockMoves =
    {
        (-30f, 1.4f, 0.2f),
        (-35f, 1.7f, 0f),
        (-40f, 1.0f, 0.1f),
        (-31f, 1.9f, 0.3f),
    };

    public Image? titleImage;
    public Transform[] blocks = Array.Empty<Transform>();
    public PlayButton? playButton;
    public GameObject? charNoti;
    public Animator? titleAnimator;
    public ScoreCell? bestCell;
    /// <summary>The stars the player has to spend in the character shop.</summary>
    public GoodsArea? starArea;
    /// <summary>Shown when progress cannot be kept on this machine.</summary>
    public Text? storageNotice;

    public override void PreInit()
    {
        base.PreInit();
        bestCell?.PreInit();
        if (storageNotice != null)
        {
            var warning = World.StorageWarning;
            storageNotice.Value = warning ?? "";
            storageNotice.GameObject.SetActive(!string.IsNullOrEmpty(warning));
        }
        // the one logo sprite is authored; placing it is what follows the localized image
        OnLocaliszedCall();
    }

    public override IEnumerator ShowWill()
    {
        var user = GameDataManager2.userInfo_Cache;
        bestCell?.InitScoreCell(user.highScore.val);
        starArea?.InitGoodsArea(user.star.val);
        yield return base.ShowWill();

        CharacterManager.Instance.ChangeCharacter(user.currCharacterType.val);
        charNoti?.SetActive(IsNotiOn());

        if (titleAnimator != null)
        {
            if (LocalizationManager.Current.CurrentLanguageCode.Contains("zh", StringComparison.Ordinal))
            {
                titleAnimator.Enabled = false;
            }
            else
            {
                titleAnimator.Enabled = true;
                titleAnimator.Play(LogoState, 0, 0);
            }
        }
    }

    public override void ShowDone()
    {
        base.ShowDone();
        for (int i = 0; i < blocks.Length && i < BlockMoves.Length; i++)
        {
            var (move, duration, delay) = BlockMoves[i];
            var block = blocks[i];
            block.TweenLocalMoveY(move, duration).SetRelative().SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo).SetDelay(delay);
        }
        playButton?.Init();
        CheckAndShowDailyPopup();
    }

    public override void DismissDone()
    {
        base.DismissDone();
        if (titleAnimator != null) titleAnimator.Enabled = false;
        charNoti?.SetActive(false);
        foreach (var block in blocks) Tweens.RewindAndKill(block);
        // the play button rests too while the screen is away; showing again starts its pulse
        if (playButton?.buttonImageTrs != null) Tweens.RewindAndKill(playButton.buttonImageTrs);
    }

    /// <summary>
    /// Opens the daily reward on the first showing of a new day of the year. The day is stored before the popup
    /// grants anything, so a popup closed with the app does not grant twice.
    /// </summary>
    public void CheckAndShowDailyPopup()
    {
        var user = GameDataManager2.userInfo_Cache;
        int old = user.lastDailyPopupDayOfYear.val;
        int today = World.State<WallClock>().LocalNow.DayOfYear;
        Log.Info("OLD DAY OF YEAR: " + old + ", NEW DAY OF YEAR : " + today);
        if (today == old) return;

        user.lastDailyPopupDayOfYear.val = today;
        GameDataManager2.Instance.SaveCache(Save.DataType.UserInfo);
        PopupManager.Instance.ShowPopup(PopupType.DailyRewardPopup, false);
    }

    /// <summary>True when a star-priced character the player lacks costs no more than the stars saved.</summary>
    public static bool IsNotiOn()
    {
        var setting = SdbInstance<CommonSetting>.Get();
        var user = GameDataManager2.userInfo_Cache;
        if (setting == null) return false;
        foreach (var (type, data) in setting.characterDataDic)
        {
            if (user.haveCharacterList.Contains(type)) continue;
            if (data.priceType == CharacterPriceType.Star && data.starPrice <= user.star.val) return true;
        }
        return false;
    }

    /// <summary>Sizes the title image to its sprite and places it; the logos of mainland China and Taiwan sit centred.</summary>
    public void OnLocaliszedCall()
    {
        if (titleImage == null) return;
        titleImage.SetNativeSize();
        var region = LocalizationManager.Current.CurrentRegionCode;
        float x = region is "CN" or "TW" ? 0 : 12;
        titleImage.Transform.LocalPosition = new Vector3(x, 260, 0);
    }

    public void OnPressedPlayButton()
    {
        playButton?.OnPressedPlayButton();
        GameSceneManager.Instance.ChangeScene(SceneType.InGameScene);
    }

    /// <summary>A bottom button, by its value's name; a name that is no button does nothing.</summary>
    public void OnPressedBottomButtons(string buttonStr)
    {
        if (!Enum.TryParse<TitleBottomButtonType>(buttonStr, false, out var type) || !Enum.IsDefined(type)
            || type.ToString() != buttonStr) return;
        switch (type)
        {
            case TitleBottomButtonType.CharacterShop:
                GameSceneManager.Instance.ChangeScene(SceneType.CharacterShopScene);
                break;
            case TitleBottomButtonType.Shop:
                PopupManager.Instance.ShowPopup(PopupType.ShopPopup, false);
                break;
            case TitleBottomButtonType.Ranking:
                GameServiceManager.Instance.ShowHighScoreRanking();
                break;
            case TitleBottomButtonType.Setting:
                PopupManager.Instance.ShowPopup(PopupType.SettingPopup, false);
                break;
        }
    }

    /// <summary>The back key on the title screen quits the game.</summary>
    public override void OnPressedBackKey() => World.App.Quit();
}

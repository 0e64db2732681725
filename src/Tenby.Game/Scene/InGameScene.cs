using System.Collections;
using Tenby.Engine;
using Tenby.Game.Base;
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Ui;
using Tenby.Game.Util;

namespace Tenby.Game.Scene;

/// <summary>
/// The screen on which games are played. It hands the phases of its entrance and exit to the in-game controller:
/// load, slide in, the first-play tutorial, start; save and release on leaving; and a restart in place.
/// </summary>
public sealed class InGameScene : SceneBase
{
    public InGameController? ingameController;
    public FreeCoinButton? freeCoinButton;
    public Coroutine? startAniRoutine;
    public bool isTutorialPlayed;

    public override void PreInit()
    {
        base.PreInit();
        freeCoinButton?.PreInit();
        if (ingameController == null) return;
        ingameController.PreInit();
        ingameController.OnStartGameStartAni += StartGame;
    }

    public override IEnumerator ShowWill() => Entrance(true);

    private IEnumerator Entrance(bool allowTutorial)
    {
        var controller = ingameController;
        if (controller == null)
        {
            yield return base.ShowWill();
            yield break;
        }
        bool playTutorial = allowTutorial && GameDataManager2.userInfo_Cache.isFirstTutorial.val && controller.HasTutorial;
        controller.InitData();
        controller.BeforeShow();
        yield return base.ShowWill();
        yield return controller.PlayShowAnimation();
        if (playTutorial)
        {
            isTutorialPlayed = true;
            yield return controller.PlayTutorial();
        }
    }

    public override void ShowDone()
    {
        base.ShowDone();
        freeCoinButton?.Init();
        ingameController?.PlayGame(isTutorialPlayed);
        isTutorialPlayed = false;
    }

    /// <summary>A restart: the entrance replays (its first step loads the fresh situation) and the game starts at once.</summary>
    public void StartGame(bool isReset)
    {
        if (isReset) startAniRoutine = RestartCo(startAniRoutine, Entrance(false));
        ingameController?.PlayGame(false);
    }

    public override void DismissDone()
    {
        base.DismissDone();
        freeCoinButton?.Release();
        startAniRoutine = RestartCo(startAniRoutine, null);
        ingameController?.ReleaseGame(false);
    }

    public override void OnPressedBackKey() => PopupManager.Instance.ShowPopup(PopupType.PausePopup, false);
}

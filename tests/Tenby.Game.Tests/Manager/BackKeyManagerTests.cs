/*
 * Tests who receives a back press: the top popup first, and the current screen only when no popup
 * is open. Popups open and close over several frames with isTransition set, and a press during the
 * slide in is dropped, so the tests wait for isTransition to clear before the next step.
 */
using Tenby.Game.Tests.Support;
using Tenby.Game.Manager;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Manager;

public class BackKeyManagerTests
{
    private static PopupManager Mgr => PopupManager.Instance;

    [Fact]
    public void ABackPressWhileAPopupSlidesInIsIgnoredAndAfterwardsClosesIt()
    {
        TestPopup pause = null!;
        using var game = TestGame.Start(addContent: w => pause = TestPopups.Add<TestPopup>(w, PopupType.PausePopup));
        game.Tap("PlayButton");
        Assert.True(game.WaitForScene(SceneType.InGameScene));

        Mgr.ShowPopup(PopupType.PausePopup, false);
        // One frame starts the slide but does not finish it, which puts the press inside the
        // transition.
        game.Frame();
        Assert.True(Mgr.isTransition);
        game.PressBack();
        Assert.True(game.AdvanceUntil(() => !Mgr.isTransition));
        Assert.True(pause.isShown);
        // No hide was called, so the early press was dropped and not kept for later.
        Assert.Equal(0, pause.hides);

        game.PressBack();
        Assert.True(game.AdvanceUntil(() => !Mgr.isTransition));
        Assert.Empty(Mgr.popupStack);
        Assert.Equal(1, pause.hides);

        // with no popup open the key reaches the screen: the in-game screen opens its pause popup
        game.PressBack();
        Assert.Equal(new[] { PopupType.PausePopup }, Mgr.popupStack);
    }

    [Fact]
    public void WithTwoPopupsTheBackKeyClosesOnlyTheTopAndTheScreenIsNotAsked()
    {
        using var game = TestGame.Start(addContent: w =>
        {
            TestPopups.Add<TestPopup>(w, PopupType.SettingPopup);
            TestPopups.Add<TestPopup>(w, PopupType.DailyRewardPopup);
        });
        Mgr.ShowPopup(PopupType.SettingPopup, false);
        Assert.True(game.AdvanceUntil(() => !Mgr.isTransition));
        Mgr.ShowPopup(PopupType.DailyRewardPopup, false);
        Assert.True(game.AdvanceUntil(() => !Mgr.isTransition));

        game.PressBack();
        Assert.True(game.AdvanceUntil(() => !Mgr.isTransition));
        Assert.Equal(new[] { PopupType.SettingPopup }, Mgr.popupStack);
        game.PressBack();
        Assert.True(game.AdvanceUntil(() => !Mgr.isTransition));
        Assert.Empty(Mgr.popupStack);
        // Two presses closed two popups and neither reached the title; the third one, with the
        // stack empty, requests the quit.
        Assert.False(game.Host.App.QuitRequested);

        game.PressBack();
        Assert.True(game.Host.App.QuitRequested);
    }

    [Fact]
    public void TheBackKeyDoesNothingWhileDisabled()
    {
        using var game = TestGame.Start();
        BackKeyManager.Instance.isEnable = false;
        game.PressBack();
        Assert.False(game.Host.App.QuitRequested);
        // The same press now works, so the flag alone held back the first one.
        BackKeyManager.Instance.isEnable = true;
        game.PressBack();
        Assert.True(game.Host.App.QuitRequested);
    }
}

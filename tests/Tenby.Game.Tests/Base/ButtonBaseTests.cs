/*
 * Drives the title's settings button with pointer input in a running TestGame and checks which
 * presses end as a click. Each test starts its own game, sends pointer events and steps a frame
 * after each so that it takes effect. The outcome is read from isPressed, the played sounds and
 * the popup stack.
 */
using System.Numerics;
using Tenby.Game.Tests.Support;
using Tenby.Game.Base;
using Tenby.Game.Manager;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Base;

public class ButtonBaseTests
{
    // the title's settings button: a plain button that opens a popup
    private static Vector2 Setting(TestGame game) => TestGame.CenterOf(game.Get("SettingButton"));
    /// <summary>
    /// Has to lie outside the button, or the slide tests would release on it.
    /// </summary>
    private static readonly Vector2 Off = new(540, 1000);

    [Fact]
    public void AReleaseAfterSlidingOffPlaysNoClickAndDoesNotPress()
    {
        using var game = TestGame.Start();
        var button = game.Get("SettingButton").GetComponent<ButtonBase>()!;
        game.Host.PointerDown(Setting(game));
        game.Frame();
        Assert.True(button.isPressed);
        // By now the press animation has shrunk the graphic to 0.8; the end of the test checks
        // that it returns to 1.
        game.Advance(0.25f);
        Assert.Equal(0.8f, button.graphicTrs!.LocalScale.X, 3);

        game.Host.PointerMove(Off);
        game.Frame();
        game.Host.PointerUp(Off);
        game.Frame();
        Assert.False(button.isPressed);
        Assert.DoesNotContain("ButtonClick", game.Played);
        // Gives a popup that opens with a delay time to appear, so the empty stack means that none
        // was requested.
        game.Advance(1f);
        Assert.Empty(PopupManager.Instance.popupStack);
        Assert.Equal(1f, button.graphicTrs.LocalScale.X, 3);
    }

    [Fact]
    public void SlidingBackOnBeforeTheReleaseClicks()
    {
        using var game = TestGame.Start();
        var at = Setting(game);
        game.Host.PointerDown(at);
        game.Frame();
        game.Host.PointerMove(Off);
        game.Frame();
        // 60 to the right of the centre is still on the button, which shows that the release need
        // not be at the pressed point.
        game.Host.PointerMove(at + new Vector2(60, 0));
        game.Frame();
        game.Host.PointerUp(at + new Vector2(60, 0));
        game.Frame();
        Assert.Single(game.Played, p => p == "ButtonClick");
        Assert.True(game.AdvanceUntil(() => PopupManager.Instance.popupStack.Contains(PopupType.SettingPopup)));
    }

    [Fact]
    public void AButtonThatIsNotInteractableIgnoresThePress()
    {
        using var game = TestGame.Start();
        var button = game.Get("SettingButton").GetComponent<ButtonBase>()!;
        button.button!.Interactable = false;
        game.Tap(Setting(game));
        Assert.False(button.isPressed);
        Assert.DoesNotContain("ButtonClick", game.Played);
        game.Advance(1f);
        Assert.Empty(PopupManager.Instance.popupStack);
    }
}

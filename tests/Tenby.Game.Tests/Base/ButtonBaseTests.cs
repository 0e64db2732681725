using System.Numerics;
using Tenby.Game.Content.Screens;
using Tenby.Game.Tests.Support;
using Tenby.Game.Base;
using Tenby.Game.Manager;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Base;

public class ButtonBaseTests
{
    private static readonly Vector2 Play = TitleSceneBuilder.PlayButtonCenter;
    private static readonly Vector2 Off = new(540, 1000);

    [Fact]
    public void AReleaseAfterSlidingOffPlaysNoClickAndDoesNotPress()
    {
        using var game = TestGame.Start();
        var button = game.Get("PlayButton").GetComponent<ButtonBase>()!;
        game.Host.PointerDown(Play);
        game.Frame();
        Assert.True(button.isPressed);
        game.Advance(0.25f);
        Assert.Equal(0.8f, button.graphicTrs!.LocalScale.X, 3);

        game.Host.PointerMove(Off);
        game.Frame();
        game.Host.PointerUp(Off);
        game.Frame();
        Assert.False(button.isPressed);
        Assert.DoesNotContain("ButtonClick", game.Played);
        game.Advance(1f);
        Assert.Equal(SceneType.TitleScene, GameSceneManager.Instance.currSceneType);
        Assert.Equal(1f, button.graphicTrs.LocalScale.X, 3);
    }

    [Fact]
    public void SlidingBackOnBeforeTheReleaseClicks()
    {
        using var game = TestGame.Start();
        game.Host.PointerDown(Play);
        game.Frame();
        game.Host.PointerMove(Off);
        game.Frame();
        game.Host.PointerMove(Play + new Vector2(100, 0));
        game.Frame();
        game.Host.PointerUp(Play + new Vector2(100, 0));
        game.Frame();
        Assert.Single(game.Played, p => p == "ButtonClick");
        Assert.True(game.WaitForScene(SceneType.InGameScene));
    }

    [Fact]
    public void AButtonThatIsNotInteractableIgnoresThePress()
    {
        using var game = TestGame.Start();
        var button = game.Get("PlayButton").GetComponent<ButtonBase>()!;
        button.button!.Interactable = false;
        game.Tap(Play);
        Assert.False(button.isPressed);
        Assert.DoesNotContain("ButtonClick", game.Played);
        game.Advance(1f);
        Assert.Equal(SceneType.TitleScene, GameSceneManager.Instance.currSceneType);
    }
}

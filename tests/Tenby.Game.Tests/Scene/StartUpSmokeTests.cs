/*
 * Smoke test: starts the headless game, taps play on the title and expects the in-game screen
 * after one logged change, with the click sound played.
 */
using Tenby.Game.Tests.Support;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Scene;

public class StartUpSmokeTests
{
    [Fact]
    public void TheGameStartsOnTheTitleAndPlayOpensTheInGameScreen()
    {
        using var game = TestGame.Start();
        Assert.True(game.HasLog("ChangeScene TitleScene"));
        game.Tap("PlayButton");
        Assert.True(game.WaitForScene(SceneType.InGameScene));
        Assert.Equal(1, game.CountLog("ChangeScene InGameScene"));
        Assert.Contains("ButtonClick", game.Played);
    }
}

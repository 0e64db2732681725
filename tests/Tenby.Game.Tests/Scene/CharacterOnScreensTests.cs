/*
 * Follows the displayed character from title to game, back to title and into the shop. Each change
 * must finish before CharacterManager.currCharacter is read, because the screens replace or
 * release it on the way.
 */
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Tests.Support;
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Scene;

public sealed class CharacterOnScreensTests
{
    [Fact]
    public void The_title_shows_the_equipped_character_in_its_title_place_and_the_shop_lets_it_go()
    {
        using var game = TestGame.Start();
        var mgr = CharacterManager.Instance;
        Assert.True(Component.IsAlive(mgr.currCharacter));
        Assert.Equal(new Vector3(0, 6.0f, 0), mgr.currCharacter!.Transform.LocalPosition);

        GameSceneManager.Instance.ChangeScene(SceneType.InGameScene);
        Assert.True(game.WaitForScene(SceneType.InGameScene));
        // Kept so that its removal can be checked once the title has put another character in its
        // place.
        var inGame = mgr.currCharacter;
        Assert.Equal(7.2f, inGame!.Transform.LocalPosition.Y, 3);

        GameSceneManager.Instance.ChangeScene(SceneType.TitleScene);
        Assert.True(game.WaitForScene(SceneType.TitleScene));
        Assert.Equal(new Vector3(0, 6.0f, 0), mgr.currCharacter!.Transform.LocalPosition);
        // Gives the engine a frame to carry out the removal before the old reference is tested.
        game.Frame();
        Assert.False(Component.IsAlive(inGame));

        GameSceneManager.Instance.ChangeScene(SceneType.CharacterShopScene);
        Assert.True(game.WaitForScene(SceneType.CharacterShopScene));
        Assert.Null(mgr.currCharacter);
        Assert.Empty(game.Errors);
    }
}

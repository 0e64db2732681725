/*
 * Measures managed memory allocated on the current thread over 300 frames, first in the resting
 * character shop and then in play with the free coin button animating, and requires exactly zero
 * for both. Each scene first runs 120 frames, so that work done once on entry stays out of the
 * count.
 */
using Tenby.Game.Manager;
using Tenby.Game.Tests.Ads;
using Tenby.Game.Tests.Support;
using Tenby.Game.Ui;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Shop;

[Collection(AllocationCollection.Name)]
public class ShopFrameTests
{
    [Fact]
    public void Frames_allocate_nothing_in_the_resting_character_shop_and_beside_the_bouncing_free_coin()
    {
        using var ad = AdGame.Start(AdGame.Settings(coinCap: 5));
        var game = ad.Game;
        GameSceneManager.Instance.ChangeScene(SceneType.CharacterShopScene);
        Assert.True(game.WaitForScene(SceneType.CharacterShopScene));
        game.Frame(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Frame(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        GameSceneManager.Instance.ChangeScene(SceneType.InGameScene);
        Assert.True(game.WaitForScene(SceneType.InGameScene));
        Assert.True(ad.WaitAvailable());
        game.Frame(120);
        // Confirms that the animation is running; a faded, still button would leave the second
        // measurement without its subject.
        Assert.True(game.Get<FreeCoinButton>().freecoinAnimator!.Enabled);
        before = GC.GetAllocatedBytesForCurrentThread();
        game.Frame(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

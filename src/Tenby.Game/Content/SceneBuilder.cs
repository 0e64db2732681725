using Tenby.Engine;
using Tenby.Game.Content.InGame;
using Tenby.Game.Content.Popups;
using Tenby.Game.Content.Ads;
using Tenby.Game.Content.Blocks;
using Tenby.Game.Content.Screens;
using Tenby.Game.Manager;
using Tenby.Game.Util;

namespace Tenby.Game.Content;

/// <summary>Builds the one scene: the entry object, the managers, the background, the screens and the popup layer.</summary>
public static class SceneBuilder
{
    public static void Build(World world, GameOptions? options = null)
    {
        // templates are kept inactive; pools make their copies
        var templates = new GameObject(world, "Templates");
        templates.SetActive(false);

        new GameObject(world, "Main").AddComponent<Main>();

        var managers = new GameObject(world, "Managers").Transform;
        new GameObject(world, "GameDataManager2", managers).AddComponent<GameDataManager2>();
        new GameObject(world, "AdManager", managers).AddComponent<AdManager>().buildVideoScreen = AdVideoBuilder.Build;
        new GameObject(world, "GameServiceManager", managers).AddComponent<GameServiceManager>().buildLeaderboardScreen =
            GameServices.LeaderboardBuilder.Build;
        var sound = new GameObject(world, "SoundManager", managers).AddComponent<SoundManager>();
        sound.bgmSource = new GameObject(world, "BGM", sound.Transform).AddComponent<AudioSource>();
        sound.bgmSource.Loop = true;
        sound.bgmSource.Volume = 0.6f;
        sound.effSource = new GameObject(world, "SFX", sound.Transform).AddComponent<AudioSource>();
        var sceneManager = new GameObject(world, "GameSceneManager", managers).AddComponent<GameSceneManager>();
        new GameObject(world, "SkinManager", managers).AddComponent<SkinManager>().skinPainter = BlockArt.Skin;
        new GameObject(world, "BackKeyManager", managers).AddComponent<BackKeyManager>();

        sceneManager.bgManager = BackgroundBuilder.Build(world);

        var screens = UiKit.Canvas(world, "SceneCanvas", 0);
        sceneManager.sceneDic[SceneType.TitleScene] = TitleSceneBuilder.Build(screens);
        var inGame = InGameSceneBuilder.Build(screens, templates.Transform);
        sceneManager.sceneDic[SceneType.InGameScene] = inGame;
        var characterShop = CharacterShopSceneBuilder.Build(screens, templates.Transform);
        sceneManager.sceneDic[SceneType.CharacterShopScene] = characterShop;
        Characters.CharacterBuilder.BuildManager(screens);

        var popups = PopupLayerBuilder.Build(world, templates.Transform);
        InGamePopupsBuilder.Build(popups, inGame.ingameController!);
        GoodsPopupsBuilder.Build(popups, templates.Transform, characterShop.characterScrollView?.charBuyButton);
        CrossPromotion.CrossPromotionBuilder.Build(world, managers, sceneManager.sceneDic[SceneType.TitleScene].Transform, options);
        SaveWarningBuilder.Build(world);
        Tutorial.TutorialBuilder.Build(world, popups);

        if (options?.Scene != null) Previews.ScenePreviews.Open(world, options.Scene);
    }
}

/*
 * Puts together the whole object tree in two stages. The managers, background, first two screens
 * and popup layer are built at once, and the rest is queued in LaterParts as closures that capture
 * the objects made here. The queue order matters, because the goods popups read the shop that the
 * first closure creates. When the options name a scene, the queue is run in full straight away and
 * a preview is opened.
 */
using Tenby.Engine;
using Tenby.Game.Base;
using Tenby.Game.Content.InGame;
using Tenby.Game.Content.Popups;
using Tenby.Game.Content.Ads;
using Tenby.Game.Content.Blocks;
using Tenby.Game.Content.Screens;
using Tenby.Game.Manager;
using Tenby.Game.Scene;
using Tenby.Game.Util;

namespace Tenby.Game.Content;

/// <summary>
/// Builds the one scene: the entry object, the managers, the background, the title and in-game screens and the
/// popup layer; the character shop and the popups are built in the frames after the title shows (see
/// <see cref="LaterParts"/>), or as soon as one of them is asked for.
/// </summary>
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
        // The video screen's builder is handed over as a method and not called, so no video screen
        // is built at this point; the leaderboard below works the same way.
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

        // Order 0 puts the screens above the background canvas, which uses -10.
        var screens = UiKit.Canvas(world, "SceneCanvas", 0);
        var title = TitleSceneBuilder.Build(screens);
        sceneManager.AddScene(SceneType.TitleScene, title);
        var inGame = InGameSceneBuilder.Build(screens, templates.Transform);
        sceneManager.AddScene(SceneType.InGameScene, inGame);
        var characters = Characters.CharacterBuilder.BuildManager(screens);

        var popups = PopupLayerBuilder.Build(world, templates.Transform);
        CrossPromotion.CrossPromotionBuilder.Build(world, managers, title.Transform, options);
        SaveWarningBuilder.Build(world);
        Tutorial.TutorialBuilder.RegisterOverlay(world);
        DailyRewardPopupBuilder.CheckRewards();

        var later = world.State<LaterParts>();
        // Stays null until the first queued part runs; the closures share this variable, so the
        // goods part sees the value assigned there.
        CharacterShopScene? shop = null;
        later.Add(() =>
        {
            shop = CharacterShopSceneBuilder.Build(screens, templates.Transform);
            // drawn under the character, as if built before it
            shop.Transform.SetSiblingIndex(characters.Transform.GetSiblingIndex());
            sceneManager.AddScene(SceneType.CharacterShopScene, shop);
        });
        later.Add(() => PopupLayerBuilder.BuildPopups(popups, templates.Transform));
        // Relies on the in-game screen having set its controller, since the unlock popup copies
        // the shape generator and block pool from it.
        later.Add(() => InGamePopupsBuilder.Build(popups, inGame.ingameController!));
        // Must stay after the part that builds the shop. If the shop, its scroll view or the
        // button is missing, null is passed and the popup is built without a buy button.
        later.Add(() => GoodsPopupsBuilder.Build(popups, templates.Transform, shop?.characterScrollView?.charBuyButton));
        later.Add(() => Tutorial.TutorialBuilder.BuildPopups(popups));
        later.allBuilt = world.PartsAdded;
        new GameObject(world, "LaterParts").AddComponent<LaterPartsBuilder>();

        if (options?.Scene != null)
        {
            // The preview can name the character shop or a popup from the queue, so those must
            // exist before it looks for them. Open throws an ArgumentException for an unknown
            // name.
            later.BuildAll();
            Previews.ScenePreviews.Open(world, options.Scene);
        }
    }
}

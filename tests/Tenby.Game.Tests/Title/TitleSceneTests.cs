/*
 * Drives the title screen of a running game by taps, pointer moves and direct calls to its button
 * handler, then reads the scene, popup, sound and service managers to see what happened. The logo
 * test works on a copy of the assets and sets language and region before the world is built.
 * Animation is checked by advancing game time by fixed amounts and comparing scales to two
 * decimals, so changed durations or scales in the title show up here.
 */
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Content.Screens;
using Tenby.Game.Manager;
using Tenby.Game.Scene;
using Tenby.Game.Tests.Support;
using Tenby.Game.Ui;
using Tenby.Game.Util;
using static Tenby.Game.Tests.Title.TitleFixture;

namespace Tenby.Game.Tests.Title;

/// <summary>The title screen: its dot, its logo by language and region, its buttons and its motion.</summary>
public class TitleSceneTests
{
    /// <summary>
    /// Looked up on each use, so it needs a started game. The title stays in sceneDic after it is
    /// left, which lets a test inspect it from another scene.
    /// </summary>
    private static TitleScene Title => (TitleScene)GameSceneManager.Instance.sceneDic[SceneType.TitleScene];

    // stars saved, characters owned beyond the panda; whether the character-shop dot shows (the cheapest star
    // character, the llama, costs 5)
    [Theory]
    [InlineData(0, new CharacterType[0], false)]
    [InlineData(4, new CharacterType[0], false)]
    [InlineData(5, new CharacterType[0], true)]
    [InlineData(7, new[] { CharacterType.Lama }, false)]
    [InlineData(8, new[] { CharacterType.Lama }, true)]
    public void The_character_dot_shows_when_stars_buy_a_character_not_owned(int stars, CharacterType[] owned, bool dot)
    {
        // The price is reached inclusively: 5 stars buy the llama, 4 do not. Once the llama is
        // owned its price no longer counts, and the dot returns at 8 stars and not at 7.
        var prefs = Store(Profile(u =>
        {
            u.star.val = stars;
            u.haveCharacterList.AddRange(owned);
            // With today stored as the last day no daily reward is due, so no calendar lies over
            // the play button tapped below.
            u.lastDailyPopupDayOfYear.val = TestGame.Now.DayOfYear;
        }));
        using var game = TestGame.Start(prefs);
        Assert.Equal(dot, game.Get("CharNoti").ActiveSelf);
        Assert.Equal(stars, game.Get("StarArea").GetComponent<GoodsArea>()!.CurrGoodsCost);

        // leaving the title hides it
        game.Tap("PlayButton");
        Assert.True(game.WaitForScene(SceneType.InGameScene));
        Assert.False(game.Get("CharNoti").ActiveSelf);
    }

    // system language, region; whether the logo animates, and its x
    [Theory]
    [InlineData("en", "US", true, 12f)]
    [InlineData("en", "CN", true, 0f)]
    [InlineData("zh", "TW", false, 0f)]
    [InlineData("zh", "SG", false, 12f)]
    [InlineData("en", "cn", true, 12f)]
    public void The_logo_is_still_in_chinese_and_centred_for_mainland_china_and_taiwan(string language, string region, bool animated, float x)
    {
        // Language alone decides the animation and region alone the position: zh with SG is still
        // but stays at 12, en with CN moves but sits at 0. The region is compared with its case,
        // so cn counts as any other region. The copy is declared before the game and so is
        // disposed after it, when its files are no longer in use.
        using var assets = new AssetsCopy();
        // Adds a Chinese text table to the copy, leaving the shared assets untouched.
        File.WriteAllText(assets.PathOf("Localization", "zh.json"), """{ "play": "开始" }""");
        using var game = TestGame.Start(beforeBuild: w =>
        {
            w.Resources.AssetsRoot = assets.Root;
            var app = (HeadlessAppInfo)w.App;
            app.SystemLanguage = language;
            app.Region = region;
        });
        Assert.Equal(animated, Title.titleAnimator!.Enabled);
        // A disabled animator reports an empty state name, so the still logo is not merely paused
        // in its animation.
        Assert.Equal(animated ? TitleScene.LogoState : "", Title.titleAnimator.GetCurrentAnimatorStateInfo(0).Name);
        var logo = Title.titleImage!;
        Assert.Equal(new Vector3(x, 260, 0), logo.Transform.LocalPosition);
        // The logo is shown at the pixel size of its texture, so whichever sprite is chosen keeps
        // its proportions.
        Assert.Equal(new Vector2(logo.Sprite!.Texture.Width, logo.Sprite.Texture.Height), logo.Transform.SizeDelta);
    }

    /// <summary>
    /// Names must match in full and in case. The row with 3 matters because Enum.TryParse accepts
    /// numeric text, so a handler relying on that alone would act on it. Ranking is left out here,
    /// since it opens neither a popup nor a scene.
    /// </summary>
    [Theory]
    [InlineData("CharacterShop", null, SceneType.CharacterShopScene)]
    [InlineData("Shop", PopupType.ShopPopup, SceneType.TitleScene)]
    [InlineData("Setting", PopupType.SettingPopup, SceneType.TitleScene)]
    [InlineData("setting", null, SceneType.TitleScene)]
    [InlineData("3", null, SceneType.TitleScene)]
    [InlineData("Play", null, SceneType.TitleScene)]
    [InlineData("", null, SceneType.TitleScene)]
    public void A_bottom_button_acts_by_its_exact_name_and_any_other_name_does_nothing(string name, PopupType? popup, SceneType scene)
    {
        using var game = TestGame.Start();
        Title.OnPressedBottomButtons(name);
        // Long enough for a scene change or a popup to happen, so the rows that expect nothing are
        // not passed by looking too early.
        game.Advance(1.5f);
        Assert.Equal(scene, GameSceneManager.Instance.currSceneType);
        // A null popup means the stack must be empty; otherwise it must hold that popup and no
        // second one.
        Assert.Equal(popup is { } p ? new[] { p } : Array.Empty<PopupType>(), PopupManager.Instance.popupStack);
        Assert.False(GameServiceManager.Instance.isShowing);
    }

    [Fact]
    public void Each_bottom_button_is_bound_to_its_own_action()
    {
        // Taps the real buttons, where the test above calls the handler by name, so a button wired
        // to the wrong name fails here. Each screen is closed before the next tap because it would
        // cover the buttons, and the character shop comes last because it leaves the title.
        using var game = TestGame.Start();
        game.Tap("SettingButton");
        Assert.True(Settle(game));
        Assert.True(IsOpen(PopupType.SettingPopup));
        game.Tap("SettingCloseButton");
        Assert.True(Settle(game));

        game.Tap("RankingButton");
        Assert.True(game.AdvanceUntil(() => GameServiceManager.Instance.sdk!.IsShowing));
        game.PressBack();
        Assert.False(GameServiceManager.Instance.sdk!.IsShowing);

        game.Tap("ShopButton");
        Assert.True(Settle(game));
        Assert.True(IsOpen(PopupType.ShopPopup));
        game.PressBack();
        Assert.True(Settle(game));

        game.Tap("CharacterShopButton");
        Assert.True(game.WaitForScene(SceneType.CharacterShopScene));
    }

    [Fact]
    public void The_settings_switch_the_sounds_the_click_is_heard_only_with_effects_on_and_the_version_shows()
    {
        using var game = TestGame.Start();
        game.Tap("SettingButton");
        Assert.True(Settle(game));
        var sound = SoundManager.Instance;
        Assert.True(game.Get("SettingSfxToggle").GetComponent<Toggle>()!.IsOn);
        Assert.True(game.Get("SettingBgmToggle").GetComponent<Toggle>()!.IsOn);
        Assert.Equal("Ver. " + game.World.App.Version, game.Get("Version").GetComponent<Text>()!.Value);

        int clicks = game.Played.Count(c => c == "ButtonClick");
        game.Tap("SettingSfxToggle");
        Assert.False(sound.isSFXOn);
        // The switch takes effect before the click is played: turning effects off is silent, while
        // turning them on is already heard, which adds exactly one click.
        Assert.Equal(clicks, game.Played.Count(c => c == "ButtonClick"));
        game.Tap("SettingSfxToggle");
        Assert.True(sound.isSFXOn);
        Assert.Equal(clicks + 1, game.Played.Count(c => c == "ButtonClick"));

        game.Tap("SettingBgmToggle");
        Assert.False(sound.isBGMOn);
        // The choice must reach the user's saved sound settings as well as the sound manager.
        Assert.False(GameDataManager2.userInfo_Cache.userSoundInfo.bgmOn);

        // opened again, the switches show what is on now
        game.Tap("SettingCloseButton");
        Assert.True(Settle(game));
        game.Tap("SettingButton");
        Assert.True(Settle(game));
        Assert.False(game.Get("SettingBgmToggle").GetComponent<Toggle>()!.IsOn);
        Assert.True(game.Get("SettingSfxToggle").GetComponent<Toggle>()!.IsOn);
    }

    [Fact]
    public void The_play_button_pulses_shrinks_while_held_and_the_blocks_bob_until_the_title_is_left()
    {
        using var game = TestGame.Start();
        var face = Title.playButton!.buttonImageTrs!;
        // ToArray copies the positions now. A lazy query would read them again later and compare
        // the moving blocks with themselves.
        var homes = Title.blocks.Select(b => b.LocalPosition).ToArray();
        Assert.Equal(4, homes.Length);

        game.Advance(0.4f);
        Assert.Equal(0.85f, face.LocalScale.X, 2);
        // Each pair holds a block's current position first and its starting one second; at this
        // moment all the blocks are below their start.
        Assert.All(Title.blocks.Zip(homes), p => Assert.True(p.First.LocalPosition.Y < p.Second.Y));

        game.Host.PointerDown(TitleSceneBuilder.PlayButtonCenter);
        game.Advance(0.25f);
        Assert.True(Title.playButton.isPressed);
        // Holding overrides the pulse: the face goes to 0.8, below the 0.85 the pulse reached.
        Assert.Equal(0.8f, face.LocalScale.X, 2);
        // slid off and let go: back to full size, then the wider pulse
        game.Host.PointerMove(new Vector2(540, 1000));
        game.Frame();
        game.Host.PointerUp(new Vector2(540, 1000));
        game.Frame();
        Assert.False(Title.playButton.isPressed);
        game.Advance(0.4f);
        // After the same 0.4 seconds as at the start the scale is 0.9 instead of 0.85, so the
        // pulse after a press differs from the first one.
        Assert.Equal(0.9f, face.LocalScale.X, 2);
        Assert.Equal(SceneType.TitleScene, GameSceneManager.Instance.currSceneType);

        int clicks = game.Played.Count(c => c == "ButtonClick");
        game.Tap("PlayButton");
        Assert.Equal(clicks + 1, game.Played.Count(c => c == "ButtonClick"));
        Assert.True(game.WaitForScene(SceneType.InGameScene));
        // Compared exactly: leaving the title must put the blocks back, not just stop them midway,
        // or a later visit would start from shifted positions.
        for (int i = 0; i < homes.Length; i++) Assert.Equal(homes[i], Title.blocks[i].LocalPosition);
        Assert.False(Tweens.IsTweening(Title.blocks[0]));
        Assert.False(Title.titleAnimator!.Enabled);
    }
}

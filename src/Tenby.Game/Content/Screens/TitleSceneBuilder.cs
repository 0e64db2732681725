/*
 * Creates the title screen's object tree under a given canvas and hands back its TitleScene
 * component with its references filled in. Build makes the root and the component first, because
 * the helpers that follow store their parts in its fields and bind button clicks to its methods.
 * Positions are centres in canvas units, with y rising towards the top. Some parts are left
 * switched off here: the storage notice, the mark on the character button and the logo's animator.
 */
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Content.Art;
using Tenby.Game.Content.Characters;
using Tenby.Game.Content.Goods;
using Tenby.Game.Content.Hud;
using Tenby.Game.Content.Title;
using Tenby.Game.Scene;
using Tenby.Game.Ui;
using Tenby.Game.Util;

namespace Tenby.Game.Content.Screens;

/// <summary>
/// Builds the title screen: the best score, coins and stars at the top, the logo with four blocks under the
/// character, the play button and a row of four bottom buttons.
/// </summary>
public static class TitleSceneBuilder
{
    /// <summary>
    /// Spans y 550 to 730. The bottom row, centred at 420 and 200 high, ends at 520, which leaves
    /// 30 units between them; changing either size or centre eats into that gap.
    /// </summary>
    public static readonly Vector2 PlayButtonCenter = new(540, 640);
    public static readonly Vector2 PlayButtonSize = new(560, 180);
    public static readonly Vector2 BottomButtonSize = new(230, 200);
    // above the promotion banner that may stand at the bottom edge
    public const float BottomRowY = 420;

    /// <summary>The bottom buttons from left to right, with their labels.</summary>
    public static readonly (TitleBottomButtonType Type, string Name, string Label)[] BottomButtons =
    {
        (TitleBottomButtonType.CharacterShop, "CharacterShopButton", "CHARACTERS"),
        (TitleBottomButtonType.Shop, "ShopButton", "SHOP"),
        (TitleBottomButtonType.Ranking, "RankingButton", "RANKING"),
        (TitleBottomButtonType.Setting, "SettingButton", "SETTINGS"),
    };

    // the decorative blocks around the logo, in the logo group's units: centre, size, turn, colour
    private static readonly (Vector2 Pos, float Size, float Angle, int Colour)[] Blocks =
    {
        (new Vector2(-400, 400), 110, -12, 0),
        (new Vector2(390, 420), 96, 14, 2),
        (new Vector2(-330, 150), 80, 10, 4),
        (new Vector2(370, 140), 88, -10, 5),
    };

    public static TitleScene Build(Transform canvas)
    {
        var root = UiKit.Fill(canvas, "TitleScene");
        root.GameObject.AddComponent<CanvasGroup>();
        // The fields are assigned only after the component has been added, so code that runs
        // during AddComponent would still find them null.
        var scene = root.GameObject.AddComponent<TitleScene>();
        scene.coinArea = GoodsAreaBuilder.BuildCoinArea(root, new Vector2(900, 1840));
        scene.starArea = GoodsAreaBuilder.BuildStarArea(root, new Vector2(900, 1728));

        BuildLogo(root, scene);
        BuildBest(root, scene);
        BuildPlayButton(root, scene);
        BuildBottomButtons(root, scene);

        // Starts empty and inactive, so showing it takes both a text and activating its object.
        var notice = UiKit.Rect(root, "StorageNotice", new Vector2(540, 70), new Vector2(1000, 60));
        scene.storageNotice = UiKit.Label(notice, "", 30, Palette.Notice);
        notice.GameObject.SetActive(false);
        return scene;
    }

    private static void BuildLogo(Transform root, TitleScene scene)
    {
        // Groups the blocks and the logo, so moving this one rect moves them together.
        var group = UiKit.Rect(root, "LogoGroup", new Vector2(540, 1110), new Vector2(1080, 600));
        var blocks = new Transform[Blocks.Length];
        for (int i = 0; i < Blocks.Length; i++)
        {
            var (pos, size, angle, colour) = Blocks[i];
            var t = UiKit.Rect(group, "Block" + i, Vector2.Zero, new Vector2(size, size));
            // Replaces the zero position passed above: the table holds offsets from the group's
            // own origin, negative ones included. The scene receives the blocks in table order.
            t.LocalPosition = new Vector3(pos, 0);
            t.LocalRotation = angle;
            UiKit.Image(t, ScreenArt.Block(colour), Color.White);
            blocks[i] = t;
        }
        scene.blocks = blocks;

        var logo = UiKit.Rect(group, "TitleImage", Vector2.Zero, new Vector2(900, 300));
        scene.titleImage = UiKit.Image(logo, TitleArt.Logo, Color.White);

        // the logo breathes and sways a little
        var animator = group.GameObject.AddComponent<Animator>();
        // The curve arguments are pairs of time and value. Both curves end at 3.2 seconds on the
        // value they start with (scale 1, rotation 0), so the loop doesn't jump; keep the ends
        // equal and the last time at the clip's length. The tracks drive only the logo, so the
        // blocks stay still.
        var clip = new AnimationClip(TitleScene.LogoState, 3.2f, loop: true)
            .Add(new TransformTrack(logo, TransformProperty.LocalScale, AnimationCurve.Of(0, 1f, 0.8f, 1.05f, 1.6f, 1f, 2.4f, 1.03f, 3.2f, 1f)))
            .Add(new TransformTrack(logo, TransformProperty.LocalRotation, AnimationCurve.Of(0, 0f, 0.8f, -2f, 1.6f, 0f, 2.4f, 2f, 3.2f, 0f)));
        animator.AddState(TitleScene.LogoState, clip);
        animator.Enabled = false;
        scene.titleAnimator = animator;
    }

    // a pill at the top left, like the coin and star displays at the top right
    private static void BuildBest(Transform root, TitleScene scene)
    {
        // Shares the goods displays' size, and its centre is 180 from the left edge as the coin
        // area's is 180 from the right, so the two mirror each other.
        var size = GoodsAreaBuilder.Size;
        var best = UiKit.Rect(root, "Best", new Vector2(180, 1840), size);
        UiKit.Image(best, GoodsArt.Pill, Color.White);
        var crown = UiKit.Rect(best, "Crown", new Vector2(52, size.Y * 0.5f), new Vector2(80, 66));
        UiKit.Image(crown, HudArt.Crown, Color.White);
        // Fills the space right of the crown: the left edge is at 96 and 20 stays free on the
        // right. A pill 300 wide would give a width of 184 centred at 188, spanning 96 to 280.
        var number = UiKit.Rect(best, "BestScore", new Vector2(96 + (size.X - 96 - 20) * 0.5f, size.Y * 0.5f),
            new Vector2(size.X - 96 - 20, 80));
        var cell = number.GameObject.AddComponent<ScoreCell>();
        cell.isBest = true;
        cell.scoreText = UiKit.Label(UiKit.Fill(number, "BestScoreText"), "0", 54, HudBuilder.ScoreGold, TextAnchor.MiddleRight);
        scene.bestCell = cell;
    }

    private static void BuildPlayButton(Transform root, TitleScene scene)
    {
        var hit = UiKit.Rect(root, "PlayButton", PlayButtonCenter, PlayButtonSize);
        // The invisible image on the outer rect takes the pointer while the art sits on a child,
        // so scaling the face leaves the tap area unchanged.
        UiKit.Image(hit, null, Color.Clear, raycast: true);
        var button = hit.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(scene.OnPressedPlayButton);
        var face = UiKit.Fill(hit, "Face");
        button.TargetGraphic = UiKit.Image(face, ScreenArt.PlayButton, Color.White);
        UiKit.Label(UiKit.Fill(face, "Label"), "PLAY", 84, Palette.Text);
        var play = hit.GameObject.AddComponent<PlayButton>();
        play.buttonImageTrs = face;
        scene.playButton = play;
    }

    private static void BuildBottomButtons(Transform root, TitleScene scene)
    {
        // Matched to BottomButtons by index, so reordering or extending that table means changing
        // this array too; a missing icon would throw in the loop.
        var icons = new[] { CharacterPortrait.Get(CharacterType.Panda), GoodsArt.Coin, TitleArt.Podium, TitleArt.Gear };
        // Four buttons give a step of 270 and centres at 135, 405, 675 and 945; at 230 wide they
        // stand 40 apart.
        float step = 1080f / BottomButtons.Length;
        for (int i = 0; i < BottomButtons.Length; i++)
        {
            var (type, name, label) = BottomButtons[i];
            // Declared inside the loop so that each click handler captures its own name. The scene
            // gets the enum member's name as a string, so renaming a member changes what it
            // receives.
            var value = type.ToString();
            var button = UiKit.Button(root, name, new Vector2(step * (i + 0.5f), BottomRowY), BottomButtonSize, TitleArt.BottomButton,
                () => scene.OnPressedBottomButtons(value));
            var face = button.graphicTrs!;
            var icon = UiKit.Rect(face, "Icon", new Vector2(BottomButtonSize.X / 2, 122), new Vector2(104, 104));
            var image = UiKit.Image(icon, icons[i], Color.White);
            image.PreserveAspect = true;
            // Captions over 8 characters get the smaller font: CHARACTERS (10) uses 26, while
            // SETTINGS (8) still uses 32.
            UiKit.Label(UiKit.Rect(face, "Caption", new Vector2(BottomButtonSize.X / 2, 40), new Vector2(BottomButtonSize.X - 16, 44)),
                label, label.Length > 8 ? 26 : 32, Palette.Text);

            // Whatever follows in the loop body runs for the character button alone, so steps
            // meant for all buttons belong above this line.
            if (type != TitleBottomButtonType.CharacterShop) continue;
            // Centred 18 in from the top right corner and 64 wide, so it sticks out 14 beyond the
            // face on both sides.
            var dot = UiKit.Rect(face, "CharNoti", new Vector2(BottomButtonSize.X - 18, BottomButtonSize.Y - 18), new Vector2(64, 64));
            UiKit.Image(dot, TitleArt.Disc, TitleArt.NotiRed);
            UiKit.Label(UiKit.Fill(dot, "Mark"), "!", 44, Palette.Text);
            dot.GameObject.SetActive(false);
            scene.charNoti = dot.GameObject;
        }
    }
}

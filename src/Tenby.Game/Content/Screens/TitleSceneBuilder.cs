using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Content.Art;
using Tenby.Game.Content.Goods;
using Tenby.Game.Scene;

namespace Tenby.Game.Content.Screens;

public static class TitleSceneBuilder
{
    public static readonly Vector2 PlayButtonCenter = new(540, 640);
    public static readonly Vector2 PlayButtonSize = new(560, 180);

    public static TitleScene Build(Transform canvas)
    {
        var root = UiKit.Fill(canvas, "TitleScene");
        root.GameObject.AddComponent<CanvasGroup>();
        var scene = root.GameObject.AddComponent<TitleScene>();
        scene.coinArea = GoodsAreaBuilder.BuildCoinArea(root, new Vector2(900, 1840));

        scene.playButton = UiKit.Button(root, "PlayButton", PlayButtonCenter, PlayButtonSize, ScreenArt.PlayButton,
            "PLAY", 84, scene.OnPressedPlayButton);

        var notice = UiKit.Rect(root, "StorageNotice", new Vector2(540, 130), new Vector2(1000, 80));
        scene.storageNotice = UiKit.Label(notice, "", 30, Palette.Notice);
        notice.GameObject.SetActive(false);
        return scene;
    }
}

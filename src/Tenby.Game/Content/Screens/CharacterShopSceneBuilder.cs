using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Content.Art;
using Tenby.Game.Scene;

namespace Tenby.Game.Content.Screens;

public static class CharacterShopSceneBuilder
{
    public static CharacterShopScene Build(Transform canvas)
    {
        var root = UiKit.Fill(canvas, "CharacterShopScene");
        root.GameObject.AddComponent<CanvasGroup>();
        var scene = root.GameObject.AddComponent<CharacterShopScene>();

        var header = UiKit.Rect(root, "Header", new Vector2(540, 1790), new Vector2(1040, 200));
        UiKit.Image(header, ScreenArt.Panel, Color.White);
        UiKit.Label(UiKit.Fill(header, "Title"), "Characters", 80, Palette.Text);
        return scene;
    }
}

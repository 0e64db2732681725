using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Content.Art;
using Tenby.Game.Ui;

namespace Tenby.Game.Content.Goods;

/// <summary>Builds the currency displays: a dark pill with the icon on its left and the number beside it.</summary>
public static class GoodsAreaBuilder
{
    public static readonly Vector2 Size = new(300, 96);

    /// <summary>A coin display centred at <paramref name="center"/> of its parent; pressing it opens the shop.</summary>
    public static CoinArea BuildCoinArea(Transform parent, Vector2 center)
    {
        var area = Build<CoinArea>(parent, "CoinArea", center, GoodsArt.Coin);
        area.GetComponent<Image>()!.RaycastTarget = true;
        area.GameObject.AddComponent<Button>().OnClick.AddListener(area.OnPressedCoinArea);
        return area;
    }

    public static StarArea BuildStarArea(Transform parent, Vector2 center) =>
        Build<StarArea>(parent, "StarArea", center, GoodsArt.Star);

    private static T Build<T>(Transform parent, string name, Vector2 center, Sprite icon) where T : GoodsArea, new()
    {
        var root = UiKit.Rect(parent, name, center, Size);
        root.GameObject.AddComponent<CanvasGroup>();
        UiKit.Image(root, GoodsArt.Pill, Color.White);

        var iconTrs = UiKit.Rect(root, "Icon", new Vector2(48, Size.Y * 0.5f), new Vector2(84, 84));
        UiKit.Image(iconTrs, icon, Color.White);

        var textTrs = UiKit.Rect(root, "GoodsText", new Vector2(96 + (Size.X - 96 - 20) * 0.5f, Size.Y * 0.5f),
            new Vector2(Size.X - 96 - 20, 80));
        var text = UiKit.Label(textTrs, "0", 54, Palette.Text, TextAnchor.MiddleRight);

        var area = root.GameObject.AddComponent<T>();
        area.goodsText = text;
        area.CurrGoodsCost = 0;
        return area;
    }
}

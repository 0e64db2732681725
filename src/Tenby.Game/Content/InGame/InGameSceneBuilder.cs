using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Content.Board;
using Tenby.Game.Content.End;
using Tenby.Game.Content.Goods;
using Tenby.Game.Content.Hud;
using Tenby.Game.Content.Pieces;
using Tenby.Game.Logic;
using Tenby.Game.Scene;

namespace Tenby.Game.Content.InGame;

/// <summary>
/// Builds the in-game screen at 1080 x 1920: the top area along the upper edge (around the character, which stands
/// at its middle), the board in the middle, and below it the three slots with the change item and the coins, with
/// the controller that drives them.
/// </summary>
public static class InGameSceneBuilder
{
    public static readonly Vector2 BoardCenter = new(540, 1160);
    /// <summary>Height of the slots' centre above the bottom edge.</summary>
    public const float SlotY = 380;
    /// <summary>The coins sit in the bottom area's right corner, beside the item they pay for.</summary>
    public static readonly Vector2 CoinAreaCenter = new(905, 110);
    /// <summary>The free coins sit in the opposite corner.</summary>
    public static readonly Vector2 FreeCoinCenter = new(175, 110);

    public static InGameScene Build(Transform canvas, Transform templates)
    {
        var root = UiKit.Fill(canvas, "InGameScene");
        root.GameObject.AddComponent<CanvasGroup>();
        var scene = root.GameObject.AddComponent<InGameScene>();
        var controller = root.GameObject.AddComponent<InGameController>();
        scene.ingameController = controller;
        controller.canvas = canvas;

        // the board first, so the areas and the slots draw over a piece sliding past
        var boardArea = UiKit.Rect(root, "BoardArea", BoardCenter, new Vector2(980, 980));
        var board = GameBoardBuilder.Build(boardArea, Vector2.Zero, templates);
        controller.gameBoard = board;
        var slots = ShapeSlotsBuilder.Build(root, Vector2.Zero, templates, board);
        slots.Transform.Position = new Vector3(CanvasScaler.DefaultReference.X * 0.5f, SlotY, 0);
        controller.shapeGenerator = slots;

        var hud = HudBuilder.Build(root, board, slots);
        controller.topArea = hud.topArea;
        controller.topAreaTrs = hud.topArea.Transform;
        controller.bottomArea = hud.bottomArea;
        controller.bottomAreaTrs = hud.bottomArea.Transform;
        controller.congText = hud.congText;
        controller.goodsToast = hud.goodsToast;
        controller.buttonController = hud.buttonController;
        scene.coinArea = GoodsAreaBuilder.BuildCoinArea(hud.bottomArea.Transform, CoinAreaCenter);
        scene.freeCoinButton = FreeCoinBuilder.Build(hud.bottomArea.Transform, FreeCoinCenter);

        controller.endCounter = EndBuilder.BuildEndCounter(root);
        return scene;
    }
}

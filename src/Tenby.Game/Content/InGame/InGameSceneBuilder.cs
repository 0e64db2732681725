using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Content.Art;
using Tenby.Game.Content.Board;
using Tenby.Game.Content.End;
using Tenby.Game.Content.Goods;
using Tenby.Game.Content.Pieces;

namespace Tenby.Game.Content.InGame;

/// <summary>
/// Builds the in-game screen at 1080 x 1920: the score area along the top edge with the pause button, the board in
/// the middle and the three slots below it, with the controller that drives them.
/// </summary>
public static class InGameSceneBuilder
{
    public static readonly Vector2 BoardCenter = new(540, 1160);
    public const float TopAreaHeight = 270;
    public const float BottomAreaHeight = 600;
    /// <summary>Height of the slots' centre above the bottom edge.</summary>
    public const float SlotY = 380;
    public static readonly Vector2 PauseButtonCenter = new(85, 195);
    public static readonly Vector2 PauseButtonSize = new(120, 120);

    public static InGameScene Build(Transform canvas, Transform templates)
    {
        var root = UiKit.Fill(canvas, "InGameScene");
        root.GameObject.AddComponent<CanvasGroup>();
        var scene = root.GameObject.AddComponent<InGameScene>();
        var controller = root.GameObject.AddComponent<InGameController>();
        scene.ingameController = controller;
        controller.canvas = canvas;

        // the board first, so the score area and the slots draw over a piece sliding past
        var boardArea = UiKit.Rect(root, "BoardArea", BoardCenter, new Vector2(980, 980));
        controller.gameBoard = GameBoardBuilder.Build(boardArea, Vector2.Zero, templates);

        var bottom = new GameObject(root.World, "BottomArea", root).Transform;
        bottom.AnchorMin = Vector2.Zero;
        bottom.AnchorMax = new Vector2(1, 0);
        bottom.Pivot = new Vector2(0.5f, 0);
        bottom.SizeDelta = new Vector2(0, BottomAreaHeight);
        bottom.AnchoredPosition = Vector2.Zero;
        controller.bottomAreaTrs = bottom;
        controller.shapeGenerator = ShapeSlotsBuilder.Build(bottom, new Vector2(0, SlotY), templates, controller.gameBoard);

        var top = new GameObject(root.World, "TopArea", root).Transform;
        top.AnchorMin = new Vector2(0, 1);
        top.AnchorMax = Vector2.One;
        top.Pivot = new Vector2(0.5f, 1);
        top.SizeDelta = new Vector2(0, TopAreaHeight);
        top.AnchoredPosition = Vector2.Zero;
        controller.topAreaTrs = top;
        scene.coinArea = GoodsAreaBuilder.BuildCoinArea(root, new Vector2(900, 1840));
        var score = top.GameObject.AddComponent<ScoreArea>();
        controller.topArea = score;

        // the character stands at the top centre: the scores sit to its left, the coins and gained points to its right
        var bestLabel = UiKit.Rect(top, "BestLabel", new Vector2(235, 218), new Vector2(130, 50));
        UiKit.Label(bestLabel, "BEST", 34, InGameArt.BestColor, TextAnchor.MiddleLeft);
        score.bestScoreText = UiKit.Label(UiKit.Rect(top, "BestScore", new Vector2(365, 218), new Vector2(160, 50)), "0", 38,
            InGameArt.BestColor, TextAnchor.MiddleLeft);
        score.currScoreText = UiKit.Label(UiKit.Rect(top, "CurrScore", new Vector2(250, 95), new Vector2(420, 110)), "0", 96,
            InGameArt.ScoreColor);
        score.currScoreText.OutlineColor = InGameArt.Outline;
        score.addingText = UiKit.Label(UiKit.Rect(top, "AddingScore", new Vector2(880, 80), new Vector2(300, 70)), "", 60,
            InGameArt.AddingColor);
        score.addingText.OutlineColor = InGameArt.Outline;

        var pause = UiKit.Button(top, "PauseButton", PauseButtonCenter, PauseButtonSize, InGameArt.Pause, "", 10,
            scene.OnPressedBackKey);
        var buttons = top.GameObject.AddComponent<InGameButtons>();
        buttons.buttons = new Selectable[] { pause.button! };
        controller.buttonController = buttons;

        controller.congText = Toast(root, "CongText", BoardCenter + new Vector2(0, 60), 110);
        controller.goodsToast = Toast(root, "GoodsToast", BoardCenter - new Vector2(0, 110), 80);
        controller.endCounter = EndBuilder.BuildEndCounter(root);
        return scene;
    }

    private static InGameToast Toast(Transform root, string name, Vector2 center, int size)
    {
        var rect = UiKit.Rect(root, name, center, new Vector2(900, 180));
        var toast = rect.GameObject.AddComponent<InGameToast>();
        toast.label = UiKit.Label(UiKit.Fill(rect, "Label"), "", size, InGameArt.CongColor);
        toast.label.OutlineColor = InGameArt.Outline;
        toast.congColor = InGameArt.CongColor;
        toast.bestColor = InGameArt.BestColor;
        toast.starColor = InGameArt.StarColor;
        return toast;
    }
}

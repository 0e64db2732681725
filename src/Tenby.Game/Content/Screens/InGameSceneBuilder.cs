/*
 * Lays out the play screen under a canvas: the coin display, the board's backdrop and a row of
 * three slot pictures. Build hands only the coin area to the returned InGameScene; the backdrop
 * and slots are plain pictures placed by the constants.
 */
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Content.Art;
using Tenby.Game.Content.Goods;

namespace Tenby.Game.Content.Screens;

public static class InGameSceneBuilder
{
    public static readonly Vector2 BoardCenter = new(540, 1160);
    public const float BoardSize = 960;
    public const float SlotSize = 300;
    public const float SlotGap = 40;
    public const float SlotY = 420;

    public static InGameScene Build(Transform canvas)
    {
        var root = UiKit.Fill(canvas, "InGameScene");
        root.GameObject.AddComponent<CanvasGroup>();
        var scene = root.GameObject.AddComponent<InGameScene>();
        scene.coinArea = GoodsAreaBuilder.BuildCoinArea(root, new Vector2(900, 1840));

        var board = UiKit.Rect(root, "BoardBackdrop", BoardCenter, new Vector2(BoardSize, BoardSize));
        UiKit.Image(board, ScreenArt.Board, Color.White);

        var slots = UiKit.Rect(root, "Slots", new Vector2(540, SlotY), new Vector2(1080, SlotSize));
        // The offset of the first slot's centre from the middle of the row, x = 540. Each further
        // centre lies 300 + 40 = 340 to the right, and half of SlotSize centres the slots
        // vertically in their row.
        float first = GameUtil.GetDivideStartPos(SlotSize, SlotGap, 3, true);
        for (int i = 0; i < 3; i++)
        {
            var slot = UiKit.Rect(slots, "Slot" + i, new Vector2(540 + first + i * (SlotSize + SlotGap), SlotSize * 0.5f),
                new Vector2(SlotSize, SlotSize));
            UiKit.Image(slot, ScreenArt.Slot, Color.White);
        }
        return scene;
    }
}

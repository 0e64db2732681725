using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Logic;
using Tenby.Game.Util;

namespace Tenby.Game.Content.Pieces;

/// <summary>
/// Builds the row of piece slots with its authored values: the piece template (its width sets the slot spacing),
/// the slot markers and the links to the board and its block pool.
/// </summary>
public static class ShapeSlotsBuilder
{
    public const int SlotCount = 3;
    /// <summary>Width and height of a piece's area; with the 50-unit gap the slots are 340 apart.</summary>
    public const float PieceSize = 290f;
    /// <summary>Gap between a piece's blocks: the board's, so a dragged piece matches the cells.</summary>
    public const float ShapeMargin = 4f;
    /// <summary>Extra lift of a dragged piece above the pointer, in hundredths of a canvas unit.</summary>
    public const float FingerMargin = 0.6f;

    /// <summary>The slots centred at a local position of a parent, dealing pieces for the given board.</summary>
    public static ShapeGenerator Build(Transform parent, Vector2 localPos, Transform templates, GameBoard board)
    {
        var root = new GameObject(parent.World, "ShapeGenerator", parent).Transform;
        root.SizeDelta = new Vector2(SlotCount * (PieceSize + ShapeGenerator.SlotGap), PieceSize);
        root.LocalPosition = new Vector3(localPos.X, localPos.Y, 0);

        var generator = root.GameObject.AddComponent<ShapeGenerator>();
        generator.blockCount = SlotCount;
        generator.gameBoard = board;
        generator.blockPool = board.blockPool;
        generator.shapePrefab = Template(templates);
        board.shapeGenerator = generator;

        float first = GameUtil.GetDivideStartPos(PieceSize, ShapeGenerator.SlotGap, SlotCount, true);
        generator.shapePoss = new Transform[SlotCount];
        for (int i = 0; i < SlotCount; i++)
        {
            var marker = new GameObject(parent.World, "ShapePos" + i, root).Transform;
            marker.LocalPosition = new Vector3(first + i * (PieceSize + ShapeGenerator.SlotGap), 0, 0);
            generator.shapePoss[i] = marker;
        }
        return generator;
    }

    private static Shape Template(Transform templates)
    {
        var original = BuildPiece(templates);
        original.GameObject.Template = p => BuildPiece(p ?? templates).GameObject;
        original.GameObject.SetActive(false);
        return original;
    }

    /// <summary>A piece: an invisible square that takes the pointer, and a child that holds the blocks.</summary>
    private static Shape BuildPiece(Transform parent)
    {
        var t = new GameObject(parent.World, "Shape", parent).Transform;
        t.SizeDelta = new Vector2(PieceSize, PieceSize);
        var hit = t.GameObject.AddComponent<Image>();
        hit.Color = new Color(1f, 1f, 1f, 0f);
        hit.RaycastTarget = true;
        var views = new GameObject(parent.World, "Views", t).Transform;
        views.SizeDelta = new Vector2(PieceSize, PieceSize);
        var shape = t.GameObject.AddComponent<Shape>();
        shape.views = views;
        shape.shapeMargin = ShapeMargin;
        shape.fingerMargin = FingerMargin;
        shape.initSclae = 0.7f;
        shape.pressScale = 0.9f;
        return shape;
    }
}

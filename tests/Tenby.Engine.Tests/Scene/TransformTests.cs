/*
 * Checks the placement arithmetic of transforms: anchors and stretching inside a parent rectangle,
 * world values composed along the parent chain, and what reparenting keeps. The hosts are given
 * empty scenes, objects are made directly in host.World, and no frame is run, so the properties
 * have to give current values as soon as they are read.
 */
using System.Numerics;

namespace Tenby.Engine.Tests.Scene;

public sealed class TransformTests
{
    /// <summary>
    /// Compares by distance with a tolerance of 0.001, since rotation and scale leave small
    /// rounding errors in floats.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Anchored_position_is_relative_to_the_anchor_point_in_the_parent()
    {
        using var host = new HeadlessHost(_ => { });
        var canvas = new GameObject(host.World, "canvas");
        canvas.Transform.SizeDelta = new Vector2(1080, 1920);
        canvas.Transform.Pivot = Vector2.Zero;
        var child = new GameObject(host.World, "child", canvas.Transform);
        // With the pivot at zero the canvas spans 0 to 1080 and 0 to 1920, so this anchor lies at
        // (540, 1920); the offset of -100 then gives y = 1820.
        child.Transform.AnchorMin = child.Transform.AnchorMax = new Vector2(0.5f, 1f);
        child.Transform.AnchoredPosition = new Vector2(0, -100);
        Near(new Vector2(540, 1820), child.Transform.Position.Xy());
        Near(new Vector2(0, -100), child.Transform.AnchoredPosition);
    }

    [Fact]
    public void Stretched_rectangles_follow_the_parent_size_with_insets()
    {
        using var host = new HeadlessHost(_ => { });
        var parent = new GameObject(host.World, "p");
        parent.Transform.SizeDelta = new Vector2(400, 200);
        var child = new GameObject(host.World, "c", parent.Transform);
        child.Transform.Stretch(left: 10, right: 30, bottom: 20, top: 0);
        Assert.Equal(new Vector2(360, 180), child.Transform.Size);
        // The parent is centred on its origin, from -200 to 200 and -100 to 100. The insets leave
        // -190 to 170 across and -80 to 100 up, whose centre is (-10, 10).
        Near(new Vector2(-10, 10), child.Transform.Position.Xy());
    }

    [Fact]
    public void World_position_rotation_and_scale_compose_along_the_chain()
    {
        using var host = new HeadlessHost(_ => { });
        var parent = new GameObject(host.World, "p");
        parent.Transform.LocalPosition = new Vector3(100, 100, 0);
        parent.Transform.LocalRotation = 90;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new GameObject(host.World, "c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(10, 0, 0);
        // Scale comes first, then rotation, then the move: (10, 0) becomes (20, 0), turns by 90
        // degrees to (0, 20), and ends at (100, 120).
        Near(new Vector2(100, 120), child.Transform.Position.Xy());
        // Setting the world position has to run the same chain backwards, here to a local (-25,
        // 25), and leaves the rotation alone.
        child.Transform.Position = new Vector3(50, 50, 0);
        Near(new Vector2(50, 50), child.Transform.Position.Xy());
        Assert.Equal(90, child.Transform.Rotation, 3);
        Assert.True(child.Transform.ContainsWorldPoint(new Vector2(50, 50)));
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_and_sibling_order_is_draw_order()
    {
        using var host = new HeadlessHost(_ => { });
        var a = new GameObject(host.World, "a");
        a.Transform.LocalPosition = new Vector3(300, 0, 0);
        a.Transform.LocalScale = new Vector3(2, 2, 1);
        var b = new GameObject(host.World, "b");
        b.Transform.LocalPosition = new Vector3(320, 40, 0);
        // The world offset (20, 40) is divided by the parent's scale of 2, giving a local position
        // of (10, 20) and a local scale of 0.5.
        b.Transform.SetParent(a.Transform);
        Near(new Vector2(320, 40), b.Transform.Position.Xy());
        Assert.Equal(0.5f, b.Transform.LocalScale.X, 4);
        var c = new GameObject(host.World, "c", a.Transform);
        c.Transform.SetAsFirstSibling();
        Assert.Equal(0, c.Transform.GetSiblingIndex());
        Assert.Equal(1, b.Transform.GetSiblingIndex());
        Assert.Same(b.Transform, a.Transform.Find("b"));
        // b is already a child of a, so this would close a loop in the hierarchy and is refused.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }
}

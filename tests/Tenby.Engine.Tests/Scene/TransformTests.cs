/*
 * Checks the placement of transforms: anchors, stretching, world position along the parent chain,
 * reparenting, and reads that follow a change. The first tests compare single results with numbers
 * that can be worked out by hand. The last two build the same chain with Chain and look for stale
 * placements: one compares a chain that was read before a change with a fresh one that was not,
 * the other changes a single chain step by step and compares it with the product of its local
 * matrices. No frame is run, so every read must be right at once after a change.
 */
using System.Numerics;

namespace Tenby.Engine.Tests.Scene;

public sealed class TransformTests
{
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// With its pivot at zero the canvas spans (0, 0) to (1080, 1920). The anchor (0.5, 1) is the
    /// point (540, 1920), and 100 down from there gives (540, 1820).
    /// </summary>
    [Fact]
    public void Anchored_position_is_relative_to_the_anchor_point_in_the_parent()
    {
        using var host = new HeadlessHost(_ => { });
        var canvas = new GameObject(host.World, "canvas");
        canvas.Transform.SizeDelta = new Vector2(1080, 1920);
        canvas.Transform.Pivot = Vector2.Zero;
        var child = new GameObject(host.World, "child", canvas.Transform);
        child.Transform.AnchorMin = child.Transform.AnchorMax = new Vector2(0.5f, 1f);
        child.Transform.AnchoredPosition = new Vector2(0, -100);
        Near(new Vector2(540, 1820), child.Transform.Position.Xy());
        Near(new Vector2(0, -100), child.Transform.AnchoredPosition);
    }

    /// <summary>
    /// The width is 400 - 10 - 30 = 360 and the height 200 - 20 - 0 = 180. The parent spans -200 to
    /// 200 and -100 to 100 around its centre, so the child spans -190 to 170 and -80 to 100, with
    /// its centre at (-10, 10).
    /// </summary>
    [Fact]
    public void Stretched_rectangles_follow_the_parent_size_with_insets()
    {
        using var host = new HeadlessHost(_ => { });
        var parent = new GameObject(host.World, "p");
        parent.Transform.SizeDelta = new Vector2(400, 200);
        var child = new GameObject(host.World, "c", parent.Transform);
        child.Transform.Stretch(left: 10, right: 30, bottom: 20, top: 0);
        Assert.Equal(new Vector2(360, 180), child.Transform.Size);
        Near(new Vector2(-10, 10), child.Transform.Position.Xy());
    }

    /// <summary>
    /// The child's (10, 0) is scaled to (20, 0), turned by 90 degrees to (0, 20), then moved by
    /// (100, 100) to (100, 120). Scale, rotation and move must apply in that order.
    /// </summary>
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
        Near(new Vector2(100, 120), child.Transform.Position.Xy());
        // Writing a world position has to undo the parent's placement: (50, 50) becomes the local
        // position (-25, 25).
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
        // Without a second argument SetParent keeps the world placement and recomputes the local
        // values: under a scale of 2 the local scale becomes 0.5.
        b.Transform.SetParent(a.Transform);
        Near(new Vector2(320, 40), b.Transform.Position.Xy());
        Assert.Equal(0.5f, b.Transform.LocalScale.X, 4);
        var c = new GameObject(host.World, "c", a.Transform);
        // c was added after b; moving it to the front pushes b from index 0 to 1.
        c.Transform.SetAsFirstSibling();
        Assert.Equal(0, c.Transform.GetSiblingIndex());
        Assert.Equal(1, b.Transform.GetSiblingIndex());
        Assert.Same(b.Transform, a.Transform.Find("b"));
        // b is already a child of a, so this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    // a chain root > a > b > leaf with some of everything, and a second root to move things under
    private static Transform[] Chain(World w)
    {
        var root = new GameObject(w, "root").Transform;
        root.SizeDelta = new Vector2(1080, 1920);
        root.LocalPosition = new Vector3(540, 960, 1);
        var a = new GameObject(w, "a", root).Transform;
        a.LocalPosition = new Vector3(-120.25f, 33.5f, 2);
        a.LocalRotation = 30;
        // Unequal scales above a turned leaf skew its matrix, which tests more than plain moves
        // and turns would.
        a.LocalScale = new Vector3(1.5f, 0.75f, 1);
        var b = new GameObject(w, "b", a).Transform;
        // b is placed by its anchor, so its position depends on the parent's rectangle as well as
        // on its matrix.
        b.AnchorMin = b.AnchorMax = new Vector2(0.25f, 1);
        b.AnchoredPosition = new Vector2(17, -41);
        b.SizeDelta = new Vector2(300, 120);
        var leaf = new GameObject(w, "leaf", b).Transform;
        leaf.LocalPosition = new Vector3(12, 7, 3);
        leaf.LocalRotation = -75;
        var other = new GameObject(w, "other").Transform;
        other.LocalPosition = new Vector3(200, 300, 4);
        other.LocalRotation = 10;
        other.LocalScale = new Vector3(2, 2, 1);
        // The tests use these by index: 0 to 3 go down the chain and 4 is the separate root.
        return new[] { root, a, b, leaf, other };
    }

    /// <summary>
    /// Makes the transform work out its placement, so that anything it keeps from that is in place
    /// before the change under test.
    /// </summary>
    private static void ReadAll(Transform t)
    {
        _ = t.Position;
        _ = t.WorldToLocal;
        _ = t.ContainsWorldPoint(Vector2.Zero);
    }

    // what a placement read gives, to compare one transform with its twin
    private static string Placement(Transform t, Vector2 probe) => string.Join(" | ",
        t.LocalToWorld, t.WorldToLocal, t.Position, t.Rotation, t.LossyScale, t.TransformPoint(new Vector2(3, -4)),
        t.InverseTransformPoint(probe), t.ContainsWorldPoint(probe), t.RectCenter);

    [Fact]
    public void Placement_read_after_a_change_anywhere_up_the_chain_is_the_placement_of_a_fresh_copy()
    {
        // Each change gets the transform to alter and its whole chain. The two that move it under
        // the other root skip that root itself, since it cannot be its own parent.
        var changes = new (string What, Action<Transform, Transform[]> Change)[]
        {
            ("local position", (t, _) => t.LocalPosition += new Vector3(31.5f, -12.25f, 1)),
            ("local euler angles", (t, _) => t.LocalEulerAngles += new Vector3(0, 0, 47)),
            ("local rotation", (t, _) => t.LocalRotation -= 13),
            ("local scale", (t, _) => t.LocalScale = new Vector3(0.5f, 3, 1)),
            ("zero scale", (t, _) => t.LocalScale = new Vector3(0, 1, 1)),
            ("anchored position", (t, _) => t.AnchoredPosition += new Vector2(-9, 22)),
            ("anchors", (t, _) => t.AnchorMin = new Vector2(0.1f, 0.3f)),
            ("stretch", (t, _) => t.Stretch(5, 10, 15, 20)),
            ("world position", (t, _) => t.Position = new Vector3(400, 500, 9)),
            ("world rotation", (t, _) => t.Rotation = 200),
            ("size", (t, _) => t.SizeDelta = new Vector2(64, 48)),
            ("pivot", (t, _) => t.Pivot = new Vector2(0, 1)),
            ("new parent, placement kept", (t, c) => { if (t != c[4]) t.SetParent(c[4]); }),
            ("new parent, local values kept", (t, c) => { if (t != c[4]) t.SetParent(c[4], false); }),
            ("made a root", (t, _) => t.SetParent(null)),
        };
        // which transforms were read, so hold a placement, before the change
        var warmings = new (string What, int[] Levels)[]
        {
            ("all", new[] { 0, 1, 2, 3, 4 }),
            ("the leaf", new[] { 3 }),
            ("the middle", new[] { 1 }),
            ("nothing", Array.Empty<int>()),
        };
        var probe = new Vector2(500, 900);
        using var host = new HeadlessHost(_ => { });
        foreach (var (what, change) in changes)
            foreach (var (warmed, levels) in warmings)
                for (int level = 0; level < 5; level++)
                {
                    // 15 changes, 4 sets of earlier reads and 5 levels make 300 pairs of chains,
                    // each pair built new so that no case inherits anything from the one before.
                    var used = Chain(host.World);
                    foreach (var l in levels) ReadAll(used[l]);
                    // The order matters: the reads come before the change on this chain, while the
                    // fresh one is changed unread. A kept value that the change failed to drop
                    // shows up as a difference between them.
                    change(used[level], used);
                    var fresh = Chain(host.World);
                    change(fresh[level], fresh);
                    // All five are compared, not just the changed one, because a change must reach
                    // everything below it and leave the rest alone. Equal text is enough, since
                    // both chains go through the same operations.
                    for (int i = 0; i < 5; i++)
                        Assert.True(Placement(fresh[i], probe) == Placement(used[i], probe),
                            $"{what} of {fresh[level].Name}, {warmed} read before: {fresh[i].Name} is {Placement(used[i], probe)}, fresh {Placement(fresh[i], probe)}");
                }
    }

    [Fact]
    public void Placement_follows_changes_made_one_after_another_with_reads_between()
    {
        using var host = new HeadlessHost(_ => { });
        var c = Chain(host.World);
        Transform root = c[0], a = c[1], b = c[2], leaf = c[3], other = c[4];
        // the product of the local matrices up the chain, worked out here the long way
        Matrix3x2 Expected(Transform t)
        {
            var m = Matrix3x2.Identity;
            // System.Numerics treats points as rows, so the child's matrix stands on the left and
            // each parent is multiplied on from the right.
            for (var x = t; x != null; x = x.Parent) m *= x.LocalMatrix;
            return m;
        }
        // The steps build on one another: after b goes under the other root, moving its old parent
        // must no longer touch b or the leaf, and growing the new one must.
        var steps = new (string What, Action Change)[]
        {
            ("the leaf moves", () => leaf.LocalPosition = new Vector3(80, -20, 0)),
            ("the root moves", () => root.LocalPosition += new Vector3(5, 5, 0)),
            ("the middle turns", () => a.LocalRotation = 95),
            ("the root moves again", () => root.LocalPosition += new Vector3(-50, 0, 0)),
            ("b goes under the other root", () => b.SetParent(other, false)),
            ("the old parent moves", () => a.LocalPosition += new Vector3(1000, 1000, 0)),
            ("the new parent grows", () => other.LocalScale = new Vector3(0.25f, 0.5f, 1)),
            ("b comes back, kept in place", () => b.SetParent(a)),
            ("the root turns", () => root.LocalRotation = 180),
        };
        foreach (var (what, change) in steps)
        {
            _ = b.Position; // the middle of the chain is read, the leaf below it not yet
            change();
            foreach (var t in c)
            {
                var expected = Expected(t);
                var actual = t.LocalToWorld;
                // k / 2 is the row and k % 2 the column, so k from 0 to 5 covers the six cells; k
                // = 5 is row 2, column 1, the Y of the translation. Coordinates here pass 1000, so
                // the tolerance is wider than in Near.
                for (int k = 0; k < 6; k++)
                    Assert.True(MathF.Abs(expected[k / 2, k % 2] - actual[k / 2, k % 2]) < 1e-2f, $"after {what}: {t.Name} at {actual}, expected {expected}");
                Assert.True(Vector2.Distance(new Vector2(expected.M31, expected.M32), t.Position.Xy()) < 1e-2f, $"after {what}: {t.Name} position");
                // Depth is not part of the 2D matrix: the world Z is the sum of the local Z values
                // up the chain, untouched by scale. They are small whole numbers, so exact
                // equality holds.
                float z = 0;
                for (var x = t; x != null; x = x.Parent) z += x.LocalPosition.Z;
                Assert.Equal(z, t.Position.Z);
            }
        }
    }
}

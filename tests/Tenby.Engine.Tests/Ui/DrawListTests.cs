/*
 * Holds the engine's DrawList to what the hierarchy says after objects are hidden, moved,
 * reordered, reparented or destroyed. Each test builds its scene in the Host callback, runs a
 * frame so that a first list exists, then changes the scene and reads DrawList.Items again. Small
 * scenes are compared with names or clip positions written by hand, larger ones with the list
 * WalkWhole makes from nothing. Changes build on one another within a test, so a case depends on
 * those before it. Most changes must show without notice, but movement needs a frame or a call to
 * Invalidate first.
 */
using System.Numerics;
using static Tenby.Engine.Tests.Ui.UiFixture;

namespace Tenby.Engine.Tests.Ui;

/// <summary>The shared draw order follows every change of the hierarchy, whether or not anyone said it changed.</summary>
public class DrawListTests
{
    private static string[] Names(World w) => w.DrawList.Items.Select(i => i.Graphic.Name).ToArray();

    /// <summary>
    /// The reference the list is held to, written apart from the engine's walk: the shown canvases by sorting order,
    /// each walked whole, with nothing kept from an earlier list.
    /// </summary>
    private static List<DrawItem> WalkWhole(World world)
    {
        var items = new List<DrawItem>();
        // OrderBy is stable: canvases of one sorting order stay in the order of the roots
        var canvases = world.Roots
            .Where(go => go.ActiveSelf && !go.IsDestroyed)
            .Select(go => go.GetComponent<Canvas>())
            .OfType<Canvas>()
            .OrderBy(c => c.SortingOrder);
        // A root canvas starts with no clip and with the pointer caught, so only masks and groups
        // met on the way down can change either.
        foreach (var canvas in canvases) Visit(canvas.Transform, null, true);
        return items;

        // Depth first, a parent before its children, in child order. The clip and blocks
        // parameters are copies, so what a mask or group changes reaches its descendants but not
        // its siblings.
        void Visit(Transform t, Rect? clip, bool blocks)
        {
            var go = t.GameObject;
            // Returning here drops the whole subtree, so an active child of a hidden object is not
            // listed either.
            if (!go.ActiveSelf || go.IsDestroyed) return;
            var live = go.Components.Where(c => !c.IsDestroyed).ToList();
            // The group's own BlocksRaycasts must be true whatever lies above; IgnoreParentGroups
            // only cancels a false handed down. With false from above, a group of (true, ignoring)
            // gives true, while (false, ignoring) stays false. This runs before the graphic is
            // added, so a group also governs the graphic on its own object.
            if (live.OfType<CanvasGroup>().FirstOrDefault() is { } group)
                blocks = group.BlocksRaycasts && (blocks || group.IgnoreParentGroups);
            // At most one graphic per object is listed, the first enabled one. It takes the clip
            // from above, because the object's own mask is applied only afterwards and so clips
            // just the children.
            if (live.OfType<Graphic>().FirstOrDefault(g => g.Enabled) is { } graphic)
                items.Add(new DrawItem(graphic, clip) { CatchesPointer = blocks && graphic.RaycastTarget });
            if (live.OfType<RectMask>().Any())
            {
                var bounds = DrawOrder.WorldBounds(t);
                // The first mask on the way down sets the clip as it is; a nested one can only
                // narrow it.
                clip = clip is not Rect outer ? bounds : Overlap(outer, bounds);
            }
            for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i), clip, blocks);
        }

        static Rect Overlap(Rect a, Rect b)
        {
            // The overlap runs from the greater of the two minima to the lesser of the two maxima
            // on each axis.
            float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
            float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
            // Rectangles that do not meet give a negative extent, which is held at zero: x from 0
            // to 10 against 20 to 30 gives x0 = 20, x1 = 10 and width 0. The result is an empty
            // clip, which is not the same as null, meaning no clip.
            return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
    }

    [Fact]
    public void The_list_follows_the_hierarchy_without_being_told()
    {
        Image a = null!, b = null!;
        Transform canvas = null!;
        CanvasGroup group = null!;
        using var host = Host(w =>
        {
            canvas = Canvas(w);
            a = Box(canvas, "A", 0, 0, 10, 10);
            b = Box(canvas, "B", 0, 0, 10, 10);
            group = b.GameObject.AddComponent<CanvasGroup>();
        });
        host.Frame();
        var w = host.World;
        Assert.Equal(new[] { "A", "B" }, Names(w));

        // The rows run in order on one scene. After "reordered" B stands before A, which is why
        // "switched on" expects B, A and not the order the scene began with.
        var cases = new (string What, Action Change, string[] Names)[]
        {
            ("hidden", () => a.GameObject.SetActive(false), new[] { "B" }),
            ("shown", () => a.GameObject.SetActive(true), new[] { "A", "B" }),
            ("reordered", () => a.Transform.SetAsLastSibling(), new[] { "B", "A" }),
            ("switched off", () => b.Enabled = false, new[] { "A" }),
            ("switched on", () => b.Enabled = true, new[] { "B", "A" }),
            ("added", () => Box(canvas, "C", 0, 0, 10, 10), new[] { "B", "A", "C" }),
            ("destroyed", () => w.DestroyImmediate(a.GameObject), new[] { "B", "C" }),
        };
        foreach (var (what, change, names) in cases)
        {
            change();
            // The list is read straight after the change with no frame between, so reading it has
            // to notice the change.
            Assert.True(names.SequenceEqual(Names(w)), $"{what}: {string.Join(",", Names(w))}");
        }

        // With A destroyed the first item is B, the object that carries the group.
        Assert.True(w.DrawList.Items[0].CatchesPointer);
        group.BlocksRaycasts = false;
        Assert.False(w.DrawList.Items[0].CatchesPointer);
        // Ignoring the groups above does not help while this group itself lets the pointer
        // through.
        group.IgnoreParentGroups = true;
        Assert.False(w.DrawList.Items[0].CatchesPointer);
        group.BlocksRaycasts = true;
        // The group catches again, so the false below comes from the graphic's own RaycastTarget
        // alone.
        b.RaycastTarget = false;
        Assert.False(w.DrawList.Items[0].CatchesPointer);
    }

    [Fact]
    public void Clips_follow_a_moving_mask_from_frame_to_frame()
    {
        Transform mask = null!;
        using var host = Host(w =>
        {
            mask = Rect(Canvas(w), "Mask", 100, 100, 50, 50);
            mask.GameObject.AddComponent<RectMask>();
            Box(mask, "Inside", 0, 0, 200, 200);
        });
        host.Frame();
        // The mask object has no graphic, so item 0 is the box inside it. The clip begins at the
        // mask's left edge, 100, compared to three decimals.
        Assert.Equal(100, host.World.DrawList.Items[0].Clip!.Value.XMin, 3);
        mask.AnchoredPosition = new Vector2(300, 100);
        // A move alone changes no order or membership; the frame is what makes the list work out
        // its clips anew.
        host.Frame();
        Assert.Equal(300, host.World.DrawList.Items[0].Clip!.Value.XMin, 3);
    }

    [Fact]
    public void A_canvas_kept_from_the_last_list_matches_a_fresh_walk_after_changes_elsewhere()
    {
        // Three canvases at orders -5, 0 and 5 let a case touch one and leave the others as they
        // were, so untouched parts of the list must still come out right beside changed ones.
        Transform low = null!, mid = null!, top = null!, mask = null!;
        Image a = null!, clipped = null!, onTop = null!;
        CanvasGroup group = null!;
        using var host = Host(w =>
        {
            low = Canvas(w, "Low", -5);
            mid = Canvas(w, "Mid", 0);
            top = Canvas(w, "Top", 5);
            Box(low, "A0", 0, 0, 10, 10);
            a = Box(low, "A", 0, 0, 10, 10);
            Box(a.Transform, "A child", 0, 0, 10, 10);
            Box(low, "A2", 0, 0, 10, 10);
            mask = Rect(mid, "Mask", 100, 100, 50, 50);
            mask.GameObject.AddComponent<RectMask>();
            clipped = Box(mask, "Clipped", 0, 0, 200, 200);
            group = top.GameObject.AddComponent<CanvasGroup>();
            onTop = Box(top, "OnTop", 0, 0, 10, 10);
        });
        host.Frame();
        var w = host.World;

        // The order of the cases matters. A and its child move to Top before Top's group stops
        // catching, so that case covers them too. Low rises from -5 to 10 and then takes Top as a
        // child, after which Top is walked inside Low and its own sorting order no longer counts;
        // destroying Low therefore takes Top with it and leaves Mid and New.
        var cases = new (string What, Action Change)[]
        {
            ("one canvas changes", () => Box(low, "A3", 0, 0, 10, 10)),
            ("the mask moves in a canvas left alone", () => mask.AnchoredPosition = new Vector2(300, 100)),
            ("two canvases change at once", () => { Box(low, "L", 0, 0, 10, 10); Box(top, "T", 0, 0, 10, 10); }),
            ("a graphic and its child move to another canvas", () => a.Transform.SetParent(top)),
            ("a group above a kept canvas stops catching", () => group.BlocksRaycasts = false),
            ("a canvas is hidden", () => mid.GameObject.SetActive(false)),
            ("and shown", () => mid.GameObject.SetActive(true)),
            ("canvases swap order", () => low.GetComponent<Canvas>()!.SortingOrder = 10),
            ("a graphic is switched off", () => onTop.Enabled = false),
            ("a clipped graphic is destroyed", () => w.DestroyImmediate(clipped.GameObject)),
            ("a canvas becomes a child", () => top.SetParent(low)),
            ("a canvas is added", () => Box(Canvas(w, "New", 1), "N", 0, 0, 10, 10)),
            ("a canvas is destroyed", () => w.DestroyImmediate(low.GameObject)),
        };
        foreach (var (what, change) in cases)
        {
            change();
            // a frame between changes, so kept stretches are copied forward more than once
            host.Frame();
            var fresh = WalkWhole(w);
            var items = w.DrawList.Items;
            // The comparison takes in clip and pointer catching through DrawItem's equality, while
            // the message shows names only. Two equal rows of names in a failure point to one of
            // those.
            Assert.True(fresh.SequenceEqual(items), $"{what}: {string.Join(",", items.Select(i => i.Graphic.Name))} instead of {string.Join(",", fresh.Select(i => i.Graphic.Name))}");
        }
    }

    [Fact]
    public void A_list_made_from_the_last_one_matches_a_fresh_walk_through_random_changes()
    {
        // Holds destroyed transforms as well, since nothing is taken out; the loop below skips
        // them when they are drawn.
        var all = new List<Transform>();
        var canvases = new List<Transform>();
        using var host = Host(w =>
        {
            for (int c = 0; c < 3; c++) canvases.Add(Canvas(w, "C" + c, c));
            foreach (var canvas in canvases) all.Add(canvas);
            for (int i = 0; i < 40; i++)
            {
                // The list has 3 + i entries here, so the parent is always one made earlier and
                // the tree nests without a cycle. For i = 1 the index is 7 % 4 = 3, which is R0,
                // the first object made in this loop.
                var parent = all[(i * 7) % all.Count];
                var t = i % 4 == 0 ? Rect(parent, "R" + i, i, i, 30, 30) : Box(parent, "B" + i, i, i, 30, 30).Transform;
                if (i % 9 == 0) t.GameObject.AddComponent<RectMask>();
                if (i % 11 == 0) t.GameObject.AddComponent<CanvasGroup>();
                all.Add(t);
            }
        });
        host.Frame();
        var w = host.World;
        // A fixed seed repeats the same run of changes, so the step named in a failure can be
        // reached again.
        var rng = new Random(5);
        Transform Any() => all[rng.Next(all.Count)];
        for (int step = 0; step < 600; step++)
        {
            var t = Any();
            int op = rng.Next(10);
            string what = $"step {step}, {op} on {t.GameObject.Name}";
            if (t.GameObject.IsDestroyed) continue;
            switch (op)
            {
                case 0: t.GameObject.SetActive(!t.GameObject.ActiveSelf); break;
                case 1:
                    var to = Any();
                    bool inside = false;
                    // Climbs from the new parent to its root. Meeting t on the way, or t being the
                    // new parent itself, means the move would put t inside itself, so it is not
                    // made. Root canvases have no parent and stay roots.
                    for (var p = to; p != null; p = p.Parent) inside |= p == t;
                    if (!inside && !to.GameObject.IsDestroyed && t.Parent != null) t.SetParent(to);
                    break;
                case 2: t.SetSiblingIndex(rng.Next(3)); break;
                case 3: if (t.GetComponent<Image>() is { } g) g.Enabled = !g.Enabled; break;
                case 4: if (t.GetComponent<Image>() is { } r) r.RaycastTarget = !r.RaycastTarget; break;
                case 5: if (t.GetComponent<CanvasGroup>() is { } cg) cg.BlocksRaycasts = !cg.BlocksRaycasts; break;
                // movement is seen once the list is told the scene may have changed, as every frame does
                case 6: t.AnchoredPosition = new Vector2(rng.Next(200), rng.Next(200)); w.DrawList.Invalidate(); break;
                case 7: all.Add(Box(t, "N" + step, 5, 5, 20, 20).Transform); break;
                // Happens one time in three, to keep the tree from thinning out too fast. Roots
                // are spared, so the three canvases last the whole run.
                case 8: if (t.Parent != null && rng.Next(3) == 0) w.DestroyImmediate(t.GameObject); break;
                // Four possible orders for three canvases make ties common, which checks that tied
                // canvases keep the order of the roots.
                case 9: if (t.GetComponent<Canvas>() is { } canvas) canvas.SortingOrder = rng.Next(4); break;
            }
            // some changes land within one frame, some across frames that let the clips move
            if (rng.Next(3) == 0) host.Frame();
            var fresh = WalkWhole(w);
            var items = w.DrawList.Items;
            Assert.True(fresh.SequenceEqual(items), $"{what}: {string.Join(",", items.Select(i => i.Graphic.Name))} instead of {string.Join(",", fresh.Select(i => i.Graphic.Name))}");
        }
    }
}

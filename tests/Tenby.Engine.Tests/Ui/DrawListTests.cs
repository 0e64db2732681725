using System.Numerics;
using static Tenby.Engine.Tests.Ui.UiFixture;

namespace Tenby.Engine.Tests.Ui;

/// <summary>The shared draw order follows every change of the hierarchy, whether or not anyone said it changed.</summary>
public class DrawListTests
{
    private static string[] Names(World w) => w.DrawList.Items.Select(i => i.Graphic.Name).ToArray();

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
            Assert.True(names.SequenceEqual(Names(w)), $"{what}: {string.Join(",", Names(w))}");
        }

        Assert.True(w.DrawList.Items[0].CatchesPointer);
        group.BlocksRaycasts = false;
        Assert.False(w.DrawList.Items[0].CatchesPointer);
        group.IgnoreParentGroups = true;
        Assert.False(w.DrawList.Items[0].CatchesPointer);
        group.BlocksRaycasts = true;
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
        Assert.Equal(100, host.World.DrawList.Items[0].Clip!.Value.XMin, 3);
        mask.AnchoredPosition = new Vector2(300, 100);
        host.Frame();
        Assert.Equal(300, host.World.DrawList.Items[0].Clip!.Value.XMin, 3);
    }

    [Fact]
    public void A_canvas_kept_from_the_last_list_matches_a_fresh_walk_after_changes_elsewhere()
    {
        Transform low = null!, mid = null!, top = null!, mask = null!;
        Image a = null!, clipped = null!, onTop = null!;
        CanvasGroup group = null!;
        using var host = Host(w =>
        {
            low = Canvas(w, "Low", -5);
            mid = Canvas(w, "Mid", 0);
            top = Canvas(w, "Top", 5);
            a = Box(low, "A", 0, 0, 10, 10);
            Box(low, "A2", 0, 0, 10, 10);
            mask = Rect(mid, "Mask", 100, 100, 50, 50);
            mask.GameObject.AddComponent<RectMask>();
            clipped = Box(mask, "Clipped", 0, 0, 200, 200);
            group = top.GameObject.AddComponent<CanvasGroup>();
            onTop = Box(top, "OnTop", 0, 0, 10, 10);
        });
        host.Frame();
        var w = host.World;
        var fresh = new List<DrawItem>();
        var scratch = new List<Canvas>();

        var cases = new (string What, Action Change)[]
        {
            ("one canvas changes", () => Box(low, "A3", 0, 0, 10, 10)),
            ("the mask moves in a canvas left alone", () => mask.AnchoredPosition = new Vector2(300, 100)),
            ("a graphic moves to another canvas", () => a.Transform.SetParent(top)),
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
            DrawOrder.Collect(w, fresh, scratch);
            var items = w.DrawList.Items;
            Assert.True(fresh.SequenceEqual(items), $"{what}: {string.Join(",", items.Select(i => i.Graphic.Name))} instead of {string.Join(",", fresh.Select(i => i.Graphic.Name))}");
        }
    }
}

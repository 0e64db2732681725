namespace Tenby.Engine;

/// <summary>A graphic to draw, with the canvas-space clip rectangle of the masks above it (if any).</summary>
public readonly record struct DrawItem(Graphic Graphic, Rect? Clip)
{
    /// <summary>Whether the graphic takes part in hit tests: it is a raycast target and no canvas group above blocks them.</summary>
    public bool CatchesPointer { get; init; }
}

/// <summary>
/// The order things are drawn in: canvases by sorting order (then creation), inside each depth first in sibling
/// order, later siblings on top; the pieces <see cref="DrawList"/> walks it with. Hit-testing walks the same list
/// backwards.
/// </summary>
public static class DrawOrder
{
    /// <summary>Fills the list (cleared first) with the shown canvases at the roots, in the order they are drawn.</summary>
    internal static void SortCanvases(World world, List<Canvas> canvases)
    {
        canvases.Clear();
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var c = roots[i].GetComponent<Canvas>();
            if (c != null && roots[i].ActiveSelf && !roots[i].IsDestroyed) canvases.Add(c);
        }
        // stable insertion sort by sorting order (few canvases)
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].SortingOrder > c.SortingOrder) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
    }

    /// <summary>
    /// Adds a shown object's own graphic and gives the clip and the blocking its children get; false when it is
    /// hidden or destroyed. <paramref name="blocks"/>: whether the canvas groups above let hit tests through (the
    /// nearest group decides, and one that ignores its parents stops the chain).
    /// </summary>
    internal static bool Enter(Transform t, ref Rect? clip, ref bool blocks, List<DrawItem> items)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return false;
        // one pass over the components: the first group, the first graphic switched on, any mask
        CanvasGroup? group = null;
        Graphic? graphic = null;
        bool mask = false;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || c is Transform) continue;
            if (c is Graphic g) { if (graphic == null && g.Enabled) graphic = g; }
            else if (c is CanvasGroup cg) group ??= cg;
            else if (c is RectMask) mask = true;
        }
        if (group != null) blocks = group.BlocksRaycasts && (blocks || group.IgnoreParentGroups);
        if (graphic != null) items.Add(new DrawItem(graphic, clip) { CatchesPointer = blocks && graphic.RaycastTarget });
        if (mask) clip = Intersect(clip, WorldBounds(t));
        return true;
    }

    /// <summary>The axis-aligned canvas-space bounds of a transform's rectangle.</summary>
    public static Rect WorldBounds(Transform t)
    {
        Span<System.Numerics.Vector2> c = stackalloc System.Numerics.Vector2[4];
        t.GetWorldCorners(c);
        float minX = c[0].X, maxX = c[0].X, minY = c[0].Y, maxY = c[0].Y;
        for (int i = 1; i < 4; i++)
        {
            minX = MathF.Min(minX, c[i].X); maxX = MathF.Max(maxX, c[i].X);
            minY = MathF.Min(minY, c[i].Y); maxY = MathF.Max(maxY, c[i].Y);
        }
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    private static Rect Intersect(Rect? a, Rect b)
    {
        if (a is not Rect r) return b;
        float x0 = MathF.Max(r.XMin, b.XMin), y0 = MathF.Max(r.YMin, b.YMin);
        float x1 = MathF.Min(r.XMax, b.XMax), y1 = MathF.Min(r.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}

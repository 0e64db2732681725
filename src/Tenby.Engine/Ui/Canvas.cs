using System.Numerics;

namespace Tenby.Engine;

/// <summary>
/// A root that is drawn and hit-tested. Canvases draw in order of <see cref="SortingOrder"/> (then creation);
/// inside one, children draw in sibling order, later on top.
/// </summary>
public sealed class Canvas : Behaviour
{
    private int _sortingOrder;

    public int SortingOrder
    {
        get => _sortingOrder;
        set => SetHierarchyValue(ref _sortingOrder, value);
    }
}

/// <summary>Fits a canvas of the reference size to the screen. The window letterboxes, so the canvas keeps its reference size.</summary>
public sealed class CanvasScaler : Component
{
    public static readonly Vector2 DefaultReference = new(1080, 1920);

    public Vector2 ReferenceResolution { get; set; } = DefaultReference;
    /// <summary>0 matches width, 1 matches height.</summary>
    public float MatchWidthOrHeight { get; set; }
}

/// <summary>
/// Fades and gates a subtree: its alpha multiplies every graphic below, and turning off interactable or
/// blocksRaycasts cascades to all descendants.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    private bool _blocksRaycasts = true, _ignoreParentGroups;

    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set => SetHierarchyValue(ref _blocksRaycasts, value);
    }

    /// <summary>When set, groups above this one do not affect it.</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set => SetHierarchyValue(ref _ignoreParentGroups, value);
    }

    /// <summary>Alpha of a transform after every group on its chain.</summary>
    public static float EffectiveAlpha(Transform t)
    {
        float a = 1f;
        for (var x = t; x != null; x = x.Parent)
        {
            var g = x.GameObject.GetComponent<CanvasGroup>();
            if (g == null) continue;
            a *= g.Alpha;
            if (g.IgnoreParentGroups) break;
        }
        return a;
    }

    public static bool IsInteractable(Transform t)
    {
        for (var x = t; x != null; x = x.Parent)
        {
            var g = x.GameObject.GetComponent<CanvasGroup>();
            if (g == null) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }
}

/// <summary>Clips the drawing and hit-testing of its descendants to its rectangle.</summary>
public sealed class RectMask : Component { }

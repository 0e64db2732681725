using Tenby.Engine;

namespace Tenby.Game.Base;

/// <summary>A UI subtree shown and hidden by fading the canvas group on its root.</summary>
public class CanvasRootObject : NuvObject
{
    private CanvasGroup? _group;

    /// <summary>The canvas group of this object (added when the object has none).</summary>
    public CanvasGroup group => _group ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    protected override void Awake() => _group = GetComponent<CanvasGroup>();

    /// <summary>
    /// Shows or hides the subtree, fading over fadeTime (at once when 0). Input is switched at once, so a root that
    /// is fading out no longer takes the pointer.
    /// </summary>
    // the fade, replayed each time; only this object holds it
    private Tween? _fade;

    /// <summary>Makes the fade ahead, for a root whose first fade must make nothing new.</summary>
    protected void PrepareFade()
    {
        var g = group;
        if (_fade?.Target != g) _fade = g.TweenFade(g.Alpha, 0f).AtRest();
    }

    public void SetActiveCanvasGroup(bool enable, float fadeTime)
    {
        var g = group;
        Tweens.Kill(g);
        g.Interactable = enable;
        float target = enable ? 1f : 0f;
        if (fadeTime != 0)
        {
            if (_fade?.Target != g) _fade = g.TweenFade(target, fadeTime).AtRest();
            _fade.Replay(target, fadeTime);
        }
        else g.Alpha = target;
        g.BlocksRaycasts = enable;
    }
}

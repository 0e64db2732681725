using System.Collections;
using Tenby.Game.Manager;
using Tenby.Game.Ui;

namespace Tenby.Game.Base;

/// <summary>
/// A screen. The screen manager prepares it once (hidden), then on every change runs ShowWill and ShowDone of the
/// new screen after DimissWill and DismissDone of the old one.
/// </summary>
public abstract class SceneBase : CanvasRootObject
{
    /// <summary>The screen's coin display; may be absent. The screen manager sets it to the coins on each show.</summary>
    public IGoodsDisplay? coinArea;

    public override void PreInit()
    {
        base.PreInit();
        SetActiveCanvasGroup(false, 0);
    }

    /// <summary>Makes the screen visible; screens add their entrance.</summary>
    public virtual IEnumerator ShowWill()
    {
        SetActiveCanvasGroup(true, 0);
        yield return null;
    }

    public virtual void ShowDone() { }

    public virtual IEnumerator DimissWill()
    {
        yield return null;
    }

    public virtual void DismissDone() => SetActiveCanvasGroup(false, 0);

    /// <summary>What the back key does on this screen when no popup is open.</summary>
    public abstract void OnPressedBackKey();
}

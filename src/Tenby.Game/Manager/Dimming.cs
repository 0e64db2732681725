using Tenby.Engine;
using Tenby.Game.Base;

namespace Tenby.Game.Manager;

/// <summary>The dark panel behind an open popup; tapping it does what the back key does to the top popup.</summary>
public sealed class Dimming : CanvasRootObject, IPointerClickHandler
{
    public Image? dimmingImg;

    /// <summary>A panel waiting in the pool stays hidden.</summary>
    public override void PreInit()
    {
        base.PreInit();
        SetActiveCanvasGroup(false, 0);
    }

    public override void Init()
    {
        base.Init();
        Transform.SetAsLastSibling();
        SetActiveCanvasGroup(false, 0);
    }

    public void ShowDimming() => SetActiveCanvasGroup(true, 0.1f);

    public void HideDimming()
    {
        Transform.SetAsFirstSibling();
        SetActiveCanvasGroup(false, 0);
    }

    // A popup that does not fill the screen would otherwise be closed without its answer (the revive offer, the
    // final popup), leaving a game with nothing to press.
    public void OnPressedDimming() => PopupManager.Instance.OnPressedBackKey();

    public void OnPointerClick(PointerEventData e) => OnPressedDimming();
}

using System.Collections;
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Manager;
using Tenby.Game.Util;

namespace Tenby.Game.Base;

/// <summary>A popup panel opened and closed by the popup manager.</summary>
public abstract class PopupBase : CanvasRootObject
{
    private static readonly Vector3 Punch = new(0.1f, 0.1f, 0.1f);

    public bool isShown { get; protected set; }

    public override void PreInit()
    {
        base.PreInit();
        isShown = false;
        GameObject.SetActive(true);
        SetActiveCanvasGroup(false, 0);
    }

    public virtual IEnumerator ShowPopup()
    {
        Transform.SetAsLastSibling();
        SetActiveCanvasGroup(true, 0);
        Transform.LocalScale = Vector3.One;
        yield return Transform.PunchScale(Punch, 0.3f, 8, 0.5f);
        Transform.LocalScale = Vector3.One;
        isShown = true;
    }

    public virtual IEnumerator HidePopup()
    {
        isShown = false;
        SetActiveCanvasGroup(false, 0);
        Release();
        yield break;
    }

    public virtual void OnPressedBackKey() => World.Single<IPopupCloser>().PopHidePopup();

    public void OnPressedCloseButton() => World.Single<IPopupCloser>().PopHidePopup();
}

/// <summary>A popup that fills its content after it has shown.</summary>
public interface ILoadContentPopup
{
    IEnumerator WaitforContent();
}

/// <summary>A popup object that serves several popup types, titled for each.</summary>
public interface ITitleEditablePopup
{
    void SetTitle(PopupType type);
}

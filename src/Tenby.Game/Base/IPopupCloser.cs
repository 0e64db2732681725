namespace Tenby.Game.Base;

/// <summary>Closes the top popup: what a popup's close button and back key ask of the popup stack.</summary>
public interface IPopupCloser
{
    void PopHidePopup();
}

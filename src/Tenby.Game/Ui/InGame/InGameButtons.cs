using Tenby.Engine;

namespace Tenby.Game;

/// <summary>The in-game buttons, made usable or not together.</summary>
public sealed class InGameButtons : NuvObject, IInGameButtons
{
    public Selectable[] buttons = Array.Empty<Selectable>();

    public void SetInteractable(bool isInteractable)
    {
        for (int i = 0; i < buttons.Length; i++) buttons[i].Interactable = isInteractable;
    }
}

/*
 * Applies one interactable flag to the whole authored button array, skipping empty slots, so a
 * caller can lock or free the controls with a single call through IInGameButtons.
 */
using Tenby.Engine;
using Tenby.Game.Logic;

namespace Tenby.Game.Ui;

/// <summary>The in-game buttons, made pressable or not together.</summary>
public sealed class InGameButtonController : Behaviour, IInGameButtons
{
    // authored
    public Button[] ingameButtons = Array.Empty<Button>();

    public void SetInteractable(bool isInteractable) => SetInteratableButton(isInteractable);

    public void SetInteratableButton(bool interactable)
    {
        for (int i = 0; i < ingameButtons.Length; i++)
            if (ingameButtons[i] != null) ingameButtons[i].Interactable = interactable;
    }
}

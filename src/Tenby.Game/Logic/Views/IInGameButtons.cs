namespace Tenby.Game.Logic;

/// <summary>The in-game buttons, switched as a group.</summary>
public interface IInGameButtons
{
    void SetInteractable(bool isInteractable);
}

namespace Tenby.Game.Logic;

/// <summary>The countdown at the end of a game, which offers the change item as a last chance.</summary>
public interface IEndCounterView
{
    bool IsPlaying { get; }
    /// <summary>Prepares the countdown to run the given seconds.</summary>
    void PreInitEndCounter(int maxTime);
    /// <summary>Starts the countdown over the board that no piece fits.</summary>
    void OnStartCounter(GameBoard? gameBoard);
    void StopCounter();
    void PauseCounter();
    void ResumeCounter();
}

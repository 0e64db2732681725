namespace Tenby.Game.Save;

/// <summary>Where the end of a game has got to; saved so a closed game resumes there.</summary>
public enum GameEndState
{
    None = 0,
    EndCount = 1,
    ReviveBoard = 2,
    GameEnd = 3,
}

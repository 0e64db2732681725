using System.Collections;
using System.Numerics;
using Tenby.Game.Save;

namespace Tenby.Game.Logic;

/// <summary>What the board needs of a piece being dragged or dropped.</summary>
public interface IBoardShape
{
    /// <summary>The piece's blocks by cell [width, height]; null where the layout is empty.</summary>
    OnBoardBlock?[,] blockArr { get; }
    /// <summary>Number of blocks in the piece.</summary>
    int BlockCount { get; }
    /// <summary>World position of the piece's pivot.</summary>
    Vector3 ShapePosition { get; }
    bool isAttached { get; set; }
    /// <summary>A quarter turn clockwise; without the animation when isShow is false.</summary>
    void RotateShape(bool isShow);
}

/// <summary>What the board reports to the running game: scores, the clear sequence, the character, the game's end.</summary>
public interface IBoardHost
{
    void AddScoreLine(int lineCnt, int boomLineCount);
    void AddScoreBlock(int cnt, bool isLineClear);
    /// <summary>Starts the clear sequence, which plays the board's BreakBlock animation.</summary>
    void LineClearAnim();
    /// <summary>Set during a clear when the character may use its ability at the end of the animation.</summary>
    bool isPlayCharacterAblity { get; }
    void CharacterOpenMouth();
    void CharacterEat();
    /// <summary>The character's ability as a sequence to wait for; null when it has none.</summary>
    IEnumerator? UseCharacterAbility();
    void SaveInGameData();
    void OnGameOver(bool foreceEnd, bool isPopupRespone);
}

/// <summary>The generator's list of kinds that could still land on the board.</summary>
public interface IShapeLandingSource
{
    void UpdateCanLandShapeData();
    bool IsHaveCanLandShapeData();
}

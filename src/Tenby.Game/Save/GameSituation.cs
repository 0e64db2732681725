using Tenby.Engine;
using Tenby.Game.Util;

namespace Tenby.Game.Save;

/// <summary>The state of the running game. Members start absent; <see cref="ResetGameSituation"/> makes it fresh.</summary>
public sealed class GameSituation : ISaveData
{
    /// <summary>
    /// SaveRepair refuses a stored board whose sides differ from this, so changing it makes
    /// existing saves of a running game unusable.
    /// </summary>
    public const int BoardSize = 10;

    /// <summary>Indexed [column, row], like the board.</summary>
    public SaveBlockData[,] boardData = null!;
    public List<SaveShapeData> shapeDataList = null!;
    public SaveInGameData saveInGameData = null!;
    public Dictionary<OnBlockType, int> nextLineDic = null!;
    public List<int> ignoreBlockIdList = null!;
    public SaveType<int> totalLinesForStar = null!;
    public SaveType<int> spawnBoomCount = null!;

    /// <summary>A fresh game: empty board, no pieces, reset play data with <paramref name="maxCount"/> change items.</summary>
    public void ResetGameSituation(int maxCount)
    {
        Log.Info("RESET SITUATION!");
        boardData = new SaveBlockData[BoardSize, BoardSize];
        // A new array of a class type holds only nulls, and SaveRepair rejects a board with a null
        // cell, so each cell gets its own object.
        for (int x = 0; x < BoardSize; x++)
            for (int y = 0; y < BoardSize; y++)
                boardData[x, y] = new SaveBlockData(OnBlockType.None, 0);
        shapeDataList = new List<SaveShapeData>();
        saveInGameData = new SaveInGameData();
        saveInGameData.ResetData(maxCount);
        nextLineDic = new Dictionary<OnBlockType, int>();
        ignoreBlockIdList = new List<int>();
        totalLinesForStar = new SaveType<int>(0);
        spawnBoomCount = new SaveType<int>(0);
    }

    /// <summary>A small situation with every kind of member filled: a cell, a piece, a line count, an id.</summary>
    public static GameSituation Sample() => new()
    {
        boardData = new SaveBlockData[,] { { new SaveBlockData(OnBlockType.NormalBlock, 0) } },
        shapeDataList = new List<SaveShapeData>
        {
            new() { blockArr = new bool[,] { { true } }, onBlockTypes = new List<OnBlockType> { OnBlockType.NormalBlock }, slot = 0 },
        },
        saveInGameData = new SaveInGameData(),
        nextLineDic = new Dictionary<OnBlockType, int> { [OnBlockType.NormalBlock] = 1 },
        ignoreBlockIdList = new List<int> { 0 },
        totalLinesForStar = new SaveType<int>(0),
        spawnBoomCount = new SaveType<int>(0),
    };

    public void DefaultCheck(ISaveData me)
    {
        // A record of another type changes nothing. Members are taken over by reference, so
        // afterwards both records share them. Only whole members are filled: a null cell inside a
        // present board stays null.
        if (me is not GameSituation d) return;
        SaveHelper.CheckNullData(ref boardData, d.boardData);
        SaveHelper.CheckNullData(ref shapeDataList, d.shapeDataList);
        SaveHelper.CheckNullData(ref saveInGameData, d.saveInGameData);
        SaveHelper.CheckNullData(ref nextLineDic, d.nextLineDic);
        SaveHelper.CheckNullData(ref ignoreBlockIdList, d.ignoreBlockIdList);
        SaveHelper.CheckNullData(ref totalLinesForStar, d.totalLinesForStar);
        SaveHelper.CheckNullData(ref spawnBoomCount, d.spawnBoomCount);
    }
}

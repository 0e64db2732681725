using Tenby.Game.Save;
using Tenby.Game.Util;

namespace Tenby.Game.Content;

/// <summary>
/// Writes and reads back a fresh record of each saved kind on a worker thread before the world exists, so the
/// serializer has learnt the records' types (its reflection and the accessors it compiles) by the time the game's
/// first loads and saves need them on the main thread. Logs nothing; a fault stays in the returned task.
/// </summary>
public static class SavedRecordsWarmUp
{
    public static Task Start() => Task.Run(() =>
    {
        RoundTrip(UserInfo.CreateNew(0, 0, CharacterType.Panda));
        RoundTrip(AdInfo.CreateNew(DateTime.UnixEpoch));
        RoundTrip(SampleGame());
    });

    private static void RoundTrip<T>(T record) where T : class => SaveJson.Deserialize<T>(SaveJson.Serialize(record));

    // every member present, a piece and a special block among them, built without the game's own (logged) reset
    private static GameSituation SampleGame()
    {
        var board = new SaveBlockData[GameSituation.BoardSize, GameSituation.BoardSize];
        for (int x = 0; x < GameSituation.BoardSize; x++)
            for (int y = 0; y < GameSituation.BoardSize; y++)
                board[x, y] = new SaveBlockData(OnBlockType.None, 0);
        board[0, 0] = new SaveBlockData(OnBlockType.BoomBlock, 1);
        return new GameSituation
        {
            boardData = board,
            shapeDataList = new List<SaveShapeData>
            {
                new() { shapeID = 0, blockArr = new bool[1, 1] { { true } }, onBlockTypes = new List<OnBlockType> { OnBlockType.NormalBlock }, slot = 0 },
            },
            saveInGameData = new SaveInGameData(),
            nextLineDic = new Dictionary<OnBlockType, int> { [OnBlockType.BoomBlock] = 1 },
            ignoreBlockIdList = new List<int> { 0 },
            totalLinesForStar = new SaveType<int>(0),
            spawnBoomCount = new SaveType<int>(0),
        };
    }
}

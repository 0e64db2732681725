using System.Runtime;
using Tenby.Game.Save;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Saves;

public class PrepareReaderTests
{
    // Two records of the same shape that nothing else reads: one prepared on a worker, one not. The prepared one is
    // then read on this thread without compiling anything; the other compiles its readers at its first read.
    [Fact]
    public async Task A_record_prepared_on_a_worker_is_read_without_compiling_its_readers()
    {
        await SaveJson.PrepareReader(new Prepared { cells = Cells(), items = Items(), counts = Counts(), inner = new() }).WaitAsync(TimeSpan.FromSeconds(30));
        string preparedText = SaveJson.Serialize(new Prepared { cells = Cells(), items = Items(), counts = Counts(), inner = new() { value = 5 } });
        string coldText = SaveJson.Serialize(new Cold { cells = Cells(), items = Items(), counts = Counts(), inner = new() { value = 5 } });

        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        var prepared = SaveJson.Deserialize<Prepared>(preparedText);
        long preparedCompiles = JitInfo.GetCompiledMethodCount(currentThread: true) - before;
        before = JitInfo.GetCompiledMethodCount(currentThread: true);
        var cold = SaveJson.Deserialize<Cold>(coldText);
        long coldCompiles = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.Equal(5, prepared.inner.value);
        Assert.Equal(OnBlockType.BoomBlock, prepared.cells[0, 1].onBlockType);
        Assert.Equal(5, cold.inner.value);
        Assert.Equal(0, preparedCompiles);
        Assert.True(coldCompiles > 0, $"{coldCompiles} compiles at the first read of an unprepared record");
    }

    // a sample that does not read back (here none at all: "null" is no record) ends the worker quietly
    [Fact]
    public async Task A_sample_that_does_not_read_back_is_left_to_the_first_read()
    {
        var prepared = SaveJson.PrepareReader<Prepared>(null!);
        await prepared.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(prepared.IsCompletedSuccessfully);
        Assert.Throws<Newtonsoft.Json.JsonSerializationException>(() => SaveJson.Deserialize<Prepared>(SaveJson.Serialize<Prepared>(null!)));
    }

    // the game prepares its reader with this sample, which must read back whole to do so
    [Fact]
    public void The_running_game_s_sample_reads_back_with_every_member()
    {
        var read = SaveJson.Deserialize<GameSituation>(SaveJson.Serialize(GameSituation.Sample()));
        Assert.Equal(OnBlockType.NormalBlock, read.boardData[0, 0].onBlockType);
        Assert.True(read.shapeDataList[0].blockArr[0, 0]);
        Assert.Equal(new[] { OnBlockType.NormalBlock }, read.shapeDataList[0].onBlockTypes);
        Assert.Equal(0, read.shapeDataList[0].slot);
        Assert.NotNull(read.saveInGameData);
        Assert.Equal(1, read.nextLineDic[OnBlockType.NormalBlock]);
        Assert.Equal(new[] { 0 }, read.ignoreBlockIdList);
        Assert.NotNull(read.totalLinesForStar);
        Assert.NotNull(read.spawnBoomCount);
    }

    private static SaveBlockData[,] Cells() => new[,] { { new SaveBlockData(OnBlockType.NormalBlock, 1), new SaveBlockData(OnBlockType.BoomBlock, 2) } };
    private static List<OnBlockType> Items() => new() { OnBlockType.NormalBlock };
    private static Dictionary<OnBlockType, int> Counts() => new() { [OnBlockType.BoomBlock] = 3 };

    public sealed class Inner
    {
        public int value;
    }

    public sealed class Prepared
    {
        public SaveBlockData[,] cells = null!;
        public List<OnBlockType> items = null!;
        public Dictionary<OnBlockType, int> counts = null!;
        public Inner inner = null!;
    }

    public sealed class Cold
    {
        public SaveBlockData[,] cells = null!;
        public List<OnBlockType> items = null!;
        public Dictionary<OnBlockType, int> counts = null!;
        public Inner inner = null!;
    }
}

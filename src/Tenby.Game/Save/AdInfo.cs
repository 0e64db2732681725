namespace Tenby.Game.Save;

/// <summary>The record of timed offers. Members start absent; <see cref="CreateNew"/> builds a new record.</summary>
public sealed class AdInfo : ISaveData
{
    public SaveType<int> gameEndCount = null!;
    public SaveType<DateTime> coinAdPopupTime = null!;

    /// <summary>A new record: no games finished, the coin offer due from <paramref name="now"/> (local clock).</summary>
    public static AdInfo CreateNew(DateTime now) => new()
    {
        gameEndCount = new SaveType<int>(0),
        coinAdPopupTime = new SaveType<DateTime>(now),
    };

    public void DefaultCheck(ISaveData me)
    {
        if (me is not AdInfo d) return;
        SaveHelper.CheckNullData(ref gameEndCount, d.gameEndCount);
        SaveHelper.CheckNullData(ref coinAdPopupTime, d.coinAdPopupTime);
    }
}

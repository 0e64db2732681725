using Tenby.Engine;
using Tenby.Engine.Raylib;
using Tenby.Game.Save;
using Tenby.Game.Util;

/// <summary>
/// The player the benchmarks play as: through the tutorial, today's reward already taken and the coin offer not
/// yet due, so no first-start screen stands between the title and the game measured.
/// </summary>
static class BenchPlayer
{
    public static UserInfo Profile()
    {
        var user = UserInfo.CreateNew(300, 0, CharacterType.Panda);
        user.isFirstTutorial.val = false;
        user.lastDailyPopupDayOfYear.val = DateTime.Now.DayOfYear;
        return user;
    }

    public static AdInfo Offers() => AdInfo.CreateNew(DateTime.Now.AddHours(1));

    /// <summary>Writes this player's records into the data folder, with whatever else <paramref name="more"/> adds.</summary>
    public static void Seed(string dataDir, Action<IPreferenceStore>? more = null)
    {
        var opened = DesktopStore.Open(dataDir);
        opened.Store.SetString("UserInfo", SaveJson.Serialize(Profile()));
        opened.Store.SetString("AdInfo", SaveJson.Serialize(Offers()));
        more?.Invoke(opened.Store);
        opened.Store.Flush();
        (opened.Store as IDisposable)?.Dispose();
    }
}

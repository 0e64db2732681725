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
}

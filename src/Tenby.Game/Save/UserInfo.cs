/*
 * Holds the player's progress and settings between games. A null member means the stored text had
 * no value for it, which is why even single numbers and flags sit in SaveType boxes. CreateNew
 * fills every member, while DefaultCheck completes a loaded profile from a second one. The scenes
 * read val straight from these boxes, so the gaps must be filled before a profile reaches them.
 */
using Tenby.Game.Util;

namespace Tenby.Game.Save;

/// <summary>The player profile. Members start absent; <see cref="CreateNew"/> builds a new profile.</summary>
public sealed class UserInfo : ISaveData
{
    public SaveType<int> coin = null!;
    public SaveType<int> star = null!;
    public SaveType<int> highScore = null!;
    public List<CharacterType> haveCharacterList = null!;
    public SaveType<CharacterType> currCharacterType = null!;
    public List<int> unblockIdList = null!;
    public UserSoundInfo userSoundInfo = null!;
    public SaveType<bool> isItemUseFirst = null!;
    /// <summary>
    /// While true, entering the game screen plays the tutorial, provided the controller has one.
    /// </summary>
    public SaveType<bool> isFirstTutorial = null!;
    public SaveType<bool> isFirstUseItem = null!;
    /// <summary>
    /// Compared with today's day of the year by the title screen, which opens the daily reward when
    /// they differ. A new profile holds -1, which no date gives, so its first showing opens the
    /// reward.
    /// </summary>
    public SaveType<int> lastDailyPopupDayOfYear = null!;
    public SaveType<int> dailyRewardProgress = null!;

    /// <summary>The profile of a first start.</summary>
    public static UserInfo CreateNew(int beginCoin, int beginStar, CharacterType initCharcterType) => new()
    {
        coin = new SaveType<int>(beginCoin),
        star = new SaveType<int>(beginStar),
        highScore = new SaveType<int>(0),
        haveCharacterList = new List<CharacterType> { initCharcterType },
        currCharacterType = new SaveType<CharacterType>(initCharcterType),
        unblockIdList = new List<int>(),
        userSoundInfo = new UserSoundInfo(true, true),
        isItemUseFirst = new SaveType<bool>(true),
        isFirstTutorial = new SaveType<bool>(true),
        isFirstUseItem = new SaveType<bool>(true),
        lastDailyPopupDayOfYear = new SaveType<int>(-1),
        dailyRewardProgress = new SaveType<int>(0),
    };

    public void DefaultCheck(ISaveData me)
    {
        // Null or another kind of save data leaves this profile as it is, gaps included.
        if (me is not UserInfo d) return;
        // Each field goes by ref so that the helper can replace it; a member added to the profile
        // needs its own line here and in CreateNew.
        SaveHelper.CheckNullData(ref coin, d.coin);
        SaveHelper.CheckNullData(ref star, d.star);
        SaveHelper.CheckNullData(ref highScore, d.highScore);
        SaveHelper.CheckNullData(ref haveCharacterList, d.haveCharacterList);
        SaveHelper.CheckNullData(ref currCharacterType, d.currCharacterType);
        SaveHelper.CheckNullData(ref unblockIdList, d.unblockIdList);
        SaveHelper.CheckNullData(ref userSoundInfo, d.userSoundInfo);
        SaveHelper.CheckNullData(ref isItemUseFirst, d.isItemUseFirst);
        SaveHelper.CheckNullData(ref isFirstTutorial, d.isFirstTutorial);
        SaveHelper.CheckNullData(ref isFirstUseItem, d.isFirstUseItem);
        SaveHelper.CheckNullData(ref lastDailyPopupDayOfYear, d.lastDailyPopupDayOfYear);
        SaveHelper.CheckNullData(ref dailyRewardProgress, d.dailyRewardProgress);
    }
}

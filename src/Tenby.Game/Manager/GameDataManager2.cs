using Tenby.Engine;
using Tenby.Game.Base;
using Tenby.Game.Save;
using Tenby.Game.Sdb;
using Tenby.Game.Util;

namespace Tenby.Game.Manager;

/// <summary>
/// The save manager: loads the profile and the offer record at start-up into its world's caches, creates records
/// that are not stored yet, fills members missing from older texts, and writes a record whenever asked.
/// A stored text that cannot be used is kept under the key plus <see cref="BrokenSuffix"/> and replaced by a
/// fresh record, so the game always starts. A text with a few members that cannot be read (a value of a later
/// version) keeps the rest: those members take their defaults, and the text itself is kept under that key too.
/// </summary>
public sealed class GameDataManager2 : Singleton<GameDataManager2>
{
    /// <summary>Appended to a key to keep the latest stored text that could not be read.</summary>
    public const string BrokenSuffix = ".broken";

    private UserInfo _userInfo = null!;
    private AdInfo _adInfo = null!;

    /// <summary>The last save could not be written (a full disk, say); the next save tries again.</summary>
    public bool isSaveFailing { get; private set; }

    /// <summary>Raised with true when saves start failing and with false when one succeeds again.</summary>
    public Action<bool> OnSaveFailingChanged = _ => { };

    /// <summary>The current world's profile.</summary>
    public static UserInfo userInfo_Cache
    {
        get => Instance._userInfo;
        set => Instance._userInfo = value;
    }

    /// <summary>The current world's offer record.</summary>
    public static AdInfo adInfo_Cache
    {
        get => Instance._adInfo;
        set => Instance._adInfo = value;
    }

    private static IPreferenceStore Prefs => World.Current.Prefs;
    private static DateTime LocalNow => World.Current.State<WallClock>().LocalNow;

    /// <summary>Start-up loading; runs before any other manager.</summary>
    public void InitGameDataManager2()
    {
        var setting = SdbInstance<CommonSetting>.Get();
        if (setting == null) Log.Error("CommonSetting is missing; the profile starts from built-in values");

        if (setting != null && setting.isReset)
        {
            Prefs.DeleteAll();
            Prefs.Flush();
        }

        var initCharacter = setting != null ? setting.initCharcterType : CharacterType.Panda;
        var defaultUser = UserInfo.CreateNew(
            setting != null ? setting.beginCoin : 0,
            setting != null ? setting.beginStar : 0,
            initCharacter);
        userInfo_Cache = InitData(DataType.UserInfo, defaultUser);

        if (!userInfo_Cache.haveCharacterList.Contains(CharacterType.Panda))
        {
            userInfo_Cache.haveCharacterList.Add(CharacterType.Panda);
            userInfo_Cache.currCharacterType.val = CharacterType.Panda;
            SaveCache(DataType.UserInfo);
        }

        adInfo_Cache = InitData(DataType.AdInfo, AdInfo.CreateNew(LocalNow));
        // the running game's record is read on the frame Play is pressed; its reader is made now, off the frames
        SaveJson.PrepareReader(GameSituation.Sample());
    }

    /// <summary>
    /// Loads the record of the key and fills its missing members from <paramref name="defaultT"/>; when the key
    /// is not stored yet, stores <paramref name="defaultT"/> and returns it.
    /// </summary>
    public T InitData<T>(DataType dataType, T defaultT) where T : class, ISaveData
    {
        var key = KeyOf(dataType);
        if (!Prefs.HasKey(key))
        {
            SaveDataToJson(dataType, defaultT);
            return defaultT;
        }

        var text = Prefs.GetString(key) ?? "NULL";
        string? fault;
        var unreadable = new List<string>();
        if (TryParse<T>(text, out var loaded))
        {
            fault = CheckLoaded(loaded, defaultT, unreadable);
            if (fault == null) return loaded;
        }
        else if (SaveMemberReader.Read<T>(text, unreadable) is { } partial && unreadable.Count > 0)
        {
            fault = CheckLoaded(partial, defaultT, unreadable);
            if (fault == null)
            {
                Prefs.SetString(key + BrokenSuffix, text);
                Log.Warning("Saved record " + key + ": " + Shortened(unreadable) + " held values this game does not know and "
                    + "took their defaults; the rest is kept, the stored text under " + key + BrokenSuffix);
                SaveDataToJson(dataType, partial);
                return partial;
            }
        }
        else
        {
            fault = "the text is not a readable " + typeof(T).Name;
        }

        SetAside(key, text, fault);
        SaveDataToJson(dataType, defaultT);
        return defaultT;
    }

    /// <summary>
    /// Reads the stored text of the key into a new record. The key must be stored already (see InitData):
    /// an absent key is logged as an error and <paramref name="defualtT"/> comes back, as it does for a text
    /// that cannot be read (which is also kept aside).
    /// </summary>
    public T LoadDataFromJson<T>(DataType dataType, T defualtT) where T : class
    {
        var key = KeyOf(dataType);
        if (!Prefs.HasKey(key))
        {
            Log.Error("DataType: " + key + "is Not Initailize!!");
            return defualtT;
        }
        var text = Prefs.GetString(key) ?? "NULL";
        if (TryParse<T>(text, out var loaded)) return loaded;
        SetAside(key, text, "the text is not a readable " + typeof(T).Name);
        return defualtT;
    }

    // the text of a record is written here, save after save; the store copies it
    private readonly SaveWriter _saveWriter = new();

    /// <summary>Writes the whole record under its key and flushes the store.</summary>
    public void SaveDataToJson<T>(DataType dataType, T data) where T : class
    {
        var key = KeyOf(dataType);
        ReadOnlySpan<char> text;
        try
        {
            text = _saveWriter.Write(data);
        }
        catch (Exception e)
        {
            // The stored text stays as it was rather than being replaced by half a record.
            Log.Exception(e, "Saving " + key);
            return;
        }
        Prefs.SetText(key, text);
        Log.Info(SavedLine(dataType));
        SetSaveFailing(!Prefs.Flush());
    }

    /// <summary>Stores the cached profile or offer record; the game situation is not cached here.</summary>
    public void SaveCache(DataType dataType)
    {
        switch (dataType)
        {
            case DataType.UserInfo:
                if (userInfo_Cache != null) SaveDataToJson(dataType, userInfo_Cache);
                break;
            case DataType.AdInfo:
                if (adInfo_Cache != null) SaveDataToJson(dataType, adInfo_Cache);
                break;
        }
    }

    private static string SavedLine(DataType dataType) => dataType switch
    {
        DataType.UserInfo => "SAVED!! key: UserInfo",
        DataType.GameSituation => "SAVED!! key: GameSituation",
        DataType.AdInfo => "SAVED!! key: AdInfo",
        _ => "SAVED!! key: " + KeyOf(dataType),
    };

    public static string KeyOf(DataType dataType) => dataType switch
    {
        DataType.UserInfo => "UserInfo",
        DataType.GameSituation => "GameSituation",
        DataType.AdInfo => "AdInfo",
        _ => dataType.ToString(),
    };

    private static bool TryParse<T>(string text, out T record) where T : class
    {
        try
        {
            record = SaveJson.Deserialize<T>(text);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            record = null!;
            return false;
        }
    }

    private static string? CheckLoaded<T>(T loaded, T defaultT, IReadOnlyList<string> unreadable) where T : class, ISaveData
    {
        try
        {
            loaded.DefaultCheck(defaultT);
            return SaveRepair.Repair(loaded, SdbInstance<CommonSetting>.Get(), LocalNow, unreadable);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Exception(e, "Checking the stored " + typeof(T).Name);
            return "its contents are not usable";
        }
    }

    private void SetSaveFailing(bool failing)
    {
        if (failing == isSaveFailing) return;
        isSaveFailing = failing;
        if (failing) Log.Warning("Saving failed; progress is kept in memory and written at the next save");
        else Log.Info("Saving works again");
        OnSaveFailingChanged(failing);
    }

    // Member names for a log line, not too many of them.
    private static string Shortened(List<string> members) =>
        members.Count <= 4 ? string.Join(", ", members) : string.Join(", ", members.Take(4)) + " and " + (members.Count - 4) + " more";

    private static void SetAside(string key, string text, string fault)
    {
        Prefs.SetString(key + BrokenSuffix, text);
        Log.Warning("Saved record " + key + " could not be used (" + fault + "); kept aside under "
            + key + BrokenSuffix + " and replaced by a fresh one");
    }
}

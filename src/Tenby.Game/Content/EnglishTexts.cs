using System.Collections.Frozen;

namespace Tenby.Game.Content;

/// <summary>
/// The English texts built into the game: what the player reads when the shipped English table is missing or
/// broken, and for any key it lacks.
/// </summary>
public static class EnglishTexts
{
    public static readonly FrozenDictionary<string, string> Table = new Dictionary<string, string>
    {
        ["itemlackDesc"] = "No changes left in this game!",
        ["tutorial_change"] = "Tap the item, then a piece to change it.",
        ["lackCoinDesc"] = "Not enough coins!",
        ["play"] = "Play",
        ["title_shop"] = "Shop",
        ["title_characters"] = "Characters",
        ["title_ranking"] = "Ranking",
        ["settings"] = "Settings",
        ["settings_sound"] = "Sound",
        ["settings_music"] = "Music",
        ["settings_on"] = "On",
        ["settings_off"] = "Off",
        ["storeTitle"] = "Shop",
        ["lackCoinTitle"] = "Not Enough Coins",
        ["freeCoin"] = "XX Free Coins",
        ["watch"] = "Watch",
        ["coinAdDesc"] = "Watch a video to get XX coins!",
        ["saveFailed"] = "Progress could not be saved; it is tried again at the next save.",
    }.ToFrozenDictionary(StringComparer.Ordinal);
}

/*
 * Supplies a read-only map from text key to English wording, filled in one go by its static
 * initializer. The markers XX and YY are plain letters in the texts and nothing here replaces
 * them, so code that shows such a text has to put the numbers in itself. A \n inside a text is a
 * real line break and part of its layout.
 */
using System.Collections.Frozen;

namespace Tenby.Game.Content;

/// <summary>
/// The English texts built into the game: what the player reads when the shipped English table is missing or
/// broken, and for any key it lacks.
/// </summary>
public static class EnglishTexts
{
    /// <summary>
    /// Keys compare ordinally, so case counts: "play" is found and "Play" is not. The indexer form
    /// of the initializer lets a key written twice keep its last text without an error, and once
    /// frozen the map takes no new entries.
    /// </summary>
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
        ["tutorial_lines_title"] = "Fill a line",
        ["tutorial_lines_desc"] = "A full row or column clears\nat once. Clear several lines\nin one go for far more points.\nTap a piece to turn it.",
        ["tutorial_bombs_title"] = "Bombs help you",
        ["tutorial_bombs_desc"] = "Now and then your character\nthrows a bomb onto the board.\nWhen a line reaches it, it goes\noff and clears even more.",
        ["tutorial_bomb_name"] = "clears its lines",
        ["tutorial_range_name"] = "clears around it",
        ["tutorial_tap"] = "Tap to continue",
        ["howToPlay"] = "How to play",
        ["howToPlay_confirm"] = "This ends your game.\nTap again to go on.",
        ["lackStarTitle"] = "Not Enough Stars",
        ["lackStarNeed"] = "You need XX more stars.",
        ["lackStarOne"] = "You need 1 more star.",
        ["lackStarHow"] = "Clear XX lines at once, or YY lines in all,\nto earn a star.",
    }.ToFrozenDictionary(StringComparer.Ordinal);
}

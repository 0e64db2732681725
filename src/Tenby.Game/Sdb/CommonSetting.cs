/*
 * Carries the prices, rewards and character roster that the game reads from a settings file.
 * SdbLoader fills the object from JSON, then calls Validate and turns a returned message into a
 * SettingsException, so a file that breaks a rule stops the load.
 */
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Util;

namespace Tenby.Game.Sdb;

/// <summary>Economy and application values.</summary>
public sealed class CommonSetting : ISettingsAsset
{
    public int beginStar;
    public int beginCoin;
    public CharacterType initCharcterType;
    public Dictionary<CharacterType, CharacterData> characterDataDic = new();
    public int changeItemCost;
    public int reviveCoinCost;
    public int[] dailyRewards = Array.Empty<int>();
    public Color adDisableButtonColor;
    public Color adDisableTextColor;
    public int adReward;
    public int eventAdRewardMultiple;
    public int coinEventHourInterval;
    public bool isReset;

    public string? Validate()
    {
        // Dictionary keys are distinct, so a matching count together with the order check below
        // leaves no character out.
        if (characterDataDic.Count != Enum.GetValues<CharacterType>().Length)
            return $"characterDataDic must list all {Enum.GetValues<CharacterType>().Length} characters, it lists {characterDataDic.Count}";
        int i = 0;
        foreach (var key in characterDataDic.Keys)
        {
            // The key's number must equal its position: if the second entry has value 2, i is 1
            // and the entry is refused.
            if ((int)key != i) return $"characterDataDic must list the characters in roster order; entry {i} is {key}";
            i++;
        }
        if (beginCoin < 0 || beginStar < 0) return "beginCoin and beginStar must not be negative";
        if (changeItemCost < 0 || reviveCoinCost < 0 || adReward < 0) return "costs and rewards must not be negative";
        if (dailyRewards.Length == 0) return "dailyRewards needs at least one day";
        if (coinEventHourInterval < 0) return "coinEventHourInterval must not be negative";
        return null;
    }
}

/// <summary>One character of the roster.</summary>
public sealed class CharacterData
{
    public CharacterPriceType priceType;
    /// <summary>Resource path of the portrait shown in the shop.</summary>
    public string portrait = "";
    /// <summary>
    /// The title screen compares this with the player's stars only when priceType is Star.
    /// </summary>
    public int starPrice;
    public string charName = "";
    public Vector2 ingamePos = new(0, 7.2f);
}

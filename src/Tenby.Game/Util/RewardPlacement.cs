namespace Tenby.Game.Util;

/// <summary>The rewarded video placements; each value's name is the placement's name at the video service.</summary>
public enum RewardPlacement
{
    CoinReward = 0,
    ContinueReward = 1,
    CoinRewardx2 = 2,
}

public static class RewardPlacementNames
{
    public static string Name(RewardPlacement placement) => placement switch
    {
        RewardPlacement.CoinReward => "CoinReward",
        RewardPlacement.ContinueReward => "ContinueReward",
        RewardPlacement.CoinRewardx2 => "CoinRewardx2",
        _ => "",
    };

    /// <summary>The placement of a name as the service hands it back; only the exact value names count.</summary>
    public static bool TryParse(string? name, out RewardPlacement placement)
    {
        switch (name)
        {
            case "CoinReward": placement = RewardPlacement.CoinReward; return true;
            case "ContinueReward": placement = RewardPlacement.ContinueReward; return true;
            case "CoinRewardx2": placement = RewardPlacement.CoinRewardx2; return true;
            default: placement = default; return false;
        }
    }
}

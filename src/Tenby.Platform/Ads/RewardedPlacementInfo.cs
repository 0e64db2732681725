namespace Tenby.Platform.Ads;

/// <summary>The placement a rewarded video was shown for, handed over with the reward.</summary>
public sealed class RewardedPlacementInfo
{
    public string PlacementName { get; }

    public RewardedPlacementInfo(string placementName) => PlacementName = placementName;

    public override string ToString() => "placement: " + PlacementName;
}

namespace Tenby.Game.CrossPromotion;

/// <summary>A video banner promotion: the address it streams from and the two store links.</summary>
public sealed class BannerVideoModel
{
    public string videoPath = "";
    public string andLink = "";
    public string iosLink = "";

    public bool IsDownDone => videoPath.Length > 0 && andLink.Length > 0 && iosLink.Length > 0;
}

using Tenby.Engine;

namespace Tenby.Game.CrossPromotion;

/// <summary>A banner promotion: its background, the app's icon and the two store links.</summary>
public sealed class BannerModel
{
    public Sprite? appIcon;
    public Sprite? bannerBg;
    public string andLink = "";
    public string iosLink = "";

    public bool IsDownDone => appIcon != null && bannerBg != null && andLink.Length > 0 && iosLink.Length > 0;
}

using Tenby.Engine;

namespace Tenby.Game.CrossPromotion;

/// <summary>One entry of the icon row: the app's icon, its name and the two store links.</summary>
public sealed class BannerIconModel
{
    public Sprite? appIcon;
    /// <summary>The name as published; null until it was fetched, and it may be empty.</summary>
    public string? appName;
    public string andLink = "";
    public string iosLink = "";

    public bool IsAllDownloadDone => appIcon != null && appName != null && andLink.Length > 0 && iosLink.Length > 0;
}

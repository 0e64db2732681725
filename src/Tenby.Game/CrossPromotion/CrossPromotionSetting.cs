namespace Tenby.Game.CrossPromotion;

/// <summary>
/// Where the promotions come from and which kinds are fetched. An empty endpoint switches the catalogue off for
/// the players it serves: nothing is requested.
/// </summary>
public sealed class CrossPromotionSetting
{
    /// <summary>The object store's default address, for every language without a region of its own.</summary>
    public string defaultEndPoint = "";
    public string koreaEndPoint = "";
    public string japanEndPoint = "";
    public string southeastAsiaEndPoint = "";

    /// <summary>This game's name in the catalogue; empty takes the application's product name.</summary>
    public string appName = "";

    public bool downInter = true;
    public bool downVideo = true;
    public bool downBanner = true;
    public bool downBannerIcon = true;
    public bool downBannerVideo = true;
}

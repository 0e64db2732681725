namespace Tenby.Game.CrossPromotion;

/// <summary>The kinds of promotion; the names are the catalogue's section names and the resource folders' names.</summary>
public enum CrossPromoType
{
    none = 0,
    /// <summary>Full-screen image with a play button.</summary>
    inter = 1,
    /// <summary>Banner with a background and the app's icon.</summary>
    banner = 2,
    /// <summary>Row of app icons with their names.</summary>
    banner_icon = 3,
    /// <summary>Small video banner.</summary>
    banner_video = 4,
    /// <summary>Full-screen video with play and close buttons.</summary>
    video = 5,
}

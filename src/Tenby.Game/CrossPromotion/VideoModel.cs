using Tenby.Engine;

namespace Tenby.Game.CrossPromotion;

/// <summary>A full-screen video promotion: the address it streams from, the play button and the two store links.</summary>
public sealed class VideoModel
{
    public string videoPath = "";
    public Sprite? btn_play;
    public string andLink = "";
    public string iosLink = "";

    public bool IsDownDone => videoPath.Length > 0 && btn_play != null && andLink.Length > 0 && iosLink.Length > 0;
}

using Tenby.Engine;

namespace Tenby.Game.CrossPromotion;

/// <summary>A full-screen image promotion: the picture, the play button and the two store links.</summary>
public sealed class InterModel
{
    public Sprite? content;
    public Sprite? btn_play;
    public string andLink = "";
    public string iosLink = "";

    public bool IsDownDone => content != null && btn_play != null && andLink.Length > 0 && iosLink.Length > 0;
}

namespace Tenby.Game.Base;

/// <summary>Something shown above every screen and popup that the back key closes first.</summary>
public interface IFullScreenCloser
{
    /// <summary>Closes one open full-screen view; false when none is open.</summary>
    bool OnPressedBackKey();
}

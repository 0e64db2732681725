namespace Tenby.Game;

/// <summary>The screen on which games are played.</summary>
public sealed class InGameScene : SceneBase
{
    public override void OnPressedBackKey() => PopupManager.Instance.ShowPopup(PopupType.PausePopup, false);
}

using Tenby.Engine;

namespace Tenby.Game;

/// <summary>The final popup of a game: its score, a new best when it beat one, and the ways on: a new game or home.</summary>
public sealed class GameEndPopup : PopupBase
{
    public Text? scoreNameText;
    public Text? scoreText;

    public override void Init()
    {
        base.Init();
        var data = InGameData.Instance;
        if (scoreNameText != null) scoreNameText.Value = data.isBestScore ? "NEW HIGH SCORE" : "SCORE";
        if (scoreText != null) scoreText.Value = data.Score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (data.isBestScore) SoundManager.Instance.PlayEffect(EffectSound.GameOverHighScore);
    }

    public void OnPressedGameOverPopup(string stringButtonType)
    {
        if (!isShown) return;
        if (!Enum.TryParse<PausePopupButtonType>(stringButtonType, out var type) || !Enum.IsDefined(type)) return;
        var controller = InGameController.Instance;
        switch (type)
        {
            case PausePopupButtonType.GoHome:
                PopupManager.Instance.PopHidePopup();
                controller.ResetAndSaveGame();
                GameSceneManager.Instance.ChangeScene(SceneType.TitleScene);
                break;
            case PausePopupButtonType.Reset:
                PopupManager.Instance.PopHidePopup();
                controller.ResetGame();
                break;
            default:
                PopupManager.Instance.PopHidePopup();
                break;
        }
    }

    /// <summary>The game is over; the back key takes the player home as the home button does.</summary>
    public override void OnPressedBackKey() => OnPressedGameOverPopup(nameof(PausePopupButtonType.GoHome));
}

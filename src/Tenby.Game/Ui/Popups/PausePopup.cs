using Tenby.Engine;
using Tenby.Game.Base;
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Util;

namespace Tenby.Game.Ui;

/// <summary>The buttons of the pause popup and of the final popup; they pass the name of their value.</summary>
public enum PausePopupButtonType
{
    GoHome = 0,
    Reset = 1,
    Shop = 2,
    Resume = 3,
}

/// <summary>The pause popup: home, restart, resume, and the switches for music and sound effects.</summary>
public sealed class PausePopup : PopupBase
{
    /// <summary>On when the sound effects are off.</summary>
    public Toggle? sfxToggle;
    /// <summary>On when the music is off.</summary>
    public Toggle? bgmToggle;

    public override void PreInit()
    {
        base.PreInit();
        sfxToggle?.OnValueChanged.AddListener(OnChangedSFXToggle);
        bgmToggle?.OnValueChanged.AddListener(OnChangedBGMToggle);
    }

    public override void Init()
    {
        base.Init();
        InGameController.Instance.OnPauseTimer(true);
        var sound = SoundManager.Instance;
        sfxToggle?.SetIsOnWithoutNotify(!sound.isSFXOn);
        bgmToggle?.SetIsOnWithoutNotify(!sound.isBGMOn);
    }

    public override void Release()
    {
        base.Release();
        InGameController.Instance.OnPauseTimer(false);
    }

    public void OnPressedPausePopupButton(string stringButtonType)
    {
        if (!isShown) return;
        if (!Enum.TryParse<PausePopupButtonType>(stringButtonType, out var type) || !Enum.IsDefined(type))
        {
            Log.Error("PausePopup: no button " + stringButtonType);
            return;
        }
        switch (type)
        {
            case PausePopupButtonType.GoHome:
                PopupManager.Instance.PopHidePopup();
                GameSceneManager.Instance.ChangeScene(SceneType.TitleScene);
                break;
            case PausePopupButtonType.Reset:
                PopupManager.Instance.PopHidePopup();
                InGameController.Instance.ResetGame();
                break;
            case PausePopupButtonType.Resume:
                PopupManager.Instance.PopHidePopup();
                break;
        }
    }

    public void OnChangedSFXToggle(bool isOff) => SoundManager.Instance.SetSound(SoundType.SFX, !isOff);

    public void OnChangedBGMToggle(bool isOff) => SoundManager.Instance.SetSound(SoundType.Bgm, !isOff);
}

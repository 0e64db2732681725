using Tenby.Engine;
using Tenby.Game.Base;
using Tenby.Game.Manager;
using Tenby.Game.Util;

namespace Tenby.Game.Ui;

/// <summary>The settings opened from the title screen: switches for the sound effects and the music, and the version.</summary>
public sealed class SettingPopup : PopupBase
{
    /// <summary>On while the sound effects are on.</summary>
    public Toggle? sfxToggle;
    /// <summary>On while the music is on.</summary>
    public Toggle? bgmToggle;
    public Text? versionText;

    public override void PreInit()
    {
        base.PreInit();
        if (versionText != null) versionText.Value = "Ver. " + World.App.Version;
        sfxToggle?.OnValueChanged.AddListener(OnToggleChangedSFX);
        bgmToggle?.OnValueChanged.AddListener(OnToggleChangedBGM);
    }

    public override void Init()
    {
        base.Init();
        var sound = SoundManager.Instance;
        sfxToggle?.SetIsOnWithoutNotify(sound.isSFXOn);
        bgmToggle?.SetIsOnWithoutNotify(sound.isBGMOn);
    }

    /// <summary>The click is heard only when the effects are now on.</summary>
    public void OnToggleChangedSFX(bool isOn)
    {
        var sound = SoundManager.Instance;
        sound.SetSound(SoundType.SFX, isOn);
        sound.PlayEffect(EffectSound.ButtonClick, 0);
    }

    public void OnToggleChangedBGM(bool isOn) => SoundManager.Instance.SetSound(SoundType.Bgm, isOn);
}

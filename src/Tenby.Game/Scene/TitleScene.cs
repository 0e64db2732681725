using System.Collections;
using Tenby.Engine;
using Tenby.Game.Base;
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Util;

namespace Tenby.Game.Scene;

/// <summary>The title screen: the hub between games.</summary>
public sealed class TitleScene : SceneBase
{
    public ButtonBase? playButton;
    /// <summary>Shown when progress cannot be kept on this machine.</summary>
    public Text? storageNotice;

    public override void PreInit()
    {
        base.PreInit();
        if (storageNotice != null)
        {
            var warning = World.StorageWarning;
            storageNotice.Value = warning ?? "";
            storageNotice.GameObject.SetActive(!string.IsNullOrEmpty(warning));
        }
    }

    /// <summary>The equipped character cheers on the title screen.</summary>
    public override IEnumerator ShowWill()
    {
        var profile = GameDataManager2.userInfo_Cache;
        if (profile?.currCharacterType != null) CharacterManager.Instance.ChangeCharacter(profile.currCharacterType.val);
        yield return base.ShowWill();
    }

    public void OnPressedPlayButton() => GameSceneManager.Instance.ChangeScene(SceneType.InGameScene);

    /// <summary>The back key on the title screen quits the game.</summary>
    public override void OnPressedBackKey() => World.App.Quit();
}

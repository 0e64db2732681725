using System.Collections;
using Tenby.Game.Base;
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Util;

namespace Tenby.Game.Scene;

/// <summary>The character shop.</summary>
public sealed class CharacterShopScene : SceneBase
{
    /// <summary>The shop shows portraits, so the live character is let go.</summary>
    public override IEnumerator ShowWill()
    {
        CharacterManager.Instance.ReleaseCharacter();
        yield return base.ShowWill();
    }

    public override void OnPressedBackKey() => GameSceneManager.Instance.ChangeScene(SceneType.TitleScene);
}

using System.Collections;
using Tenby.Game.Base;
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Ui;
using Tenby.Game.Util;

namespace Tenby.Game.Scene;

/// <summary>The character shop: the strip of portraits, the star display, and buy or play for the centred character.</summary>
public sealed class CharacterShopScene : SceneBase
{
    public CharacterScrollView? characterScrollView;
    public StarArea? starArea;

    public override void PreInit()
    {
        base.PreInit();
        characterScrollView?.PreInit();
    }

    /// <summary>The shop shows portraits, so the live character is let go.</summary>
    public override IEnumerator ShowWill()
    {
        CharacterManager.Instance.ReleaseCharacter();
        var user = GameDataManager2.userInfo_Cache;
        characterScrollView?.InitSnapScrollView((int)user.currCharacterType.val);
        starArea?.InitGoodsArea(user.star.val);
        yield return base.ShowWill();
    }

    public override void DismissDone()
    {
        base.DismissDone();
        characterScrollView?.Release();
    }

    public override void OnPressedBackKey() => GameSceneManager.Instance.ChangeScene(SceneType.TitleScene);
}

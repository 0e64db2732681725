namespace Tenby.Game;

/// <summary>The character shop.</summary>
public sealed class CharacterShopScene : SceneBase
{
    public override void OnPressedBackKey() => GameSceneManager.Instance.ChangeScene(SceneType.TitleScene);
}

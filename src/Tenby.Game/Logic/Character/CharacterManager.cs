using System.Collections;
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Base;
using Tenby.Game.Manager;
using Tenby.Game.Sdb;
using Tenby.Game.Util;

namespace Tenby.Game.Logic;

/// <summary>
/// Loads, shows and releases the one character object. Its node sits at the canvas centre scaled by 100, so the
/// characters are placed in camera units.
/// </summary>
public sealed class CharacterManager : Singleton<CharacterManager>
{
    /// <summary>The folder of the character objects in the resources.</summary>
    public const string ResourceFolder = "Characters/";

    public GameBoard? gameBoard;
    public Dictionary<CharacterType, CharacterData> charDic = new();
    /// <summary>The running game, handed to characters with an ability.</summary>
    public ICharacterAbilityHost? abilityHost;

    public CharacterBase? currCharacter { get; private set; }

    public void InitCharacterMgr()
    {
        var setting = SdbInstance<CommonSetting>.Get();
        if (setting != null) charDic = setting.characterDataDic;
        else Log.Error("CharacterManager: no CommonSetting");
    }

    public void ChangeCharacter(CharacterType characterType)
    {
        ReleaseCharacter();
        InitCharacter(characterType);
    }

    public void InitCharacter(CharacterType characterType)
    {
        if (Component.IsAlive(currCharacter)) return;
        currCharacter = null;
        var template = World.Resources.Load<GameObject>(ResourcePath(characterType));
        if (template == null)
        {
            Log.Error("CharacterManager: no character object for " + characterType);
            return;
        }
        var go = World.Instantiate(template, Transform);
        go.Name = characterType.ToString();
        var character = go.GetComponent<CharacterBase>();
        if (character == null)
        {
            Log.Error("CharacterManager: " + characterType + " has no character behaviour");
            World.DestroyImmediate(go);
            return;
        }
        if (gameBoard == null || !Component.IsAlive(gameBoard)) gameBoard = World.FindObjectOfType<GameBoard>(includeInactive: true);
        var pos = charDic.TryGetValue(characterType, out var data) ? data.ingamePos : new Vector2(0, 7.2f);
        character.InitCharacter(characterType, gameBoard, pos);
        if (character is CommonCharacter common) common.abilityHost = abilityHost;
        currCharacter = character;
        ShowCharacter(true);
    }

    public void ShowCharacter(bool isShow)
    {
        var character = currCharacter;
        if (!Component.IsAlive(character)) return;
        if (isShow)
        {
            character!.ShowCharacter(GameSceneManager.Instance.currSceneType);
        }
        else
        {
            StopAllCoroutines();
            character!.HideCharacter();
        }
    }

    public void ReleaseCharacter()
    {
        var character = currCharacter;
        if (!Component.IsAlive(character))
        {
            currCharacter = null;
            return;
        }
        character!.ReleaseCharacter();
        World.DestroyImmediate(character.GameObject);
        currCharacter = null;
        World.Resources.UnloadUnused();
    }

    // ---- what the running game asks of the character ----

    /// <summary>Plays an emotion on the current character, if there is one.</summary>
    public void PlayAnimation(EmotionType emotion)
    {
        if (Component.IsAlive(currCharacter)) currCharacter!.PlayAnimation(emotion);
    }

    public void OnGameEndCharacter()
    {
        if (Component.IsAlive(currCharacter)) currCharacter!.OnGameEndCharacter();
    }

    /// <summary>After a revive the character cheers up and idles beside the board again.</summary>
    public void OnReviveCharacter()
    {
        if (!Component.IsAlive(currCharacter)) return;
        currCharacter!.SetCharacterAnimMode(SceneType.InGameScene);
        currCharacter.PlayAnimation(EmotionType.Happy);
    }

    /// <summary>The current character's throw to wait for; none when it has no ability.</summary>
    public IEnumerator? UseAbility()
    {
        if (!Component.IsAlive(currCharacter) || currCharacter is not IAbilityable ability) return null;
        if (currCharacter is CommonCharacter common) common.abilityHost ??= abilityHost;
        return ability.UseAbility();
    }

    public static string ResourcePath(CharacterType type) => ResourceFolder + type;
}

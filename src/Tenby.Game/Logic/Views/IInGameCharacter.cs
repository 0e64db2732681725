using System.Collections;
using Tenby.Game.Util;

namespace Tenby.Game.Logic;

/// <summary>The character beside the board.</summary>
public interface IInGameCharacter
{
    void ChangeCharacter(CharacterType characterType);
    void CharacterOpenMouth();
    void CharacterEat();
    /// <summary>The character's ability as a sequence to wait for; null when it has none.</summary>
    IEnumerator? UseAbility();
    void OnGameEndCharacter();
    /// <summary>The game goes on after a revive: the character leaves its sad pose.</summary>
    void OnReviveCharacter();
}

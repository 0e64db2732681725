using System.Collections;
using Tenby.Game.Util;

namespace Tenby.Game.Logic;

// The character beside the board, reached through the character manager.
public sealed partial class InGameController : ICharacterAbilityHost
{
    /// <summary>Plays the game's character through the character manager.</summary>
    private sealed class ManagedCharacter : IInGameCharacter
    {
        private static CharacterManager Mgr => CharacterManager.Instance;

        public void ChangeCharacter(CharacterType characterType) => Mgr.ChangeCharacter(characterType);
        public void CharacterOpenMouth() => Mgr.PlayAnimation(EmotionType.OpenMouth);
        public void CharacterEat() => Mgr.PlayAnimation(EmotionType.Eat);
        public IEnumerator? UseAbility() => Mgr.UseAbility();
        public void OnGameEndCharacter() => Mgr.OnGameEndCharacter();
        public void OnReviveCharacter() => Mgr.OnReviveCharacter();
    }

    private void PreInitCharacter()
    {
        if (charMgrInstance != null) return;
        charMgrInstance = new ManagedCharacter();
        // the manager finds the board itself: the in-game screen's is the scene's only one
        CharacterManager.Instance.abilityHost = this;
    }
}

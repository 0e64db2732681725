using System.Collections;

namespace Tenby.Game.Logic;

/// <summary>A character with an ability, run as a timed sequence.</summary>
public interface IAbilityable
{
    IEnumerator UseAbility();
}

/// <summary>What the ability reads of the running game.</summary>
public interface ICharacterAbilityHost
{
    /// <summary>How many times the ability has been triggered in this game, counting the current one.</summary>
    int spawnBoomCount { get; }
}

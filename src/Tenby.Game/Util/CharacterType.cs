namespace Tenby.Game.Util;

/// <summary>The roster of characters, in roster order; each name is also the character's resource name.</summary>
public enum CharacterType
{
    Panda = 0,
    Lama = 1,
    Beaver = 2,
    Rihno = 3,
    Moose = 4,
    Monkey = 5,
    Parrot = 6,
    Rooster = 7,
    Seal = 8,
    Tiger = 9,
    Knight = 10,
    Zombie = 11,
    MrNacho = 12,
    Unicorn = 13,
    Yeti = 14,
    Rudolph = 15,
    Dragon = 16,
}

/// <summary>How a character is had: bought with stars, or owned from the start.</summary>
public enum CharacterPriceType
{
    Star = 0,
    Free = 1,
}

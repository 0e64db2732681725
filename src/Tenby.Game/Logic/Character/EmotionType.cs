namespace Tenby.Game.Logic;

/// <summary>What a character shows; every value but None is also the name of a state of its animator.</summary>
public enum EmotionType
{
    None = 0,
    Idle = 1,
    Idle_Effect = 2,
    Happy = 3,
    Sad = 4,
    Eat = 5,
    OpenMouth = 6,
}

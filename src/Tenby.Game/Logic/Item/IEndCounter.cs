namespace Tenby.Game.Logic;

/// <summary>What the item button needs from the end countdown that offers it as a last chance.</summary>
public interface IEndCounter : IEndCounterView
{
    bool IsPlaying { get; }
}

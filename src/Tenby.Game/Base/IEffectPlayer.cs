using Tenby.Game.Util;

namespace Tenby.Game.Base;

/// <summary>Plays an effect sound: what a button asks of the sound manager.</summary>
public interface IEffectPlayer
{
    void PlayEffect(EffectSound effSound, float delay = 0);
}

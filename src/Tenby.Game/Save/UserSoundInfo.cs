/*
 * Holds two plain bools, which start false unless the two-argument constructor sets them.
 */
namespace Tenby.Game.Save;

/// <summary>The music and effect switches.</summary>
public sealed class UserSoundInfo
{
    public bool bgmOn;
    public bool sfxOn;

    public UserSoundInfo() { }

    public UserSoundInfo(bool bgmOn, bool sfxOn)
    {
        this.bgmOn = bgmOn;
        this.sfxOn = sfxOn;
    }
}

/*
 * Plays one looping music track and one-shot effects through two child audio sources, with an
 * on/off switch for each. InitSoundManager has to run first: it creates the sources, loads the
 * clips and takes the switches from the cached user profile. After that, SetSound changes a
 * switch, writes it back to the profile and applies it, while PlayEffect plays at once or through
 * a queue and a coroutine.
 */
using System.Collections;
using Tenby.Engine;
using Tenby.Game.Base;
using Tenby.Game.Save;
using Tenby.Game.Util;

namespace Tenby.Game.Manager;

/// <summary>Plays the looping music and the effect sounds, each switchable by the player.</summary>
public sealed class SoundManager : Singleton<SoundManager>, IEffectPlayer
{
    public const string MusicResource = "Sounds/BGM/Main";
    public const string EffectResourcePrefix = "Sounds/SFX/";

    public AudioSource? bgmSource;
    public AudioSource? effSource;

    private Dictionary<EffectSound, AudioClip> effectDic = new();
    private Queue<EffectSound> delayEffQueue = new();

    public bool isSFXOn { get; private set; } = true;
    public bool isBGMOn { get; private set; } = true;

    /// <summary>Effects waiting for a delayed start.</summary>
    public int DelayedCount => delayEffQueue.Count;

    /// <param name="isOnBGM">Kept for callers; the saved switch decides.</param>
    public void InitSoundManager(bool isOnBGM)
    {
        _ = isOnBGM;
        delayEffQueue = new Queue<EffectSound>();
        // the comparer is made now, not at the first sound played in a frame
        effectDic = new Dictionary<EffectSound, AudioClip>(EqualityComparer<EffectSound>.Default);

        // A repeated call keeps the existing sources, so no second pair of child objects is made;
        // the queue and the clip table are rebuilt.
        bgmSource ??= MakeSource("BGM", true);
        effSource ??= MakeSource("SFX", false);

        var resources = World.Resources;
        bgmSource.Clip = resources.Load<AudioClip>(MusicResource);
        if (bgmSource.Clip == null) Log.Error("no music at " + MusicResource);
        foreach (var effect in Enum.GetValues<EffectSound>())
        {
            // The enum member's name completes the resource path, so renaming a member also
            // changes the clip it loads. A missing clip is logged and left out of the table, and
            // PlayNow then skips that effect.
            var clip = resources.Load<AudioClip>(EffectResourcePrefix + effect);
            if (clip != null) effectDic[effect] = clip;
            else Log.Error("no effect sound at " + EffectResourcePrefix + effect);
        }

        var (bgm, sfx) = LoadSwitches();
        isBGMOn = bgm;
        isSFXOn = sfx;
        // Comes last because it may start the music, which needs both the clip and the loaded
        // switch.
        ApplySetting();
    }

    private AudioSource MakeSource(string name, bool loop)
    {
        var source = new GameObject(World, name, Transform).AddComponent<AudioSource>();
        source.Loop = loop;
        return source;
    }

    public void ApplySetting()
    {
        if (isBGMOn) PlayBGM();
        else bgmSource?.Stop();
    }

    public void PlayBGM()
    {
        // The IsPlaying test keeps the track from starting over, for instance when SetSound
        // changes only the effects switch.
        if (isBGMOn && bgmSource != null && !bgmSource.IsPlaying) bgmSource.Play();
    }

    public void SetSound(SoundType soundType, bool isOn)
    {
        if (soundType == SoundType.SFX) isSFXOn = isOn;
        else isBGMOn = isOn;
        StoreSwitches(isBGMOn, isSFXOn);
        ApplySetting();
    }

    public void PlayEffect(EffectSound effSound, float delay = 0)
    {
        if (!isSFXOn) return;
        if (delay == 0)
        {
            PlayNow(effSound);
            return;
        }
        delayEffQueue.Enqueue(effSound);
        StartCoroutine(DelayedEffect(delay));
    }

    private IEnumerator DelayedEffect(float delay)
    {
        yield return new WaitForSeconds(delay);
        // The queue may be empty here, since InitSoundManager replaces it while earlier coroutines
        // may still be waiting.
        if (delayEffQueue.Count > 0) PlayNow(delayEffQueue.Dequeue());
    }

    private void PlayNow(EffectSound effSound)
    {
        if (effSource != null && effectDic.TryGetValue(effSound, out var clip)) effSource.PlayOneShot(clip);
    }

    // The switches live in the player's saved profile.
    private static (bool bgm, bool sfx) LoadSwitches()
    {
        var sound = GameDataManager2.userInfo_Cache?.userSoundInfo;
        // Without a cached profile or sound record, both switches start on.
        return sound != null ? (sound.bgmOn, sound.sfxOn) : (true, true);
    }

    private static void StoreSwitches(bool bgm, bool sfx)
    {
        var user = GameDataManager2.userInfo_Cache;
        // With no cached profile nothing is saved, and the choice lives only in this object's
        // properties.
        if (user == null) return;
        user.userSoundInfo ??= new UserSoundInfo(bgm, sfx);
        user.userSoundInfo.bgmOn = bgm;
        user.userSoundInfo.sfxOn = sfx;
        GameDataManager2.Instance.SaveCache(DataType.UserInfo);
    }
}

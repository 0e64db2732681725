/*
 * Checks music, sound effects and their saved switches through the sound manager of a running
 * game. game.Played lists the names of the clips in the order they started, so the tests count or
 * compare names and move game time on where a delay matters. The switches live in a preference
 * store; handing one store to several games in turn imitates restarts.
 */
using Tenby.Engine;
using Tenby.Game.Tests.Support;
using Tenby.Game.Manager;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Manager;

public class SoundManagerTests
{
    private static int Count(TestGame game, string clip) => game.Played.Count(p => p == clip);

    [Fact]
    public void TheMusicStartsWithTheGameAndEffectsOverlap()
    {
        using var game = TestGame.Start();
        var sound = SoundManager.Instance;
        Assert.True(sound.isBGMOn);
        Assert.True(sound.isSFXOn);
        Assert.True(sound.bgmSource!.IsPlaying);
        Assert.Equal(1, Count(game, "Main"));

        // A delay of 0 plays within the call, with no frame needed. The second play neither
        // replaces the first nor stops the music.
        sound.PlayEffect(EffectSound.LineClear, 0);
        sound.PlayEffect(EffectSound.LineClear, 0);
        Assert.Equal(2, Count(game, "LineClear"));
        Assert.True(sound.bgmSource.IsPlaying);
    }

    [Fact]
    public void ADelayedEffectPlaysAfterItsDelayInArrivalOrder()
    {
        using var game = TestGame.Start();
        var sound = SoundManager.Instance;
        // The music is already in the list, so new effects are counted from here.
        int before = game.Played.Count;
        sound.PlayEffect(EffectSound.GetStar, 0.5f);
        sound.PlayEffect(EffectSound.GameOver, 0.6f);
        Assert.Equal(2, sound.DelayedCount);
        // At 0.4 s neither effect is due; after 0.3 s more the clock is at 0.7 s, past both 0.5
        // and 0.6.
        game.Advance(0.4f);
        Assert.Equal(before, game.Played.Count);
        game.Advance(0.3f);
        Assert.Equal(new[] { "GetStar", "GameOver" }, game.Played.Skip(before));
        Assert.Equal(0, sound.DelayedCount);
    }

    [Fact]
    public void WithEffectsOffNothingPlaysOrWaits()
    {
        using var game = TestGame.Start();
        var sound = SoundManager.Instance;
        sound.SetSound(SoundType.SFX, false);
        int before = game.Played.Count;
        sound.PlayEffect(EffectSound.ButtonClick, 0);
        // With effects off, a delayed effect is dropped on request instead of being held, so the
        // 0.5 s below pass without it.
        sound.PlayEffect(EffectSound.LandBlock, 0.2f);
        Assert.Equal(0, sound.DelayedCount);
        game.Advance(0.5f);
        Assert.Equal(before, game.Played.Count);
        Assert.True(sound.bgmSource!.IsPlaying);
    }

    [Fact]
    public void MusicOffAndOnRestartsItAndOnWhilePlayingDoesNot()
    {
        using var game = TestGame.Start();
        var sound = SoundManager.Instance;
        // The switch is already on and the music playing, so neither call may start the clip
        // again.
        sound.SetSound(SoundType.Bgm, true);
        sound.PlayBGM();
        Assert.Equal(1, Count(game, "Main"));

        sound.SetSound(SoundType.Bgm, false);
        Assert.False(sound.bgmSource!.IsPlaying);
        // PlayBGM obeys the switch: while music is off it starts nothing.
        sound.PlayBGM();
        Assert.False(sound.bgmSource.IsPlaying);

        sound.SetSound(SoundType.Bgm, true);
        Assert.True(sound.bgmSource.IsPlaying);
        Assert.Equal(2, Count(game, "Main"));
    }

    [Fact]
    public void SwitchesAreSavedAtOnceAndSurviveARestart()
    {
        // Outlives the games below and is all that carries the switches from one to the next.
        var store = new MemoryPreferenceStore();
        using (var game = TestGame.Start(store))
        {
            // Taken just before the switch, so a higher count proves that the call itself flushed,
            // without waiting for the game to end.
            int flushes = store.FlushCount;
            SoundManager.Instance.SetSound(SoundType.SFX, false);
            Assert.True(store.FlushCount > flushes);
            Assert.False(GameDataManager2.userInfo_Cache.userSoundInfo.sfxOn);
            SoundManager.Instance.SetSound(SoundType.Bgm, false);
        }

        using (var again = TestGame.Start(store))
        {
            var sound = SoundManager.Instance;
            Assert.False(sound.isSFXOn);
            Assert.False(sound.isBGMOn);
            Assert.Equal(0, Count(again, "Main"));
            again.Tap("PlayButton");
            Assert.True(again.WaitForScene(SceneType.InGameScene));
            // Covers both switches at once: neither the button tap nor the scene change has played
            // a clip.
            Assert.Empty(again.Played);

            sound.SetSound(SoundType.Bgm, true);
        }

        using var third = TestGame.Start(store);
        // Music was turned on at the end of the second run and effects were left alone, so the two
        // switches are stored independently.
        Assert.True(SoundManager.Instance.isBGMOn);
        Assert.False(SoundManager.Instance.isSFXOn);
        Assert.Equal(1, Count(third, "Main"));
    }
}

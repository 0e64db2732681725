/*
 * Checks what the heads-up widgets show and when: score cells, best score, crown, congratulation
 * text, star toast and pause button. Each test starts its own HudScene, calls a widget or taps the
 * screen, then moves the game clock and reads sprites, texts, alpha or positions between the
 * steps. The steps land inside or just after a phase of an animation, so changing an animation's
 * length can make these checks fail. The tests also set shared singletons such as InGameData and
 * BackKeyManager directly.
 */
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Content.Hud;
using Tenby.Game.Tests.Support;
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Save;
using Tenby.Game.Ui;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Hud;

public class HudTests
{
    private static string Curr(HudScene s) => s.Top.currScoreCell!.scoreText!.Value;

    [Fact]
    public void After_a_clear_the_top_area_shows_the_score_and_the_points_gained_since_the_last_placement()
    {
        using var s = HudScene.Start(highScore: 900);
        var data = HudScene.Data;
        var adding = s.Top._addingScore!;
        Assert.Equal("900", s.Top.bestScoreCell!.scoreText!.Value);

        // a placement without a clear shows at once
        data.AddScoreBlock(3, false);
        Assert.Equal("3", Curr(s));
        Assert.Equal(3, data.lastScore);

        // a clearing placement shows nothing until the clear sequence has played
        data.AddScoreLine(2, 0);
        data.AddScoreBlock(4, true);
        Assert.Equal("3", Curr(s));
        Assert.Equal(0f, adding.group.Alpha);

        // Called by hand in place of the clear sequence, with lastScore as the earlier score; the
        // gain shown is the difference of the two, so it covers the line score and the block score
        // together.
        s.Top.SetScore(data.Score, false, true, data.lastScore);
        Assert.Equal(data.Score.ToString(), Curr(s));
        Assert.Equal((data.Score - 3).ToString(), adding._addingText!.Value);
        Assert.Equal(1f, adding.group.Alpha);
        var start = adding.startPos;
        // the plus sign sits left of the number
        Assert.Equal(-0.5f * adding._addingText.PreferredWidth, adding._plusRectTrs!.AnchoredPosition.X, 3);
        s.Game.Advance(0.12f);
        Assert.Equal(1.2f, adding.Transform.LocalScale.X, 2);
        s.Game.Advance(1f);
        Assert.False(adding.IsShowing);
        Assert.Equal(0f, adding.group.Alpha, 2);
        Assert.Equal(start.Y + 30, adding.Transform.Position.Y, 1);
        // the best score does not change during a game
        Assert.Equal("900", s.Top.bestScoreCell.scoreText.Value);

        // the next showing starts from the same place again
        s.Top.SetScore(data.Score + 5, false, true, data.Score);
        Assert.Equal("5", adding._addingText.Value);
        Assert.Equal(start, adding.Transform.Position);
    }

    [Fact]
    public void Score_cells_punch_only_for_a_positive_current_score()
    {
        using var s = HudScene.Start();
        var curr = s.Top.currScoreCell!;
        var best = s.Top.bestScoreCell!;
        curr.SetScore(0);
        Assert.False(Tweens.IsTweening(curr.scoreTextTrs!));
        best.SetScore(40);
        Assert.False(Tweens.IsTweening(best.scoreTextTrs!));
        curr.SetScore(40);
        Assert.True(Tweens.IsTweening(curr.scoreTextTrs!));
        s.Game.Advance(0.5f);
        Assert.Equal(Vector3.One, curr.scoreTextTrs!.LocalScale);
        curr.Release();
        Assert.Equal("0", curr.scoreText!.Value);
    }

    /// <summary>
    /// The comparison is strict: with a best of 100, a score of 100 changes nothing while 101 sets
    /// isBestScore and is written to the stored user record. The 0 against 0 case keeps a first
    /// game without points from counting as a record.
    /// </summary>
    [Theory]
    [InlineData(100, 100, false)]
    [InlineData(100, 101, true)]
    [InlineData(0, 0, false)]
    public void Only_a_score_above_the_stored_best_becomes_the_new_best(int best, int score, bool isBest)
    {
        using var s = HudScene.Start(highScore: best);
        HudScene.Data.Score = score;
        s.Top.OnGameEnd();
        Assert.Equal(isBest, HudScene.Data.isBestScore);
        Assert.Equal(isBest ? score : best, HudScene.User.highScore.val);
        var saved = GameDataManager2.Instance.LoadDataFromJson(DataType.UserInfo, new UserInfo());
        if (isBest) Assert.Equal(score, saved.highScore.val);
        Assert.False(s.Top.IsCrownRunning);
    }

    [Fact]
    public void The_crown_wobbles_every_twenty_odd_seconds_until_the_area_is_released()
    {
        using var s = HudScene.Start();
        var crown = s.Top.crownTrs!;
        Assert.True(s.Top.IsCrownRunning);
        // -1 stands for no movement seen yet. The loop runs at most 31 * 60 = 1860 frames, 31
        // seconds at 60 frames a second, so it passes the 30 second limit; a crown that does not
        // move leaves -1 and fails the range check.
        float firstMove = -1;
        double t0 = s.Game.World.Clock.Time;
        for (int i = 0; i < 31 * 60 && firstMove < 0; i++)
        {
            s.Game.Frame();
            if (crown.LocalRotation != 0) firstMove = (float)(s.Game.World.Clock.Time - t0);
        }
        Assert.InRange(firstMove, 20f, 30f);
        s.Game.Advance(1f);
        Assert.Equal(0f, crown.LocalRotation, 3);
        s.Top.Release();
        Assert.False(s.Top.IsCrownRunning);
        // a second start runs one crown sequence, not two
        s.Top.InitTopArea(0, 0);
        s.Top.InitTopArea(0, 0);
        Assert.True(s.Top.IsCrownRunning);
    }

    [Fact]
    public void Congratulations_take_turns_and_wrap_while_the_high_score_text_keeps_the_turn()
    {
        using var s = HudScene.Start();
        var cong = s.Hud.congText;
        var image = cong.textImage!;
        int n = HudArt.CongTexts.Length;
        var shown = new List<Sprite?>();
        // One turn more than there are sprites, so the last pass has to show the first sprite
        // again.
        for (int i = 0; i <= n; i++)
        {
            var co = cong.StartCoroutine(cong.ShowCongText(CongTextType.Common));
            shown.Add(image.Sprite);
            Assert.True(image.Enabled);
            Assert.Equal(image.Sprite!.Size, image.Transform.SizeDelta);
            Assert.True(s.Game.AdvanceUntil(() => co.IsDone, 3f));
            Assert.False(image.Enabled);
            // After the second common text a high score text plays in between. If it used up a
            // turn, the third common text would skip a sprite and the list compared below would
            // differ.
            if (i == 1)
            {
                var high = cong.StartCoroutine(cong.ShowCongText(CongTextType.HighScore));
                Assert.Same(HudArt.HighScoreText, image.Sprite);
                Assert.True(s.Game.AdvanceUntil(() => high.IsDone, 3f));
            }
        }
        Assert.Equal(HudArt.CongTexts.Cast<Sprite?>().Append(HudArt.CongTexts[0]), shown);
        // n + 1 common texts move the index to n + 1, which wraps to 1; the high score text adds
        // nothing to it.
        Assert.Equal(1, cong.currIdx);
        Assert.Equal(n + 1, s.Game.Played.Count(p => p == "Congratulate"));
        Assert.Equal(1, s.Game.Played.Count(p => p == "HighScoreText"));
    }

    [Fact]
    public void A_congratulation_pops_rests_and_fades_in_about_one_and_a_half_seconds()
    {
        using var s = HudScene.Start();
        var cong = s.Hud.congText;
        var co = cong.StartCoroutine(cong.ShowCongText(CongTextType.Common));
        Assert.Equal(Vector3.Zero, cong.Transform.LocalScale);
        s.Game.Advance(0.5f);
        Assert.Equal(0.9f, cong.Transform.LocalScale.X, 3);
        Assert.Equal(1f, cong.textImage!.Color.A);
        // 0.5 + 1.0 seconds have passed and the text is still running; it must end within another
        // 0.4, so the whole run lasts between 1.5 and 1.9 seconds.
        s.Game.Advance(1.0f);
        Assert.False(co.IsDone);
        Assert.True(s.Game.AdvanceUntil(() => co.IsDone, 0.4f));
    }

    [Fact]
    public void The_star_toast_rises_shows_the_count_and_leaves()
    {
        using var s = HudScene.Start();
        var toast = s.Hud.goodsToast;
        Assert.Equal(0f, toast.group.Alpha);
        var co = toast.StartCoroutine(toast.ShowGoodsToast(GoodsType.Star, 2));
        Assert.Equal("+2", toast.costText!.Value);
        Assert.Equal(350f, toast.Transform.LocalPosition.Y);
        Assert.Contains("GetStar", s.Game.Played);
        // The toast climbs 100 units from 350 by 0.4 seconds, is still at 450 at 1.5, then must
        // reach 650 and fade out no later than 2.2.
        s.Game.Advance(0.4f);
        Assert.Equal(450f, toast.Transform.LocalPosition.Y, 1);
        Assert.Equal(1f, toast.group.Alpha, 2);
        s.Game.Advance(1.1f);
        Assert.Equal(450f, toast.Transform.LocalPosition.Y, 1);
        Assert.True(s.Game.AdvanceUntil(() => co.IsDone, 0.7f));
        Assert.Equal(650f, toast.Transform.LocalPosition.Y, 1);
        Assert.Equal(0f, toast.group.Alpha, 2);
    }

    [Fact]
    public void The_pause_button_opens_the_pause_popup_only_when_the_back_key_is_on_and_no_tutorial_runs()
    {
        using var s = HudScene.Start(500, 3, 0, PopupType.PausePopup);
        var pause = TestGame.CenterOf(s.Hud.pauseButton.GameObject);
        // Two taps that must be refused, each for one reason: first the back key is off, then it
        // is on while a tutorial runs. The stack stays empty after both.
        BackKeyManager.Instance.isEnable = false;
        s.Game.Tap(pause);
        HudScene.Data.isTutorial = true;
        BackKeyManager.Instance.isEnable = true;
        s.Game.Tap(pause);
        Assert.Empty(PopupManager.Instance.popupStack);
        HudScene.Data.isTutorial = false;
        s.Game.Tap(pause);
        // A second tap straight after the first must not add a second pause popup; the stack ends
        // with one entry.
        s.Game.Tap(pause);
        s.Game.Advance(0.5f);
        Assert.Equal(new[] { PopupType.PausePopup }, PopupManager.Instance.popupStack);
    }
}

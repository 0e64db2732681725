/*
 * Exercises the popup manager inside a game whose time the test itself moves on. Start builds the
 * game, and its callback puts the created popups into a Popups holder, so the holder can be read
 * once Start has returned. A test then calls ShowPopup or PopHidePopup, advances until
 * isTransition has cleared, and compares popupStack, popupQueue and the showing dimming panels
 * with the counts kept by the test popups. The flag passed to ShowPopup decides whether a popup
 * that finds another one open goes to the queue (true) or onto the stack above it (false).
 */
using System.Numerics;
using Tenby.Game;
using Tenby.Game.Tests.Support;
using Tenby.Game.Base;
using Tenby.Game.Manager;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Manager;

public class PopupManagerTests
{
    // a type that no popup is built for
    private const PopupType NoPopup = (PopupType)99;

    /// <summary>
    /// Holds the popups of one game. The fields stay null until the callback in Start has run,
    /// hence the null! initialisers.
    /// </summary>
    private sealed class Popups
    {
        public TestPopup pause = null!, gameOver = null!, unlock = null!, tutorial = null!;
        public TitledTestPopup shop = null!;
        public TestPopup lackStar = null!;
    }

    /// <summary>
    /// The callback runs while the game is being built, so the popups are already in the world when
    /// the manager prepares its dictionary. No popup is added for ShopLackPopup, because that key
    /// leads to the shop object.
    /// </summary>
    private static TestGame Start(Popups p) => TestGame.Start(addContent: w =>
    {
        p.pause = TestPopups.Add<TestPopup>(w, PopupType.PausePopup);
        p.gameOver = TestPopups.Add<TestPopup>(w, PopupType.GameOverPopup);
        p.unlock = TestPopups.Add<TestPopup>(w, PopupType.ShapeUnlockPopup);
        p.tutorial = TestPopups.Add<TestPopup>(w, PopupType.TutorialPopup);
        p.shop = TestPopups.Add<TitledTestPopup>(w, PopupType.ShopPopup);
        p.lackStar = TestPopups.Add<TestPopup>(w, PopupType.LackStarPopup);
    });

    private static PopupManager Mgr => PopupManager.Instance;

    /// <summary>
    /// Has the shape of a condition, so it can be passed to AdvanceUntil to run frames until a show
    /// or hide has ended.
    /// </summary>
    private static bool Settled() => !Mgr.isTransition;

    /// <summary>The dimming panels that are showing (taking the pointer).</summary>
    private static List<Dimming> ShownDimmings(TestGame game)
    {
        var list = new List<Dimming>();
        // The search also returns pooled panels that are hidden, so the raycast flag is what tells
        // a showing panel from a waiting one.
        foreach (var d in game.World.FindObjectsOfType<Dimming>())
            if (d.group.BlocksRaycasts) list.Add(d);
        return list;
    }

    [Fact]
    public void PopupsArePreparedHiddenAndThePoolHasOnePanelEach()
    {
        var p = new Popups();
        using var game = Start(p);
        Assert.Equal(0f, p.pause.group.Alpha);
        Assert.False(p.pause.isShown);
        // one panel per authored popup; the coin-shortage shop is the shop under a second key
        Assert.Equal(Mgr.popupDic.Count - 1, game.World.FindObjectsOfType<Dimming>().Count);
        Assert.Same(p.shop, Mgr.GetPopup(PopupType.ShopLackPopup));
        Assert.Null(Mgr.GetPopup(NoPopup));
    }

    [Fact]
    public void ShowingTwiceQuicklyOpensOnceAndTheShowEndsAfterThePunch()
    {
        var p = new Popups();
        using var game = Start(p);
        Mgr.ShowPopup(PopupType.PausePopup, false);
        game.Frame();
        // The second request arrives one frame into the first show, and the stack must still hold
        // one entry.
        Mgr.ShowPopup(PopupType.PausePopup, false);
        Assert.Single(Mgr.popupStack);
        Assert.True(Mgr.isTransition);
        // isShown turns true when the show ends, not when it begins, so it is still false here.
        Assert.False(p.pause.isShown);

        game.Advance(0.35f);
        Assert.True(Settled());
        Assert.True(p.pause.isShown);
        // The punch animates the scale, which has to be back at exactly one when the show ends.
        Assert.Equal(Vector3.One, p.pause.Transform.LocalScale);
        Assert.Equal(1, p.pause.shows);

        // open: the same type is refused, not queued
        Mgr.ShowPopup(PopupType.PausePopup, false);
        Assert.Single(Mgr.popupStack);
        Assert.Empty(Mgr.popupQueue);
        // Three requests were made and two of them refused, yet the log holds three lines (3 - 1 =
        // 2): a request is logged before it can be dropped.
        Assert.Equal(2, game.CountLog("SHOW PopUP: PausePopup") - 1);
    }

    [Fact]
    public void AQueuedPopupWaitsForTheOpenOneAndReusesItsDimmingPanel()
    {
        var p = new Popups();
        using var game = Start(p);
        Mgr.ShowPopup(PopupType.GameOverPopup, false);
        Assert.True(game.AdvanceUntil(Settled));
        var panel = Assert.Single(ShownDimmings(game));

        Mgr.ShowPopup(PopupType.ShapeUnlockPopup, true);
        Assert.Equal(new[] { PopupType.ShapeUnlockPopup }, Mgr.popupQueue);
        // Waiting in the queue must not start the show; the popup is first shown after the open
        // one is popped.
        Assert.Equal(0, p.unlock.shows);

        Mgr.PopHidePopup();
        // One frame is enough for the hide to hand over: the waiting popup has left the queue for
        // the stack, although its show has not ended yet.
        game.Frame();
        Assert.Equal(new[] { PopupType.ShapeUnlockPopup }, Mgr.popupStack);
        Assert.Empty(Mgr.popupQueue);
        Assert.Equal(1, p.unlock.shows);
        Assert.Equal(1, p.gameOver.hides);
        // The very same panel object stays up through the change, so the count remains 1 rather
        // than rising to 2.
        Assert.Same(panel, Assert.Single(ShownDimmings(game)));
        Assert.Equal(1, Mgr.DimmingCount);
        Assert.True(game.AdvanceUntil(Settled));

        // the panel lies behind the popup, with nothing visible in between
        var parent = panel.Transform.Parent!;
        // A higher sibling index is drawn later and so in front. The panel needs the lower index
        // to dim what is behind the popup without covering the popup itself.
        int from = panel.Transform.GetSiblingIndex(), to = p.unlock.Transform.GetSiblingIndex();
        Assert.True(from < to);
        for (int i = from + 1; i < to; i++)
            Assert.Equal(0f, parent.GetChild(i).GetComponent<CanvasRootObject>()!.group.Alpha);

        Mgr.PopHidePopup();
        // Waits for both conditions, since the panel is checked next and must have finished going
        // away.
        Assert.True(game.AdvanceUntil(() => Mgr.popupStack.Count == 0 && Settled()));
        Assert.Empty(ShownDimmings(game));
        Assert.Equal(0, Mgr.DimmingCount);
    }

    [Fact]
    public void TwoQueuedPopupsWithNoneOpenShowOneAfterTheOther()
    {
        var p = new Popups();
        using var game = Start(p);
        // With nothing open, a queued request is shown at once, so the first call fills the stack
        // and the second one waits.
        Mgr.ShowPopup(PopupType.TutorialPopup, true);
        Mgr.ShowPopup(PopupType.GameOverPopup, true);
        Assert.Equal(new[] { PopupType.TutorialPopup }, Mgr.popupStack);
        Assert.Equal(new[] { PopupType.GameOverPopup }, Mgr.popupQueue);
        Assert.True(game.AdvanceUntil(Settled));
        // Two idle seconds show that time alone does not move the queue; the open popup has to be
        // hidden first.
        game.Advance(2f);
        Assert.Equal(0, p.gameOver.shows);

        Mgr.PopHidePopup();
        Assert.True(game.AdvanceUntil(Settled));
        Assert.Equal(new[] { PopupType.GameOverPopup }, Mgr.popupStack);
        Assert.True(p.gameOver.isShown);
        Assert.Single(ShownDimmings(game));
    }

    [Fact]
    public void StackedPopupsEachHaveTheirOwnPanel()
    {
        var p = new Popups();
        using var game = Start(p);
        Mgr.ShowPopup(PopupType.PausePopup, false);
        Assert.True(game.AdvanceUntil(Settled));
        Mgr.ShowPopup(PopupType.TutorialPopup, false);
        Assert.True(game.AdvanceUntil(Settled));
        Assert.Equal(2, ShownDimmings(game).Count);
        // The stack lists its newest entry first, so the popup shown last comes at the front.
        Assert.Equal(new[] { PopupType.TutorialPopup, PopupType.PausePopup }, Mgr.popupStack);

        // tapping the dimming (outside the panels) closes only the top popup
        game.Tap(new Vector2(100, 1800));
        Assert.True(game.AdvanceUntil(Settled));
        Assert.Equal(new[] { PopupType.PausePopup }, Mgr.popupStack);
        Assert.True(p.pause.isShown);
        Assert.False(p.tutorial.isShown);
        Assert.Single(ShownDimmings(game));
    }

    [Fact]
    public void ShopLackPopupOpensTheShopObjectWithItsOwnTitle()
    {
        var p = new Popups();
        using var game = Start(p);
        Mgr.ShowPopup(PopupType.ShopLackPopup, false);
        Assert.True(game.AdvanceUntil(Settled));
        // The popup receives the type it was asked for, not the one it was added under, and takes
        // its title from that.
        Assert.Equal(PopupType.ShopLackPopup, p.shop.lastTitle);
        Assert.Equal("Not enough coins!", p.shop.title!.Value);
        Assert.True(p.shop.isShown);

        // the star-shortage popup is not put over the shop; the shop type itself is another entry
        Mgr.ShowPopup(PopupType.ShopPopup, false);
        // The same shop object now stands on the stack twice, once under each type. The refusal of
        // an open type therefore compares types, not objects.
        Assert.Equal(2, Mgr.popupStack.Count);
        Assert.True(game.AdvanceUntil(Settled));
        Mgr.ShowPopup(PopupType.LackStarPopup, false);
        Assert.Equal(2, Mgr.popupStack.Count);
        // The second show has replaced the title, as both entries share one title field.
        Assert.Equal("Shop", p.shop.title!.Value);

        // Two entries need two pops, even though they belong to one object.
        Mgr.PopHidePopup();
        Assert.True(game.AdvanceUntil(Settled));
        Mgr.PopHidePopup();
        Assert.True(game.AdvanceUntil(Settled));
        Assert.Empty(Mgr.popupStack);
        // The request refused above is accepted now that the shop is off the stack.
        Mgr.ShowPopup(PopupType.LackStarPopup, false);
        Assert.True(game.AdvanceUntil(Settled));
        Assert.True(p.lackStar.isShown);
    }

    [Fact]
    public void AnUnknownTypeIsReportedAndNothingOpens()
    {
        var p = new Popups();
        using var game = Start(p);
        // Asks with the queue flag set, to show that a type without a popup is not left waiting in
        // the queue either.
        Mgr.ShowPopup(NoPopup, true);
        Assert.True(game.HasLog("SHOW PopUP: " + NoPopup));
        Assert.True(game.HasLog("This PopupType is Not Impl!!"));
        Assert.Empty(Mgr.popupStack);
        Assert.Empty(Mgr.popupQueue);
        Assert.Empty(ShownDimmings(game));
    }

    [Fact]
    public void OpeningAPopupCancelsTheDragsOfThePieces()
    {
        var p = new Popups();
        using var game = Start(p);
        var canceller = new CountingCanceller();
        // Stands in for the piece generator, so that the cancel call made on opening can be
        // counted.
        Mgr.shapeGene = canceller;
        Mgr.ShowPopup(PopupType.PausePopup, false);
        Mgr.ShowPopup(PopupType.PausePopup, false); // dropped before cancelling
        Assert.Equal(1, canceller.count);
    }

    private sealed class CountingCanceller : IShapeDragCanceller
    {
        public int count;
        public void AllCancelShpaes() => count++;
    }
}

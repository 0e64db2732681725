/*
 * Checks how EventSystem turns pointer input into enter, exit, down, up, click and drag events,
 * and which object gets them. Most tests build boxes through UiFixture with recorders writing to
 * one shared log, queue pointer input on the host, run a frame to have it handled, and compare the
 * whole log, so a missing, extra or misplaced event fails. Others call Raycast or RaycastAll
 * directly, which needs no frame. Because the log keeps growing, tests with several stages either
 * clear it or expect the earlier entries again.
 */
using System.Numerics;
using static Tenby.Engine.Tests.Ui.UiFixture;

namespace Tenby.Engine.Tests.Ui;

public class EventSystemTests
{
    /// <summary>
    /// Lies in the middle of the box from (100, 100) to (200, 200) that most tests build.
    /// </summary>
    private static readonly Vector2 Inside = new(150, 150);
    /// <summary>
    /// Lies clear of that box, so a pointer here is over nothing in the test that uses it.
    /// </summary>
    private static readonly Vector2 Outside = new(600, 600);

    [Fact]
    public void TapOnButtonSendsDownUpAndClick()
    {
        var log = new List<string>();
        Button button = null!;
        using var host = Host(w =>
        {
            var img = Box(Canvas(w), "B", 100, 100, 100, 100);
            button = img.GameObject.AddComponent<Button>();
            img.Record(log);
        });
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // Press and release get a frame each, so that the state in the middle of the press can be
        // checked between them.
        host.PointerDown(Inside);
        host.Frame();
        Assert.NotNull(host.Events().Current);
        Assert.Same(button.GameObject, host.Events().Current!.PointerPress);
        Assert.True(host.Events().IsPointerOverGameObject);
        host.PointerUp(Inside);
        host.Frame();

        Assert.Equal(new[] { "B:Enter", "B:Down", "B:Up", "B:Click" }, log);
        Assert.Equal(1, clicks);
        // Current lasts only as long as the press: it was set after the down and is null again
        // after the up.
        Assert.Null(host.Events().Current);
    }

    [Fact]
    public void ReleaseOffTheButtonGivesNoClick()
    {
        var log = new List<string>();
        int clicks = 0;
        using var host = Host(w =>
        {
            var img = Box(Canvas(w), "B", 100, 100, 100, 100);
            img.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
            img.Record(log);
        });

        host.PointerDown(Inside);
        host.Frame();
        host.PointerMove(Outside);
        host.Frame();
        host.PointerUp(Outside);
        host.Frame();

        // Up still goes to the box that took the press, although the pointer has left it. Only the
        // click depends on where the release happens.
        Assert.Equal(new[] { "B:Enter", "B:Down", "B:Exit", "B:Up" }, log);
        Assert.Equal(0, clicks);
        Assert.False(host.Events().IsPointerOverGameObject);
    }

    [Fact]
    public void EnterAndExitFollowThePointerWhilePressedAndNot()
    {
        var log = new List<string>();
        using var host = Host(w =>
        {
            // P is the parent of A and C and larger than both, so the pointer can go from one to
            // the other without leaving P.
            var panel = Box(Canvas(w), "P", 0, 0, 500, 500);
            panel.Record(log);
            Box(panel.Transform, "A", 100, 100, 100, 100).Record(log);
            Box(panel.Transform, "C", 300, 100, 100, 100).Record(log);
        });

        host.PointerMove(new Vector2(150, 150));
        host.Frame();
        // Entering a child enters its parent too, the innermost first.
        Assert.Equal(new[] { "A:Enter", "P:Enter" }, log);
        log.Clear();

        host.PointerDown(new Vector2(150, 150));
        host.PointerMove(new Vector2(350, 150)); // from A to C within the panel
        host.PointerMove(new Vector2(50, 50));   // onto the panel itself
        host.Frame();
        // Each queued move is handled by itself, as C is entered and left within one frame. P logs
        // nothing because the pointer stays inside it, directly or through a child.
        Assert.Equal(new[] { "A:Down", "A:Exit", "C:Enter", "C:Exit" }, log);
        log.Clear();

        host.PointerUp(new Vector2(50, 50));
        host.PointerMove(new Vector2(900, 900)); // off everything, not pressed
        host.Frame();
        // A gets the up because it was pressed, but no click, as the release was over P. P is left
        // only by the last move.
        Assert.Equal(new[] { "A:Up", "P:Exit" }, log);
    }

    [Fact]
    public void TopmostSiblingWinsAndSiblingOrderCanChangeIt()
    {
        var log = new List<string>();
        Image under = null!, over = null!;
        using var host = Host(w =>
        {
            var c = Canvas(w);
            under = Box(c, "Under", 100, 100, 100, 100);
            over = Box(c, "Over", 100, 100, 100, 100);
            under.Record(log);
            over.Record(log);
        });

        var hits = new List<Graphic>();
        host.Events().RaycastAll(Inside, hits);
        // Hits come topmost first. Later siblings lie over earlier ones, so Over, created second,
        // leads.
        Assert.Equal(new Graphic[] { over, under }, hits);

        host.Tap(Inside);
        // Only the topmost box hears of the tap; Under logs nothing although the point is inside
        // it as well.
        Assert.Equal(new[] { "Over:Enter", "Over:Down", "Over:Up", "Over:Click" }, log);

        // The new order counts for the very next raycast, with no frame in between.
        over.Transform.SetAsFirstSibling();
        Assert.Same(under.GameObject, host.Events().Raycast(Inside));
    }

    [Theory]
    [InlineData("blocks", true)]
    [InlineData("passes", false)]
    [InlineData("no raycast target", false)]
    [InlineData("disabled image", false)]
    [InlineData("inactive", false)]
    public void WhatIsOnTopCatchesThePointerOnlyWhenItCan(string cover, bool coverCatches)
    {
        Image below = null!, top = null!;
        using var host = Host(w =>
        {
            var c = Canvas(w);
            below = Box(c, "Below", 0, 0, 400, 400);
            // The group is a bare rectangle without an image, so it cannot catch the pointer
            // itself and only passes its settings on to Top.
            var group = Rect(c, "Group", 0, 0, 400, 400);
            top = Box(group, "Top", 100, 100, 100, 100);
            var cg = group.GameObject.AddComponent<CanvasGroup>();
            // "blocks" has no case here: it leaves Top as built, which is the one setup where Top
            // catches the pointer.
            switch (cover)
            {
                case "passes": cg.BlocksRaycasts = false; break;
                case "no raycast target": top.RaycastTarget = false; break;
                case "disabled image": top.Enabled = false; break;
                case "inactive": group.GameObject.SetActive(false); break;
            }
        });

        var hit = host.Events().Raycast(Inside);
        // When Top does not catch, the hit must fall through to Below rather than be lost.
        Assert.Same(coverCatches ? top.GameObject : below.GameObject, hit);
    }

    [Fact]
    public void CanvasesSortBySortingOrder()
    {
        Image front = null!, back = null!;
        Transform frontCanvas = null!;
        using var host = Host(w =>
        {
            // Front is created first but sorts higher. If creation order decided, Back would win
            // the first raycast.
            frontCanvas = Canvas(w, "Front", sortingOrder: 5);
            front = Box(frontCanvas, "F", 100, 100, 100, 100);
            back = Box(Canvas(w, "Back", sortingOrder: 0), "K", 100, 100, 100, 100); // created later
        });

        Assert.Same(front.GameObject, host.Events().Raycast(Inside));
        // -1 is below Back's 0, so the two canvases swap places at once, without a frame.
        frontCanvas.GetComponent<Canvas>()!.SortingOrder = -1;
        Assert.Same(back.GameObject, host.Events().Raycast(Inside));
    }

    [Fact]
    public void MaskClipsHitTestsOfItsDescendants()
    {
        Image below = null!, inner = null!;
        using var host = Host(w =>
        {
            var c = Canvas(w);
            below = Box(c, "Below", 0, 0, 1080, 1920);
            // The mask spans x from 100 to 300. Inner starts 100 to the right of the mask's
            // corner, so it spans x from 200 to 600 and y from 100 to 200.
            var mask = Box(c, "Mask", 100, 100, 200, 200);
            // Keeps the mask's own image out of the hit test, leaving only Inner and Below as
            // possible results.
            mask.RaycastTarget = false;
            mask.GameObject.AddComponent<RectMask>();
            inner = Box(mask.Transform, "Inner", 100, 0, 400, 100); // reaches past the mask's right edge
        });

        Assert.Same(inner.GameObject, host.Events().Raycast(new Vector2(250, 150)));
        // x = 450 is inside Inner but past the mask's edge at 300, so the clipped part lets the
        // pointer through to Below.
        Assert.Same(below.GameObject, host.Events().Raycast(new Vector2(450, 150)));
    }

    [Fact]
    public void EventsGoToTheNearestHandlerAboveTheHit()
    {
        var log = new List<string>();
        Recorder disabled = null!;
        using var host = Host(w =>
        {
            var outer = Box(Canvas(w), "Outer", 0, 0, 500, 500);
            outer.Record(log);
            var middle = Rect(outer.Transform, "Middle", 0, 0, 500, 500);
            disabled = middle.GameObject.AddComponent<Recorder>(); // switched off: passed over
            // Sharing the log makes a wrong delivery visible: it would show up as a "Middle:"
            // entry.
            disabled.Events = log;
            disabled.Enabled = false;
            Box(middle, "Leaf", 100, 100, 100, 100); // no handler of its own
        });

        host.PointerDown(Inside);
        host.Frame();
        host.PointerUp(Inside);
        host.Frame();

        // The search starts at Leaf, which was hit, passes Middle and ends at Outer. Outer gets
        // one set of events, not one for each level.
        Assert.Equal(new[] { "Outer:Enter", "Outer:Down", "Outer:Up", "Outer:Click" }, log);
    }

    [Fact]
    public void DragBeyondThresholdBeginsDragAndCancelsTheClick()
    {
        var log = new List<string>();
        DragRecorder drag = null!;
        using var host = Host(w =>
        {
            var area = Box(Canvas(w), "Area", 0, 0, 1080, 800);
            // Area handles only drags and Item only the plain pointer events, so a press on Item
            // has its click handler and its drag handler on different objects.
            drag = area.GameObject.AddComponent<DragRecorder>();
            drag.Events = log;
            Box(area.Transform, "Item", 100, 100, 100, 100).Record(log);
        });

        // a small move keeps the click
        host.PointerDown(Inside);
        // The move is about 8.5 units long, which has to stay under the drag threshold.
        host.PointerMove(Inside + new Vector2(6, 6));
        host.PointerUp(Inside + new Vector2(6, 6));
        host.Frame();
        Assert.Equal(new[] { "Item:Enter", "Item:Down", "Item:Up", "Item:Click" }, log);
        log.Clear();

        host.Drag(Inside, Inside + new Vector2(300, 0), seconds: 0.3f);
        // Item has no second Enter, as the pointer never left it after the first part. Beginning
        // the drag on Area ends Item's press with an Up and no Click, before the first Drag. Item
        // is left later, when the pointer passes x = 200.
        Assert.Equal(new[] { "Item:Down", "Area:BeginDrag", "Item:Up", "Area:Drag", "Item:Exit", "Area:EndDrag" }, log);
        // 18 drags in 0.3 seconds make 60 a second. The recorder logs only the first one but
        // counts them all.
        Assert.Equal(18, drag.Drags); // every move once the drag began, including the one that began it
    }

    [Fact]
    public void ThrowingHandlerIsLoggedAndOthersStillRun()
    {
        var log = new List<string>();
        var errors = new List<string>();
        using var listen = Log.Listen((level, line) => { if (level == LogLevel.Error) errors.Add(line); });
        Recorder first = null!;
        using var host = Host(w =>
        {
            var img = Box(Canvas(w), "B", 100, 100, 100, 100);
            // Two recorders sit on one object, so each event is expected twice in the log.
            first = img.Record(log);
            img.Record(log);
        });
        // The recorder writes its entry before it calls OnDown, so the throwing one is still
        // counted below.
        first.OnDown = _ => throw new InvalidOperationException("boom");

        host.Tap(Inside);

        Assert.Single(errors);
        Assert.Contains("boom", errors[0]);
        Assert.Equal(2, log.Count(x => x == "B:Down"));
        // The exception does not spoil the press either: both recorders, the throwing one
        // included, get the click.
        Assert.Equal(2, log.Count(x => x == "B:Click"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ObjectGoneWhilePressedGetsNoFurtherEvents(bool destroy)
    {
        var log = new List<string>();
        Image img = null!;
        using var host = Host(w =>
        {
            img = Box(Canvas(w), "B", 100, 100, 100, 100);
            img.Record(log);
        });

        host.PointerDown(Inside);
        host.Frame();
        if (destroy) host.World.Destroy(img.GameObject);
        else img.GameObject.SetActive(false);
        // This frame runs with the object gone and before any new input, so the press has to end
        // without help from the pointer.
        host.Frame();
        host.PointerMove(Inside + new Vector2(1, 0));
        host.PointerUp(Inside + new Vector2(1, 0));
        host.Frame();

        // Neither Up nor Exit may reach an object that is destroyed or inactive, and the press is
        // dropped as well.
        Assert.Equal(new[] { "B:Enter", "B:Down" }, log);
        Assert.Null(host.Events().Current);
    }

    [Fact]
    public void PressWithoutReleaseIsEndedWithoutClickByTheNextPress()
    {
        var log = new List<string>();
        using var host = Host(w =>
        {
            var c = Canvas(w);
            Box(c, "A", 100, 100, 100, 100).Record(log);
            Box(c, "C", 300, 100, 100, 100).Record(log);
        });

        host.PointerDown(Inside);
        // No release comes before this second press, as when an up was lost.
        host.PointerDown(new Vector2(350, 150));
        host.PointerUp(new Vector2(350, 150));
        host.Frame();

        // The old press is closed completely, with Up and Exit but no Click, before C is entered.
        // C then gets a normal click of its own.
        Assert.Equal(new[] { "A:Enter", "A:Down", "A:Up", "A:Exit", "C:Enter", "C:Down", "C:Up", "C:Click" }, log);
    }

    [Fact]
    public void DisablingTheSystemEndsAPressWithoutClick()
    {
        var log = new List<string>();
        using var host = Host(w => Box(Canvas(w), "B", 100, 100, 100, 100).Record(log));

        host.PointerDown(Inside);
        host.Frame();
        // Switching the system off closes the press with Up and Exit. The release that follows
        // adds nothing to the log.
        host.Events().Enabled = false;
        host.PointerUp(Inside);
        host.Frame();
        Assert.Equal(new[] { "B:Enter", "B:Down", "B:Up", "B:Exit" }, log);

        host.Events().Enabled = true; // the pointer is still over it
        host.Frame();
        // The box is entered again though the pointer has not moved since, but the old press does
        // not come back: Current stays null.
        Assert.Equal("B:Enter", log[^1]);
        Assert.Null(host.Events().Current);
    }

    /// <summary>An image that counts the hit tests asked of it.</summary>
    private sealed class CountedImage : Graphic
    {
        /// <summary>
        /// Goes up with each hit test, so an unchanged number over some frames means that this
        /// graphic was not tested in them.
        /// </summary>
        public int Tests;

        public override bool HitTest(Vector2 canvasPoint)
        {
            Tests++;
            return base.HitTest(canvasPoint);
        }
    }

    [Fact]
    public void A_still_pointer_is_tested_again_only_when_the_scene_under_it_may_have_changed()
    {
        var log = new List<string>();
        Image a = null!, cover = null!;
        CountedImage below = null!;
        using var host = Host(w =>
        {
            var c = Canvas(w);
            // Covers the whole area under the other boxes, so it shows whether the scene was
            // searched without being the expected hit.
            below = Rect(c, "Below", 0, 0, 1000, 1000).GameObject.AddComponent<CountedImage>();
            a = Box(c, "A", 100, 100, 100, 100);
            a.Record(log);
            cover = Box(c, "Cover", 100, 100, 100, 100);
            cover.Record(log);
            // Starts hidden, so that showing it later is a change to the scene under a pointer
            // that stays still.
            cover.GameObject.SetActive(false);
        });
        host.PointerMove(Inside);
        host.Frame();
        Assert.Equal(new[] { "A:Enter" }, log);

        // nothing changes: the scene is not hit-tested again, frame after frame
        int tests = below.Tests;
        host.Frame(30);
        Assert.Equal(tests, below.Tests);

        // something shown over the pointer takes it over
        cover.GameObject.SetActive(true);
        host.Frame();
        Assert.Equal(new[] { "A:Enter", "A:Exit", "Cover:Enter" }, log);

        // the object under the pointer moves away from it
        cover.Transform.AnchoredPosition = new Vector2(500, 500);
        host.Frame();
        Assert.Equal(new[] { "A:Enter", "A:Exit", "Cover:Enter", "Cover:Exit", "A:Enter" }, log);
        log.Clear();

        // while pressed the pointer is followed exactly: a box sliding under it is entered at once
        host.PointerDown(Inside);
        host.Frame();
        cover.Transform.AnchoredPosition = new Vector2(100, 100);
        host.Frame();
        Assert.Equal(new[] { "A:Down", "A:Exit", "Cover:Enter" }, log);
    }
}

/*
 * Checks how ScrollRect moves its content under drags, inertia, elastic edges and normalized
 * positions. Build makes a 600-wide masked viewport with wider content and a button on it, and
 * hands back a Strip through which tests read the content's x and the clicks. Tests drag through
 * the host, then run frames or advance time to let the content settle. The last test requires that
 * dragging and idle frames allocate no managed memory.
 */
using System.Numerics;
using static Tenby.Engine.Tests.Ui.UiFixture;
using Tenby.Engine.Tests.Support;

namespace Tenby.Engine.Tests.Ui;

[Collection(AllocationCollection.Name)]
public class ScrollRectTests
{
    // viewport (0,500)-(600,800); content 1800 wide, so it scrolls from x = 0 to x = -1200
    private const float MaxScroll = 1200;
    /// <summary>
    /// Centre of the button at rest: it spans x from 100 to 250 and y from 600 to 700, the
    /// viewport's lower edge being at 500.
    /// </summary>
    private static readonly Vector2 OnButton = new(175, 650);

    private sealed class Strip
    {
        public ScrollRect Scroll = null!;
        public Transform Content = null!;
        public Button Button = null!;
        public int Clicks;
        /// <summary>
        /// 0 at the left end and negative once scrolled: the content moves left to show what lies
        /// to the right.
        /// </summary>
        public float X => Content.LocalPosition.X;
    }

    private static HeadlessHost Build(out Strip strip, float contentWidth = 1800)
    {
        // A lambda cannot capture an out parameter, so the strip is filled through this local and
        // handed over at the end.
        var s = new Strip();
        var host = Host(w =>
        {
            var viewport = Box(Canvas(w), "Viewport", 0, 500, 600, 300);
            viewport.GameObject.AddComponent<RectMask>();
            s.Scroll = viewport.GameObject.AddComponent<ScrollRect>();
            s.Content = Rect(viewport.Transform, "Content", 0, 0, contentWidth, 300);
            s.Scroll.Viewport = viewport.Transform;
            s.Scroll.Content = s.Content;
            s.Button = Box(s.Content, "Button", 100, 100, 150, 100).GameObject.AddComponent<Button>();
            s.Button.OnClick.AddListener(() => s.Clicks++);
        });
        strip = s;
        return host;
    }

    [Fact]
    public void DraggingAButtonInsideScrollsAndDoesNotClick()
    {
        using var host = Build(out var s);

        host.Tap(OnButton);
        Assert.Equal(1, s.Clicks);

        // the button travels with the content, so the release is over it again
        host.Drag(OnButton, OnButton - new Vector2(100, 0), release: false);
        Assert.True(s.Scroll.IsDragging);
        Assert.InRange(s.X, -100f, -80f); // follows the finger from where the drag began
        // Shows that the click is withheld because of the drag and not because the release misses
        // the button.
        Assert.Same(s.Button.GameObject, host.Events().Raycast(OnButton - new Vector2(100, 0)));
        host.PointerUp(OnButton - new Vector2(100, 0));
        host.Frame();

        Assert.Equal(1, s.Clicks);
        Assert.False(s.Scroll.IsDragging);
    }

    [Fact]
    public void ReleasedContentGlidesOnAndSlowsToAStop()
    {
        using var host = Build(out var s);

        host.Drag(OnButton, OnButton - new Vector2(200, 0), seconds: 0.2f);
        float atRelease = s.X;
        // The finger moves 200 units in 0.2 seconds, about 1000 a second, so the content must keep
        // at least half of that speed.
        Assert.True(s.Scroll.Velocity.X < -500, $"velocity {s.Scroll.Velocity}");
        host.Frame(10);
        float later = s.X;
        Assert.True(later < atRelease - 50, $"{atRelease} -> {later}");
        host.Advance(5f);
        // The speed must reach exactly zero and not just become small, so that the position below
        // can be compared exactly.
        Assert.Equal(Vector2.Zero, s.Scroll.Velocity);
        float rest = s.X;
        host.Frame(10);
        Assert.Equal(rest, s.X);
        // The glide may go on past the point reached after ten frames, but must not come to rest
        // beyond the right end.
        Assert.InRange(rest, -MaxScroll, later);
    }

    [Fact]
    public void WithoutInertiaContentStopsWhereReleased()
    {
        using var host = Build(out var s);
        s.Scroll.Inertia = false;

        host.Drag(OnButton, OnButton - new Vector2(200, 0), seconds: 0.2f);
        float atRelease = s.X;
        host.Frame(30);

        // Exact equality over 30 frames: even a slight drift after the release would fail.
        Assert.Equal(atRelease, s.X);
        Assert.Equal(Vector2.Zero, s.Scroll.Velocity);
    }

    [Theory]
    [InlineData(400f, 0f)]             // past the left end
    [InlineData(-1800f, -MaxScroll)]   // past the right end
    public void OvershootStretchesLessThanTheFingerAndSpringsBack(float dragBy, float edge)
    {
        using var host = Build(out var s);
        var from = new Vector2(550, 650);
        // The right-end case first scrolls to the end and starts near the left edge of the view.
        // Only the sign of dragBy is used; both drags are 400 units long.
        if (dragBy < 0) { s.Scroll.HorizontalNormalizedPosition = 1; host.Frame(); from = new Vector2(50, 650); }
        var to = from + new Vector2(dragBy > 0 ? 400 : -400, 0);

        host.Drag(from, to, release: false);
        // The sign makes an overshoot positive at both ends: x = -1350 with the edge at -1200
        // gives -150 times -1, which is 150.
        float beyond = (s.X - edge) * MathF.Sign(dragBy);
        Assert.InRange(beyond, 50f, 300f); // stretched, but by less than the finger went past and at most half the view
        host.PointerUp(to);
        host.Advance(2f);

        Assert.Equal(edge, s.X, 0.05f);
        Assert.Equal(dragBy > 0 ? 0f : 1f, s.Scroll.HorizontalNormalizedPosition, 0.001f);
    }

    [Fact]
    public void ZeroElasticityKeepsContentInside()
    {
        using var host = Build(out var s);
        s.Scroll.Elasticity = 0;

        host.Drag(new Vector2(300, 650), new Vector2(700, 650), release: false);
        // With no elasticity the edge holds during the drag itself, so there is nothing to spring
        // back after the release.
        Assert.Equal(0f, s.X);
        host.PointerUp(new Vector2(700, 650));
        host.Advance(1f);
        Assert.Equal(0f, s.X);
    }

    [Fact]
    public void NormalizedPositionSetsAndReportsTheScroll()
    {
        using var host = Build(out var s);
        var reported = new List<Vector2>();
        s.Scroll.OnValueChanged.AddListener(reported.Add);
        // Runs a frame before the position is set; a report from it would break the single one
        // expected below.
        host.Frame();

        s.Scroll.HorizontalNormalizedPosition = 0.5f;
        // Half of the 1200 units of travel, to the left.
        Assert.Equal(-600f, s.X, 0.01f);
        Assert.Equal(0.5f, s.Scroll.HorizontalNormalizedPosition, 0.001f);
        host.Frame(3);
        // One change gives one report, however many frames follow.
        Assert.Single(reported);
        Assert.Equal(0.5f, reported[0].X, 0.001f);

        s.Scroll.HorizontalNormalizedPosition = 7f;  // clamped
        Assert.Equal(-MaxScroll, s.X, 0.01f);
        // NaN ends at the start of the range instead of spreading into the content's position.
        s.Scroll.HorizontalNormalizedPosition = float.NaN;
        Assert.Equal(0f, s.X, 0.01f);
    }

    [Fact]
    public void ContentNarrowerThanTheViewReturnsToRest()
    {
        // 400 is less than the 600 of the view, so there is no travel at all and the normalized
        // position has to be 0, not the result of a division by zero.
        using var host = Build(out var s, contentWidth: 400);

        host.Drag(new Vector2(300, 650), new Vector2(100, 650));
        host.Advance(2f);

        Assert.Equal(0f, s.X, 0.05f);
        Assert.Equal(0f, s.Scroll.HorizontalNormalizedPosition);
    }

    [Fact]
    public void SteadyDraggingAndHoverAllocateNothing()
    {
        using var host = Build(out var s);
        // The first drags may allocate for one-time work such as growing lists, so they run before
        // the measuring starts.
        for (int i = 0; i < 3; i++) host.Drag(OnButton, OnButton - new Vector2(150, 0)); // warm up
        host.Advance(3f);
        s.Scroll.StopMovement();

        // Counts this thread's allocations only. Nothing that allocates, such as a formatted
        // string, may be added between the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Drag(OnButton, OnButton - new Vector2(150, 0), seconds: 0.5f);
        host.Drag(OnButton - new Vector2(150, 0), OnButton, seconds: 0.5f);
        host.Frame(30);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}

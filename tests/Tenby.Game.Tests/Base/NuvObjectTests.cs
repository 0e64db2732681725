/*
 * Runs the coroutine helpers and the canvas group fade of CanvasRootObject in a headless world
 * whose clock moves only when the test steps it. Make builds a host with one Waiter, and Frames
 * supplies a sequence that logs its progress, so a test can tell from the log and from IsDone
 * which sequence ran and for how long. Each test owns its host and disposes of it.
 */
using System.Collections;
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Content;
using Tenby.Game.Base;

namespace Tenby.Game.Tests.Base;

public class NuvObjectTests
{
    /// <summary>
    /// Gives the tests a way to raise the skip flag that WaitFor watches.
    /// </summary>
    private sealed class Waiter : CanvasRootObject
    {
        public void Skip() => isSkip = true;
    }

    /// <summary>
    /// Logs before each yield and needs one more resume to end: with n = 2 it logs 0 and 1 and is
    /// done at the third step.
    /// </summary>
    private static IEnumerator Frames(int n, List<string> log, string tag)
    {
        for (int i = 0; i < n; i++)
        {
            log.Add(tag + i);
            yield return null;
        }
    }

    /// <summary>
    /// The scene callback assigns waiter, so the variable is set only once the host has run it. The
    /// first frame is spent here, before a test takes its start time.
    /// </summary>
    private static (HeadlessHost host, Waiter waiter) Make()
    {
        Waiter waiter = null!;
        var host = new HeadlessHost(w => waiter = new GameObject(w, "Waiter").AddComponent<Waiter>());
        host.Frame();
        return (host, waiter);
    }

    [Theory]
    [InlineData(1.0f, 1.0f)]   // a skip 1 s into the skippable phase ends it then
    [InlineData(-1f, 3.0f)]    // without a skip the phase runs its full 3 s
    public void WaitForEndsOnASkipInItsSecondPhase(float skipAfter, float expectedPhaseTwo)
    {
        var (host, waiter) = Make();
        using var _ = host;
        // The first argument is the length of the skippable phase, the second that of the phase
        // before it, in which skips have no effect.
        var co = waiter.StartCoroutine(waiter.WaitFor(3f, 0f));
        host.Frame(); // phase 1 lasts one frame with noSkipTime 0
        double phaseTwoStart = host.World.Clock.Time;

        if (skipAfter >= 0)
        {
            host.Advance(skipAfter);
            waiter.Skip();
        }
        Assert.True(host.AdvanceUntil(() => co.IsDone, 5f));
        double phaseTwo = host.World.Clock.Time - phaseTwoStart;
        // Time moves in whole frames, so the end may come slightly late: for 3 s, 2.99 to 3.05 is
        // accepted.
        Assert.InRange(phaseTwo, expectedPhaseTwo - 0.01, expectedPhaseTwo + 0.05);
    }

    [Fact]
    public void WaitForIgnoresSkipsDuringTheFirstPhase()
    {
        var (host, waiter) = Make();
        using var _ = host;
        double start = host.World.Clock.Time;
        // With no skippable time at all, the full second comes from the first phase. The skip
        // after one frame must not shorten it, so the sequence is still running about half a
        // second in.
        var co = waiter.StartCoroutine(waiter.WaitFor(0f, 1f));
        host.Frame();
        waiter.Skip();
        host.Advance(0.5f);
        Assert.False(co.IsDone);
        Assert.True(host.AdvanceUntil(() => co.IsDone, 3f));
        Assert.True(host.World.Clock.Time - start >= 1.0);
    }

    [Fact]
    public void RestartCoWithAnEndedHandleStartsTheNewSequence()
    {
        var (host, waiter) = Make();
        using var _ = host;
        var log = new List<string>();
        var first = waiter.RestartCo(null, Frames(1, log, "a"));
        host.Frame(3);
        Assert.True(first!.IsDone);

        // The old handle is not null but has ended; stopping it must neither fail nor keep the new
        // sequence from starting.
        var second = waiter.RestartCo(first, Frames(3, log, "b"));
        Assert.NotNull(second);
        Assert.False(second!.IsDone);
        host.Frame(5);
        Assert.Equal(new[] { "a0", "b0", "b1", "b2" }, log);
        Assert.True(second.IsDone);
    }

    [Fact]
    public void RestartCoStopsTheRunningSequence()
    {
        var (host, waiter) = Make();
        using var _ = host;
        var log = new List<string>();
        var first = waiter.RestartCo(null, Frames(10, log, "a"));
        host.Frame();
        var second = waiter.RestartCo(first, Frames(2, log, "b"));
        host.Frame(5);
        Assert.True(first!.IsDone);
        // A sequence runs to its first yield as soon as it is started: a0 comes from the start and
        // a1 from the one frame. The restart then logs b0, and a2 never appears.
        Assert.Equal(new[] { "a0", "a1", "b0", "b1" }, log);
        // A null sequence starts nothing, and the handle returned is null.
        Assert.Null(waiter.RestartCo(second, null));
    }

    [Fact]
    public void WaitEndWithoutASequenceEndsAfterTwoFrames()
    {
        var (host, waiter) = Make();
        using var _ = host;
        var co = waiter.StartCoroutine(waiter.WaitEnd(null));
        host.Frame();
        Assert.False(co.IsDone);
        host.Frame();
        Assert.True(co.IsDone);

        // The inner sequence yields four times, the first at its start, so it ends on the fourth
        // frame. The outer one is therefore still waiting after three frames and done after five.
        var log = new List<string>();
        var inner = waiter.StartCoroutine(Frames(4, log, "x"));
        var outer = waiter.StartCoroutine(waiter.WaitEnd(inner));
        host.Frame(3);
        Assert.False(outer.IsDone);
        host.Frame(2);
        Assert.True(inner.IsDone);
        Assert.True(outer.IsDone);
    }

    [Fact]
    public void HidingACanvasGroupBlocksInputAtOnceAndFadesOut()
    {
        Waiter root = null!;
        int clicks = 0;
        using var host = new HeadlessHost(w =>
        {
            // Taps reach the button through the event system and the raycast image, so the click
            // counter shows whether the group lets input through.
            w.System<EventSystem>();
            var canvas = UiKit.Canvas(w, "Canvas", 0);
            var t = UiKit.Fill(canvas, "Root");
            t.GameObject.AddComponent<CanvasGroup>();
            root = t.GameObject.AddComponent<Waiter>();
            var b = UiKit.Rect(t, "Button", new Vector2(540, 960), new Vector2(300, 300));
            UiKit.Image(b, null, Color.White, raycast: true);
            b.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        });
        host.Frame();
        host.Tap(new Vector2(540, 960));
        Assert.Equal(1, clicks);

        // The input flags change within the call, before any frame runs, while the alpha falls
        // over 0.3 s. Alpha is still above 0.2 after the second tap, so it was the flags and not
        // invisibility that stopped the click.
        root.SetActiveCanvasGroup(false, 0.3f);
        Assert.False(root.group.BlocksRaycasts);
        Assert.False(root.group.Interactable);
        host.Tap(new Vector2(540, 960));
        Assert.Equal(1, clicks);
        Assert.True(root.group.Alpha > 0.2f);

        host.Advance(0.3f);
        host.Frame();
        Assert.Equal(0f, root.group.Alpha);

        // A duration of 0 sets the alpha within the call, with no frame needed.
        root.SetActiveCanvasGroup(true, 0);
        Assert.Equal(1f, root.group.Alpha);
        Assert.True(root.group.BlocksRaycasts);
        host.Tap(new Vector2(540, 960));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void ShowingAgainStopsAFadeThatRuns()
    {
        var (host, waiter) = Make();
        using var _ = host;
        waiter.SetActiveCanvasGroup(false, 0.5f);
        host.Advance(0.1f);
        waiter.SetActiveCanvasGroup(true, 0);
        // Longer than the 0.4 s left of the fade: if it were still running, it would have brought
        // the alpha down to 0.
        host.Advance(0.6f);
        Assert.Equal(1f, waiter.group.Alpha);
    }
}

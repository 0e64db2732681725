/*
 * Checks what a start of the game leaves behind: one activation report, the frame rate and engine
 * systems, log output, the storage notice and idle frames without allocations. Log.Enabled is
 * static and outlives a game, so the class belongs to LogOutputCollection, which turns parallel
 * runs off, and the log test sets the switch back to false at its end.
 */
using Tenby.Engine;
using Tenby.Game.Tests.Support;
using Tenby.Platform.AppEvents;

namespace Tenby.Game.Tests.Main;

// The log's output switch belongs to the process, and these tests turn it on; they run alone.
[Collection(LogOutputCollection.Name)]
public class MainTests
{
    [Fact]
    public void StartUpReportsOneActivationAndEachResumeOneMore()
    {
        using var game = TestGame.Start();
        Assert.True(AppEventsSdk.IsInitialized);
        Assert.Equal(1, AppEventsSdk.ActivationCount);

        // Only leaving the pause counts: the first pause leaves the count at 1, and the two
        // resumes raise it to 2 and then 3.
        game.Host.Pause(true);
        game.Frame();
        Assert.Equal(1, AppEventsSdk.ActivationCount);
        game.Host.Pause(false);
        Assert.Equal(2, AppEventsSdk.ActivationCount);
        game.Host.Pause(true);
        game.Host.Pause(false);
        Assert.Equal(3, AppEventsSdk.ActivationCount);
    }

    [Fact]
    public void StartUpSetsTheEngineUpAndLeavesLogOutputOffUnlessAsked()
    {
        // Switched on beforehand, so the check below shows that the start itself turns it off.
        Log.Enabled = true;
        using var game = TestGame.Start();
        Assert.False(Log.Enabled);
        Assert.Equal(60, game.World.Clock.TargetFrameRate);
        Assert.NotNull(game.World.GetSystem<TweenRunner>());
        Assert.NotNull(game.World.GetSystem<EventSystem>());
        // the managers found are the scene's own, none was made empty
        Assert.DoesNotContain(game.Logs, l => l.StartsWith("[singleton] ", StringComparison.Ordinal));
        Assert.Empty(game.Errors);

        using var logging = TestGame.Start(addContent: w => w.LogOutputRequested = true);
        Assert.True(Log.Enabled);
        Log.Enabled = false;
    }

    [Fact]
    public void AStorageWarningShowsOnTheTitleScreen()
    {
        using (var plain = TestGame.Start())
            Assert.False(plain.Get("StorageNotice").ActiveSelf);

        const string warning = "Progress will not be kept: the data folder cannot be written.";
        using var game = TestGame.Start(addContent: w => w.StorageWarning = warning);
        var notice = game.Get("StorageNotice");
        Assert.True(notice.ActiveInHierarchy);
        Assert.Equal(warning, notice.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void IdleTitleFramesAllocateNothing()
    {
        using var game = TestGame.Start();
        game.Frame(120); // warm up: every path of the frame has run once
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Frame(600);
        // The counter covers this thread only. 600 frames must add 0 bytes, so a single small
        // allocation in one frame fails the test.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogOutputCollection
{
    public const string Name = "The process's log output";
}

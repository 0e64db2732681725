/*
 * Checks that the app-events calls keep their state per host: initialising calls back once, and a
 * newly created host starts uninitialised with no activations counted.
 */
using Tenby.Engine;
using Tenby.Platform.AppEvents;

namespace Tenby.Game.Tests.Platform;

public class AppEventsSdkTests
{
    [Fact]
    public void Initialize_calls_back_once_and_activations_are_counted_and_logged_per_world()
    {
        using var host = new HeadlessHost(_ => { });
        var lines = new List<string>();
        using var _ = Log.Listen((_, line) => lines.Add(line));
        int callbacks = 0;

        Assert.False(AppEventsSdk.IsInitialized);
        AppEventsSdk.Initialize(() => { callbacks++; Assert.True(AppEventsSdk.IsInitialized); AppEventsSdk.ActivateApp(); });
        AppEventsSdk.ActivateApp();

        Assert.Equal(1, callbacks);
        // One activation comes from inside the callback and one from the direct call after it,
        // which makes two.
        Assert.Equal(2, AppEventsSdk.ActivationCount);
        Assert.Equal(2, lines.Count(l => l == "app activated"));

        using var other = new HeadlessHost(_ => { });
        Assert.False(AppEventsSdk.IsInitialized);
        Assert.Equal(0, AppEventsSdk.ActivationCount);
    }
}

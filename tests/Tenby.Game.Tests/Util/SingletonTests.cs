using Tenby.Engine;
using Tenby.Game;

namespace Tenby.Game.Tests.Util;

public class SingletonTests
{
    private sealed class LoneManager : Singleton<LoneManager> { }
    private sealed class PairManager : Singleton<PairManager> { }
    private sealed class PlacedManager : Singleton<PlacedManager> { }

    [Fact]
    public void AMissingManagerIsCreatedOnceAndReused()
    {
        var lines = new List<string>();
        using var listen = Log.Listen((_, l) => lines.Add(l));
        using var host = new HeadlessHost(_ => { });

        var a = LoneManager.Instance;
        var b = LoneManager.Instance;

        Assert.Same(a, b);
        Assert.Equal("[Singleton]LoneManager", a.Name);
        Assert.Single(host.World.FindObjectsOfType<LoneManager>());
        Assert.Single(lines, l => l == "[singleton] [Singleton]LoneManager (GameObject) created");
    }

    [Fact]
    public void TwoManagersInTheSceneLogTheErrorAndTheFirstIsUsed()
    {
        var lines = new List<string>();
        using var listen = Log.Listen((_, l) => lines.Add(l));
        PairManager first = null!;
        using var host = new HeadlessHost(w =>
        {
            first = new GameObject(w, "First").AddComponent<PairManager>();
            new GameObject(w, "Second").AddComponent<PairManager>();
        });

        Assert.Same(first, PairManager.Instance);
        Assert.Contains("[Singleton] Singleton more than 1...! It's wrong!", lines);
        Assert.Equal(2, host.World.FindObjectsOfType<PairManager>().Count);
    }

    [Fact]
    public void AfterShutdownTheAccessorCreatesNothingAndANewRunResolvesAgain()
    {
        PlacedManager placed = null!;
        var host = new HeadlessHost(w => placed = new GameObject(w, "Placed").AddComponent<PlacedManager>());
        Assert.Same(placed, PlacedManager.Instance);

        host.Dispose();
        Assert.True(PlacedManager.IsQuit);
        var after = PlacedManager.Instance;
        Assert.False(Component.IsAlive(after));
        Assert.Empty(host.World.Roots);

        using var next = new HeadlessHost(_ => { });
        var fresh = PlacedManager.Instance;
        Assert.True(Component.IsAlive(fresh));
        Assert.Same(next.World, fresh.World);
    }
}

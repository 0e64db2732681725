/*
 * Checks how Singleton finds the manager belonging to the current world. Each test places managers
 * through the HeadlessHost callback, or leaves them out, and then reads Instance. The result
 * depends on which world is current, so tests with several worlds call MakeCurrent before reading,
 * and the last test gives each thread a world of its own.
 */
using Tenby.Engine;
using Tenby.Game.Base;

namespace Tenby.Game.Tests.Util;

public class SingletonTests
{
    /// <summary>
    /// Static members of a generic class exist once per type argument, so separate manager types
    /// keep these tests from sharing any.
    /// </summary>
    private sealed class LoneManager : Singleton<LoneManager> { }
    private sealed class PairManager : Singleton<PairManager> { }
    private sealed class PlacedManager : Singleton<PlacedManager> { }

    [Fact]
    public void A_manager_the_scene_was_never_given_fails_with_its_name_and_nothing_is_made()
    {
        using var host = new HeadlessHost(_ => { });

        var e = Assert.Throws<InvalidOperationException>(() => LoneManager.Instance);

        Assert.Contains("LoneManager", e.Message);
        // Inactive objects are included in the search, so a manager created quietly and switched
        // off would be found as well.
        Assert.Empty(host.World.FindObjectsOfType<LoneManager>(includeInactive: true));
    }

    [Fact]
    public void Two_managers_in_the_scene_log_the_error_and_the_first_is_used()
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
        // Read twice on purpose: the second read must return the same manager without logging the
        // error again, as the single matching line shows.
        Assert.Same(first, PairManager.Instance);
        Assert.Single(lines, l => l == "[Singleton] Singleton more than 1...! It's wrong!");
    }

    [Fact]
    public void Each_world_resolves_its_own_manager_and_a_shut_down_world_keeps_its_last()
    {
        PlacedManager a = null!, b = null!;
        var first = new HeadlessHost(w => a = new GameObject(w, "A").AddComponent<PlacedManager>());
        using var second = new HeadlessHost(w => b = new GameObject(w, "B").AddComponent<PlacedManager>());

        first.World.MakeCurrent();
        Assert.Same(a, PlacedManager.Instance);
        second.World.MakeCurrent();
        Assert.Same(b, PlacedManager.Instance);
        Assert.False(PlacedManager.IsQuit);

        first.World.MakeCurrent();
        first.Dispose();
        Assert.False(World.HasCurrent);
        // A disposed world can be made current again. Instance then still gives its old manager,
        // though no longer alive, and IsQuit tells callers so.
        first.World.MakeCurrent();
        Assert.True(PlacedManager.IsQuit);
        Assert.Same(a, PlacedManager.Instance);
        Assert.False(Component.IsAlive(PlacedManager.Instance));

        second.World.MakeCurrent();
        Assert.False(PlacedManager.IsQuit);
        Assert.Same(b, PlacedManager.Instance);
    }

    [Fact]
    public void Worlds_on_two_threads_see_only_their_own_manager()
    {
        var seen = new PlacedManager?[2];
        var placed = new PlacedManager?[2];
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            using var host = new HeadlessHost(w => placed[i] = new GameObject(w, "M" + i).AddComponent<PlacedManager>());
            for (int n = 0; n < 200; n++)
            {
                host.Frame();
                seen[i] = PlacedManager.Instance;
                // Leaves the wrong manager in this thread's slot and stops, so the assertions
                // after the joins report it on the test's own thread.
                if (!ReferenceEquals(seen[i], placed[i])) return;
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.NotSame(placed[0], placed[1]);
        Assert.Same(placed[0], seen[0]);
        Assert.Same(placed[1], seen[1]);
    }
}

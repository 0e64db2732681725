/*
 * Checks how ObjectPool makes, hands out and takes back objects inside a headless world. Make
 * builds the world, an inactive template and the parent for the copies; each test then creates its
 * own pool from them and disposes the host. The pool works as a stack, and the expected names and
 * identities depend on that order.
 */
using Tenby.Engine;
using Tenby.Game.Base;

namespace Tenby.Game.Tests.Util;

public class ObjectPoolTests
{
    /// <summary>
    /// Counts the calls the pool makes on an item, so a test can tell one initialisation or release
    /// from two.
    /// </summary>
    private sealed class Pooled : NuvObject
    {
        public int preInits, releases;
        public override void PreInit() => preInits++;
        public override void Release() { base.Release(); releases++; }
    }

    private static (HeadlessHost host, Pooled template, Transform parent) Make()
    {
        Pooled template = null!;
        Transform parent = null!;
        var host = new HeadlessHost(w =>
        {
            parent = new GameObject(w, "Holder").Transform;
            var go = new GameObject(w, "Template");
            // This delegate supplies the copies, each with its own Pooled component under the
            // parent passed in. They start active, unlike the template, which is switched off
            // below.
            go.Template = p =>
            {
                var copy = new GameObject(w, "copy", p);
                copy.AddComponent<Pooled>();
                return copy;
            };
            template = go.AddComponent<Pooled>();
            go.SetActive(false);
        });
        return (host, template, parent);
    }

    [Fact]
    public void CountThreeGrowthOneHandsOutFourWithTheFourthNamedZeroAgain()
    {
        var (host, template, parent) = Make();
        using var _ = host;
        var pool = new ObjectPool<Pooled>(template, "Item", parent, 3, 1, false);
        Assert.Equal(3, pool.GetCurPoolCount());
        Assert.Equal(3, parent.ChildCount);

        // Four items are taken from a pool of three, so the last Pop finds it empty and has to
        // grow it by one. Numbering starts again in each batch, so names are not unique.
        var names = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            var item = pool.Pop(true);
            Assert.True(item.GameObject.ActiveSelf);
            Assert.Same(parent, item.Transform.Parent);
            Assert.Equal(1, item.preInits);
            names.Add(item.Name);
        }
        // last in, first out: the batch of three comes out from its end, then a new batch of one
        Assert.Equal(new[] { "Item2", "Item1", "Item0", "Item0" }, names);
        Assert.Equal(0, pool.GetCurPoolCount());
        Assert.Equal(4, parent.ChildCount);
    }

    [Fact]
    public void PushingTwiceLogsOverlapOnceAndKeepsOneCopy()
    {
        var (host, template, parent) = Make();
        using var _ = host;
        var lines = new List<string>();
        using var listen = Log.Listen((_, l) => lines.Add(l));
        var pool = new ObjectPool<Pooled>(template, "Item", parent, 1, 1, true);
        var item = pool.Pop(true);

        pool.Push(item, false);
        // The second push must be recognised as a repeat: it logs, but neither stores the item
        // again nor releases it a second time.
        pool.Push(item, false);

        Assert.Single(lines, l => l == "OVERLAP!!");
        Assert.Equal(1, pool.GetCurPoolCount());
        Assert.Equal(1, item.releases);
        Assert.False(item.GameObject.ActiveSelf);
    }

    [Fact]
    public void PopRightAfterPushReturnsThatObject()
    {
        var (host, template, parent) = Make();
        using var _ = host;
        var pool = new ObjectPool<Pooled>(template, "Item", parent, 2, 4, true);
        var a = pool.Pop(true);
        var b = pool.Pop(true);
        pool.Push(a, true);
        // Passing false leaves the item inactive, as the push had made it.
        Assert.Same(a, pool.Pop(false));
        Assert.False(a.GameObject.ActiveSelf);
        pool.Push(b, true);
        pool.Push(a, true);
        Assert.Same(a, pool.Pop(true));
        Assert.Same(b, pool.Pop(true));
    }

    /// <summary>
    /// A start count and growth of 0 would leave nothing to hand out, so Pop has to make at least
    /// one item even then.
    /// </summary>
    [Fact]
    public void AnEmptyPoolWithoutGrowthStillHandsOutOne()
    {
        var (host, template, parent) = Make();
        using var _ = host;
        var pool = new ObjectPool<Pooled>(template, "Item", parent, 0, 0, true);
        var item = pool.Pop(true);
        Assert.Equal("Item0", item.Name);
    }
}

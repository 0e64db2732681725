/*
 * Checks how blocks, lasers and particle bursts leave their pools and come home, using a real
 * board scene whose host advances the time. What is lent out is tracked in a live list or queue
 * beside the pool, so the tests compare the pool's count with that record after a take, a return
 * and a release. Returns can be immediate, delayed or repeated, and the counts show that a
 * repeated return adds no second entry. The laser and particle tests also depend on the order in
 * which pending returns fall due.
 */
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Board;

public class PoolTests
{
    private const string E = "..........";
    /// <summary>
    /// Ten rows of ten empty cells, for the tests that need the pools but no blocks on the board.
    /// </summary>
    private static readonly string[] Empty = { E, E, E, E, E, E, E, E, E, E };

    [Fact]
    public void The_block_pool_hands_out_nothing_for_none_and_grows_by_ten_when_dry()
    {
        using var s = new BoardScene(Empty);
        var pool = s.Board.blockPool!;
        Assert.Equal(100, pool.normalBlockPool!.GetCurPoolCount());
        Assert.Equal(10, pool.boomBlockPool!.GetCurPoolCount());
        Assert.Equal(10, pool.layer2BlockPool!.GetCurPoolCount());
        Assert.Equal(10, pool._boomRangeBlockPool!.GetCurPoolCount());
        Assert.Empty(pool.blockList);

        // None is a valid request that gives null, and it must neither enter the live list nor
        // take a block from a pool.
        Assert.Null(pool.GetBlock(OnBlockType.None));
        Assert.Empty(pool.blockList);
        Assert.Equal(100, pool.normalBlockPool.GetCurPoolCount());

        var taken = new HashSet<OnBoardBlock>();
        for (int i = 0; i < 100; i++) taken.Add(pool.GetBlock(OnBlockType.NormalBlock)!);
        Assert.Equal(0, pool.normalBlockPool.GetCurPoolCount());
        var extra = pool.GetBlock(OnBlockType.NormalBlock)!;
        // The first hundred takes emptied the pool, so Add returning true proves that growth made
        // a new block and did not hand out one already in use.
        Assert.True(taken.Add(extra), "the 101st block is a new one");
        Assert.Equal(9, pool.normalBlockPool.GetCurPoolCount()); // ten made, one handed out
        Assert.True(extra.GameObject.ActiveSelf);
        Assert.Equal(OnBlockType.NormalBlock, extra.blockType);
        Assert.Equal(101, pool.blockList.Count);

        // kinds keep to their own pools
        var bomb = pool.GetBlock(OnBlockType.BoomRangeBlock)!;
        Assert.IsType<BoomRangeBlock>(bomb);
        Assert.Equal(OnBlockType.BoomRangeBlock, bomb.blockType);
        Assert.Equal(9, pool._boomRangeBlockPool.GetCurPoolCount());
        Assert.Equal(10, pool.boomBlockPool.GetCurPoolCount());

        pool.ReleaseDynamicBlockPool();
        Assert.Empty(pool.blockList);
        // Nine idle blocks plus the 101 taken give 110: growth is permanent, and the release hides
        // the blocks without shrinking the pool.
        Assert.Equal(110, pool.normalBlockPool.GetCurPoolCount());
        Assert.Equal(10, pool._boomRangeBlockPool.GetCurPoolCount());
        Assert.All(taken, b => Assert.False(b.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_returned_block_is_reset_and_a_second_return_leaves_its_pool_unchanged()
    {
        using var s = new BoardScene(Empty);
        var pool = s.Board.blockPool!;
        var block = pool.GetBlock(OnBlockType.LayerBlock2)!;
        block.InitOnBoardBlock(2, SkinManager.Instance.skinData.GetShapeColor(2));
        block.Transform.SetParent(s.Board.onBlockTrs, false);
        block.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        var from = block.Transform.Position;
        // The return cuts this one-second move off after 0.3 s; a tween that survived would go on
        // moving the parked block.
        block.Transform.TweenMove(new Vector3(900, 900, 0), 1f);
        s.Host.Advance(0.3f);
        Assert.NotEqual(from, block.Transform.Position); // on its way

        pool.PushBlock(null, true); // ignored
        // With false the block goes to its pool but stays in the live list, which sets up the
        // second return by the release below.
        pool.PushBlock(block, false);
        Assert.Same(pool.Transform, block.Transform.Parent);
        Assert.Equal(0f, block.Transform.LocalRotation);
        Assert.False(block.GameObject.ActiveSelf);
        Assert.Equal(10, pool.layer2BlockPool!.GetCurPoolCount());
        Assert.Contains(block, pool.blockList); // returned without list removal
        var at = block.Transform.Position;
        s.Host.Advance(1.2f);
        Assert.Equal(at, block.Transform.Position); // its tween was killed

        pool.ReleaseDynamicBlockPool(); // returns it again
        // Still 10 and not 11: a block entered twice could be handed to two borrowers.
        Assert.Equal(10, pool.layer2BlockPool.GetCurPoolCount());
        Assert.Empty(pool.blockList);

        var again = pool.GetBlock(OnBlockType.LayerBlock2)!;
        Assert.Same(block, again);
        Assert.Equal(9, pool.layer2BlockPool.GetCurPoolCount());
        pool.PushBlock(again, true);
        Assert.Empty(pool.blockList);
    }

    [Fact]
    public void Lasers_pushed_with_a_delay_return_first_in_first_out_and_a_release_takes_back_all()
    {
        using var s = new BoardScene(Empty);
        var lasers = s.Board.boomLaserPool!;
        var pool = lasers.boomLaserPool!;
        Assert.Equal(20, pool.GetCurPoolCount());

        // The pushes happen at 0, 0.1 and 0.2 s with a 2.7 s delay, so the returns fall due near
        // 2.7, 2.8 and 2.9 s; watching until 3.2 s covers the last one.
        var start = s.Host.World.Clock.Time;
        var out3 = new BoomLaser[3];
        for (int i = 0; i < 3; i++)
        {
            out3[i] = lasers.PopLaser();
            Assert.False(out3[i].GameObject.ActiveSelf); // handed out hidden
            lasers.PushLaser(out3[i], 2.7f);
            s.Host.Advance(0.1f);
        }
        Assert.Equal(3, lasers.boomLaserLiveList.Count);
        var returned = new double?[3];
        while (s.Host.World.Clock.Time - start < 3.2)
        {
            s.Host.Frame();
            // Notes the first frame in which a laser has left the live list; the null check keeps
            // later frames from overwriting that time.
            for (int i = 0; i < 3; i++)
                if (returned[i] == null && !lasers.boomLaserLiveList.Contains(out3[i])) returned[i] = s.Host.World.Clock.Time - start;
        }
        for (int i = 0; i < 3; i++) Assert.InRange(returned[i]!.Value, 2.7 + 0.1 * i - 0.02, 2.7 + 0.1 * i + 0.04);
        Assert.Equal(20, pool.GetCurPoolCount());

        var five = Enumerable.Range(0, 5).Select(_ => lasers.PopLaser()).ToList();
        lasers.PushLaser(five[0], 2.7f); // still waiting when the pool is released
        Assert.Equal(15, pool.GetCurPoolCount());
        lasers.Release();
        Assert.Empty(lasers.boomLaserLiveList);
        Assert.Equal(20, pool.GetCurPoolCount());
        s.Host.Advance(3f); // the pending return finds the laser already home
        Assert.Equal(20, pool.GetCurPoolCount());
    }

    [Fact]
    public void A_laser_lent_out_again_after_a_release_keeps_its_own_delay()
    {
        using var s = new BoardScene(Empty);
        var lasers = s.Board.boomLaserPool!;
        var first = lasers.PopLaser();
        lasers.PushLaser(first, 2.7f);
        // One second in, the first return is still 1.7 s away when the release takes the laser
        // back.
        s.Host.Advance(1f);
        lasers.Release();

        // the next game has every laser out, the same one among them, and sends it back with its own delay
        var all = Enumerable.Range(0, 20).Select(_ => lasers.PopLaser()).ToList();
        // Taking 20 empties the pool, so the same laser must be among them whatever order the pool
        // uses.
        Assert.Contains(first, all);
        lasers.PushLaser(first, 2.7f);
        // This is 3.4 s after the first push, past its due time of 2.7 s, so a stale return would
        // already have taken the laser. The new return is due 2.7 s after the second push, which
        // the further 0.4 s reaches.
        s.Host.Advance(2.4f);
        Assert.Contains(first, lasers.boomLaserLiveList);
        s.Host.Advance(0.4f);
        Assert.DoesNotContain(first, lasers.boomLaserLiveList);
    }

    [Fact]
    public void Lasers_of_a_bomb_stage_go_back_to_the_pool_after_their_beam()
    {
        using var s = new BoardScene(E, E, E, E, E, E, E, E, E, ".####B####");
        var lasers = s.Board.boomLaserPool!;
        // The single block fills the gap at column 0 and completes the bottom row, which holds the
        // bomb at column 5.
        s.Drop(s.Piece(1, "#"), s.Cell(0, 9));
        // The waits follow the laser's stages in order: lent out hidden, shown as a beam, then
        // returned. Reading the list before this first wait succeeds would index an empty list.
        Assert.True(s.Host.AdvanceUntil(() => lasers.boomLaserLiveList.Count > 0, 2f));
        var laser = lasers.boomLaserLiveList[0];
        Assert.True(s.Host.AdvanceUntil(() => laser.GameObject.ActiveSelf, 1f));
        Assert.True(s.Host.AdvanceUntil(() => lasers.boomLaserLiveList.Count == 0, 4f));
        Assert.False(laser.GameObject.ActiveSelf);
        Assert.Equal(20, lasers.boomLaserPool!.GetCurPoolCount());
        Assert.Empty(lasers.latePushQueue);
    }

    [Fact]
    public void Particle_bursts_are_collected_oldest_first_after_a_lifetime_and_stay_active()
    {
        using var s = new BoardScene(Empty);
        var particles = BoardParticlePool.Instance;
        var dic = particles.particlePoolDic;
        Assert.Equal(new[] { BoardParticleType.Boom_Effect, BoardParticleType.Layer2_Effect, BoardParticleType.Normal_Effect, BoardParticleType.BoomRange_Effect },
            dic.Keys.OrderBy(k => k));
        Assert.Equal(50, dic[BoardParticleType.Normal_Effect].GetCurPoolCount());

        // effects without a pool fire nothing
        particles.FireParticle(BoardParticleType.BoomLaser_Effect, Vector2.Zero, 1);
        particles.FireParticle(BoardParticleType.Normal_Effect_Glow, Vector2.Zero, 1);
        Assert.Empty(particles.endParticleQueue);

        var at = new Vector2(300, 700);
        particles.FireParticle(BoardParticleType.Boom_Effect, at, 4);
        // Peek reads the oldest burst without removing it, so the later collection still finds it.
        var boom = particles.endParticleQueue.Peek().ps;
        Assert.True(boom.GameObject.ActiveSelf && boom.IsPlaying);
        Assert.Equal(at, boom.Transform.Position.Xy());
        var g = SkinManager.Instance.GetGradient(4);
        Assert.Equal(g.startColor, boom.StartColorA);
        Assert.Equal(g.endColor, boom.StartColorB);
        particles.FireParticle(BoardParticleType.Normal_Effect, at, -1);
        Assert.Equal(9, dic[BoardParticleType.Boom_Effect].GetCurPoolCount());
        Assert.Equal(49, dic[BoardParticleType.Normal_Effect].GetCurPoolCount());

        // the shorter normal lifetime comes first, and the collection it schedules takes the oldest: the boom
        float normalLife = particles.normalParticle!.LifetimeMax, boomLife = particles.boomParticle!.LifetimeMax;
        Assert.True(normalLife < boomLife);
        s.Host.Advance(normalLife + 0.03f);
        Assert.Equal(10, dic[BoardParticleType.Boom_Effect].GetCurPoolCount());
        Assert.Equal(49, dic[BoardParticleType.Normal_Effect].GetCurPoolCount());
        Assert.True(boom.GameObject.ActiveSelf); // returned, not stopped
        // The total is now 0.03 s past the longer lifetime, so the collection the boom scheduled
        // has run and taken the remaining normal burst.
        s.Host.Advance(boomLife - normalLife);
        Assert.Equal(50, dic[BoardParticleType.Normal_Effect].GetCurPoolCount());
        Assert.Empty(particles.endParticleQueue);

        // a burst of 51 at once makes ten more, and all come back
        for (int i = 0; i < 51; i++) particles.FireParticle(BoardParticleType.Normal_Effect, at, -1);
        // Fifty takes empty the pool, the 51st adds ten and uses one, leaving 9; when the 51
        // return the count is 60.
        Assert.Equal(9, dic[BoardParticleType.Normal_Effect].GetCurPoolCount());
        s.Host.Advance(normalLife + 0.05f);
        Assert.Equal(60, dic[BoardParticleType.Normal_Effect].GetCurPoolCount());
        Assert.Empty(particles.endParticleQueue);
    }
}

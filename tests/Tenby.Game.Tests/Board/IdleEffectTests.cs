/*
 * Runs a headless board and checks the idle effects of bombs, range bombs and layer blocks: when
 * they play, what they show and when they stop. Playing asks a block's animator whether it is in
 * the idle effect state, and WatchPlays steps frames and notes the moments that answer turns true.
 * Time moves only as the tests run frames, so waits are checked in board time, with a few frames
 * of tolerance. Other tests cover return to the pool and reuse, blocks hit by a cleared row, and
 * allocation per frame.
 */
using Tenby.Game.Tests.Support;
using Tenby.Engine;
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Util;
using Tenby.Game.Content.Blocks;

namespace Tenby.Game.Tests.Board;

[Collection(AllocationCollection.Name)]
public class IdleEffectTests
{
    private const string E = "..........";
    private const float Frame = HeadlessHost.FrameSeconds;

    /// <summary>
    /// Four rows of five special blocks make the 20 that the timing test counts. The row of plain
    /// blocks gives it one without an animator, and the gaps keep any row or column from being
    /// full.
    /// </summary>
    private static readonly string[] Specials =
    {
        "B.L.R.B.L.", E, "L.B.L.R.B.", E, "R.L.B.L.R.", E, "B.R.L.B.L.", E, "#.#.#.#.#.", E,
    };

    private static List<OnBoardBlock> SpecialBlocks(BoardScene s)
    {
        var list = new List<OnBoardBlock>();
        for (int y = 0; y < 10; y++)
            for (int x = 0; x < 10; x++)
                if (s.Board.OnBoard(x, y) is { } b && b.blockType != OnBlockType.NormalBlock) list.Add(b);
        return list;
    }

    /// <summary>
    /// Only for blocks that have an animator; a plain block's blockAni is null and would throw
    /// here.
    /// </summary>
    private static bool Playing(OnBoardBlock b) =>
        b.blockAni!.GetCurrentAnimatorStateInfo(0).IsName(OnBoardBlock.IdleEffectState);

    /// <summary>Times (from now) at which each block started a play of its idle effect.</summary>
    private static Dictionary<OnBoardBlock, List<double>> WatchPlays(BoardScene s, List<OnBoardBlock> blocks, float seconds)
    {
        var start = s.Host.World.Clock.Time;
        var plays = blocks.ToDictionary(b => b, _ => new List<double>());
        // The starting state is recorded first, so a play already under way is not taken for a new
        // one.
        var was = blocks.ToDictionary(b => b, Playing);
        for (int i = 0; i < (int)(seconds / Frame); i++)
        {
            s.Host.Frame();
            foreach (var b in blocks)
            {
                bool now = Playing(b);
                // Only the step from not playing to playing counts; a play lasting many frames is
                // one entry.
                if (now && !was[b]) plays[b].Add(s.Host.World.Clock.Time - start);
                was[b] = now;
            }
        }
        return plays;
    }

    private static Image Spark(BoomBlock b) => b.frontImage!.Transform.Find("Spark")!.GetComponent<Image>()!;
    private static Image Glint(LayerBlock b) => b.frontImage!.Transform.Find("Glint")!.GetComponent<Image>()!;

    [Fact]
    public void Special_blocks_first_play_after_two_to_six_seconds_then_every_four_to_eighteen_even_seconds()
    {
        using var s = new BoardScene(Specials);
        var blocks = SpecialBlocks(s);
        Assert.Equal(20, blocks.Count);
        Assert.All(blocks, b => Assert.NotNull(b.blockAni));
        Assert.Null(s.Board.OnBoard(0, 8)!.blockAni); // a plain block has no idle effect
        Assert.DoesNotContain(blocks, Playing);

        var plays = WatchPlays(s, blocks, 60f);
        // Indexing [0] also requires that every block has played at least once within the minute.
        var firsts = blocks.Select(b => plays[b][0]).ToList();
        // a wait drawn in [1, 3) s counted once every two frames
        Assert.All(firsts, t => Assert.InRange(t, 2.0 - Frame, 6.0 + 3 * Frame));
        Assert.True(firsts.Max() - firsts.Min() > 1.0, "every block draws its own first wait");

        var gaps = new List<int>();
        foreach (var b in blocks)
        {
            var p = plays[b];
            Assert.True(p.Count >= 4, $"{b.GameObject.Name} played {p.Count} times in a minute");
            for (int i = 1; i < p.Count; i++)
            {
                double gap = p[i] - p[i - 1];
                // Waits are whole seconds counted at half speed, so a gap should be twice a whole
                // number from 2 to 9. A gap of 10.02 s gives 5 with 0.02 s left over, and that
                // remainder must stay within a few frames.
                int whole = (int)Math.Round(gap / 2);
                Assert.InRange(whole, 2, 9);
                Assert.InRange(gap - 2 * whole, -Frame / 2, 3 * Frame);
                gaps.Add(whole);
            }
        }
        // Eight values are possible; seeing six of them rules out a fixed or barely varying wait.
        Assert.True(gaps.Distinct().Count() >= 6, "the whole-second waits spread over 2 to 9");
    }

    [Fact]
    public void A_play_flares_the_fuse_spark_squashes_the_bomb_and_sweeps_the_glint_then_rests()
    {
        using var s = new BoardScene(Specials);
        var bomb = (BoomBlock)s.Board.OnBoard(0, 0)!;
        var layer = (LayerBlock)s.Board.OnBoard(2, 0)!;
        float sparkMax = 0, squash = 0, glintMax = 0;
        var glintSprites = new HashSet<Sprite?>();
        // Twenty seconds is well past the latest first play, at about 6 s, so both blocks are seen
        // playing.
        for (int i = 0; i < (int)(20f / Frame); i++)
        {
            s.Host.Frame();
            if (Playing(bomb))
            {
                sparkMax = Math.Max(sparkMax, Spark(bomb).Color.A);
                // The gap between the two scales measures the squash: it is 0 at rest and grows as
                // the bomb is pressed out of shape.
                squash = Math.Max(squash, Math.Abs(bomb.frontImage!.Transform.LocalScale.X - bomb.frontImage.Transform.LocalScale.Y));
            }
            if (Playing(layer))
            {
                glintMax = Math.Max(glintMax, Glint(layer).Color.A);
                glintSprites.Add(Glint(layer).Sprite);
            }
        }
        Assert.InRange(sparkMax, 0.8f, 1f);
        Assert.InRange(squash, 0.1f, 0.3f);
        Assert.InRange(glintMax, 0.8f, 1f);
        Assert.True(glintSprites.Count >= BlockArt.GlintFrames - 1, "the glint moves across the shell");

        // The loop may have ended mid-play, so both effects run out first, and one more frame
        // passes before the rest values are read.
        s.Host.AdvanceUntil(() => !Playing(bomb) && !Playing(layer), 5f);
        s.Host.Frame();
        Assert.Equal(0f, Spark(bomb).Color.A);
        Assert.Equal(1f, bomb.frontImage!.Transform.LocalScale.X);
        Assert.Equal(1f, bomb.frontImage.Transform.LocalScale.Y);
        Assert.Equal(0f, Glint(layer).Color.A);
        Assert.Equal(1f, layer.frontImage!.Transform.LocalScale.X);
    }

    [Fact]
    public void Releasing_mid_play_stops_the_loop_and_rests_and_a_reused_block_starts_afresh()
    {
        using var s = new BoardScene(Specials);
        var bomb = (BoomBlock)s.Board.OnBoard(0, 0)!;
        var pool = s.Board.blockPool!;
        // Waits for a visibly lit spark, so the zero alpha checked after the release comes from a
        // reset and not from a spark that was still dark.
        Assert.True(s.Host.AdvanceUntil(() => Playing(bomb) && Spark(bomb).Color.A > 0.5f, 8f));
        // Kept aside because the release clears the block's field, and the loop's end could not be
        // checked afterwards.
        var loop = bomb.blockIdleEffectCo!;

        pool.PushBlock(bomb, true);
        Assert.True(loop.IsDone);
        Assert.Null(bomb.blockIdleEffectCo);
        Assert.False(bomb.blockAni!.Enabled);
        Assert.True(bomb.blockAni.GetCurrentAnimatorStateInfo(0).IsName(OnBoardBlock.IdleRestState));
        Assert.Equal(0f, Spark(bomb).Color.A);
        Assert.Equal(1f, bomb.frontImage!.Transform.LocalScale.X);
        s.Host.Advance(20f);
        Assert.False(Playing(bomb));

        var reused = (BoomBlock)pool.GetBlock(OnBlockType.BoomBlock)!;
        Assert.Same(bomb, reused); // the pool hands back the block returned last
        reused.InitOnBoardBlock(4, SkinManager.Instance.skinData.GetShapeColor(4));
        Assert.True(reused.blockAni!.Enabled);
        Assert.False(reused.blockIdleEffectCo!.IsDone); // the loop runs again, from its top
        // Seven seconds outlasts the longest first wait of about 6 s, so a loop that really
        // restarted must play in this window.
        var plays = WatchPlays(s, new List<OnBoardBlock> { reused }, 7f);
        Assert.NotEmpty(plays[reused]);
        Assert.InRange(plays[reused][0], 2.0 - Frame, 6.0 + 3 * Frame);
    }

    [Fact]
    public void A_stripped_layer_block_stops_glinting_and_a_breaking_bomb_stops_its_spark()
    {
        // The bottom row lacks only its first cell. The one-cell piece dropped there fills all
        // ten, and the clearing reaches the layer block and the bomb.
        using var s = new BoardScene(E, E, E, E, E, E, E, E, E, ".###L###B#");
        var layer = (LayerBlock)s.Board.OnBoard(4, 9)!;
        var bomb = (BoomBlock)s.Board.OnBoard(8, 9)!;
        s.Drop(s.Piece(3, "#"), s.Cell(0, 9));
        s.Host.Advance(1.2f);
        Assert.Null(layer.blockIdleEffectCo); // the strip has begun: it now looks like a plain block
        Assert.False(layer.blockAni!.Enabled);
        Assert.Null(bomb.blockIdleEffectCo);  // reached by the wave, the bomb is breaking
        // Longer than the longest wait of 18 s, so a loop still running would have had time to
        // play again.
        s.Host.Advance(20f);
        Assert.False(Playing(layer));
        // The layer block loses its shell but stays on the board as the same object.
        Assert.Same(layer, s.Board.OnBoard(4, 9));
    }

    [Fact]
    public void Frames_with_idle_effects_playing_allocate_nothing()
    {
        using var s = new BoardScene(Specials);
        var blocks = SpecialBlocks(s);
        s.Host.Advance(20f); // warm up: every block has played
        int plays = 0;
        long allocated = 0;
        // Starts out all false, so a block already playing in the first measured frame counts as a
        // play begun.
        var was = new bool[blocks.Count];
        for (int i = 0; i < 600; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            s.Host.Frame();
            // Only the frame itself lies between the two readings, and they count this thread
            // alone.
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            for (int j = 0; j < blocks.Count; j++)
            {
                bool now = Playing(blocks[j]);
                if (now && !was[j]) plays++;
                was[j] = now;
            }
        }
        Assert.Equal(0, allocated);
        // Guards against an empty pass: zero bytes would prove little if hardly any effect had
        // started.
        Assert.True(plays >= 10, $"{plays} plays began while measured");
    }
}

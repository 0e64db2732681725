/*
 * Plays the board's timed sequences as iterators, where each yield hands control back until a wait
 * is over. The clear and the revive work from lists the board must have filled beforehand: the
 * full lines and last placed cells, or the hole's cells. Both fetch the blocks to animate through
 * GameBoard.AnimationBoard, not the animationBoard argument, and register a leaving block with
 * AddEndAniBlock before its last animation starts.
 */
using System.Collections;
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Util;

namespace Tenby.Game.Logic;

/// <summary>A board animation played by <see cref="GameBoard.PlayBoardAnimation"/>.</summary>
public class BoardActionBase
{
    public GameBoard board;

    public BoardActionBase(GameBoard board) => this.board = board;

    public virtual IEnumerator PlayAnimation(BlockLogic?[,] animationBoard)
    {
        yield return null;
    }
}

/// <summary>
/// The clear: waves run out from the placed cells one cell per 0.1 s; bombs they reach are staged with lasers and
/// blast their lines at once 1.1 s later, which may stage further bombs.
/// </summary>
public sealed class LineBreakAction : BoardActionBase
{
    /// <summary>
    /// The seeds of the current round, refilled with the staged bombs for the next; kept between
    /// plays, so one play must finish before another starts on the same instance.
    /// </summary>
    public readonly List<SourceBlockData> sourceBlockList = new(32);

    public LineBreakAction(GameBoard board) : base(board) { }

    public override IEnumerator PlayAnimation(BlockLogic?[,] animationBoard)
    {
        var b = board;
        var host = b.host;
        if (b.isTutorial) b.tutoDragCount++;
        if (b.specialBlockCount > 0) host?.CharacterOpenMouth();

        sourceBlockList.Clear();
        var placed = b.lastBlockPosList;
        for (int i = 0; i < placed.Count; i++)
        {
            var p = placed[i];
            bool crossing = false;
            // A cell on a full row and a full column seeds both directions here, and crossing then
            // skips the column loop so the column is not seeded twice. With p at (3, 5), row 5 and
            // column 3 full, the list gets (3, 5) Height, then (3, 5) Width. If
            // PlayDestoryAnimation returns false for the row, the column loop still gets its try.
            for (int r = 0; r < b.horizontalLines.Count; r++)
            {
                if (p.y != b.horizontalLines[r] || !b.PlayDestoryAnimation(p, DestroyBlockState.Normal, Direction.None)) continue;
                for (int c = 0; c < b.verticalLines.Count; c++)
                {
                    if (p.x != b.verticalLines[c]) continue;
                    sourceBlockList.Add(new SourceBlockData(p, BoomDir.Height, DestroyBlockState.First));
                    crossing = true;
                }
                sourceBlockList.Add(new SourceBlockData(p, BoomDir.Width, DestroyBlockState.First));
            }
            if (crossing) continue;
            for (int c = 0; c < b.verticalLines.Count; c++)
                if (p.x == b.verticalLines[c] && b.PlayDestoryAnimation(p, DestroyBlockState.Normal, Direction.None))
                    sourceBlockList.Add(new SourceBlockData(p, BoomDir.Height, DestroyBlockState.First));
        }

        while (sourceBlockList.Count > 0)
        {
            // The first seed speaks for its round: the opening round holds only First seeds from
            // the placed cells, later ones the bombs staged below.
            var firstState = sourceBlockList[0].destroyBlockState;
            if (firstState == DestroyBlockState.First) GameBoard.PlayEffect(EffectSound.LineClear);
            b.boomAniPosList.Clear();
            b.laserList.Clear();
            if (b.specialBlockCount == 0) host?.CharacterEat();

            if (firstState == DestroyBlockState.First)
            {
                // Offsets 0 to 9 span ten cells even from an edge, one offset per wait. They also
                // run past the board (x is -1 at k = 4 from column 3), so PlayDestoryAnimation has
                // to accept outside cells.
                for (int k = 0; k < 10; k++)
                {
                    for (int s = 0; s < sourceBlockList.Count; s++) Spread(sourceBlockList[s], k);
                    yield return b.WaveWait;
                }
            }
            else
            {
                for (int s = 0; s < sourceBlockList.Count; s++)
                {
                    var src = sourceBlockList[s];
                    if (src.destroyBlockState == DestroyBlockState.BoomRange)
                    {
                        for (int y = src.pos.y - 1; y <= src.pos.y + 1; y++)
                            for (int x = src.pos.x - 1; x <= src.pos.x + 1; x++)
                                b.PlayDestoryAnimation(new IntVec2(x, y), DestroyBlockState.BoomRange, Direction.None);
                    }
                    else
                    {
                        // There is no yield between offsets, so the bombs of a round blast their
                        // lines within one frame.
                        for (int j = 0; j < 10; j++) Spread(src, j);
                    }
                }
            }

            sourceBlockList.Clear();
            b.FireEatingParticle();

            if (b.boomAniPosList.Count > 0)
            {
                yield return b.WaveWait;
                int laserIdx = 0;
                for (int i = 0; i < b.boomAniPosList.Count; i++)
                {
                    var e = b.boomAniPosList[i];
                    var bomb = b.AnimationBoard(e.pos.x, e.pos.y);
                    // Queued before the null check, so a bomb without a block still seeds the next
                    // round but shows no laser and leaves specialBlockCount alone.
                    sourceBlockList.Add(e);
                    if (bomb == null) continue;
                    b.AddEndAniBlock(e.pos, bomb);
                    if (e.destroyBlockState == DestroyBlockState.Boom)
                    {
                        // Bombs of Width, Both and Height in that order take laser 0, lasers 1 and
                        // 2, then laser 3.
                        b.ShowBoomLaser(laserIdx++, 2.7f);
                        if (e.boomDir == BoomDir.Both) b.ShowBoomLaser(laserIdx++, 2.7f);
                    }
                    b.PlayBreakAni(bomb);
                    // Once this reaches 0, the next round makes the character eat.
                    b.specialBlockCount--;
                }
            }
            if (sourceBlockList.Count == 0) break;
            yield return b.BombWait;
        }

        if (host != null && host.isPlayCharacterAblity)
        {
            var ability = host.UseCharacterAbility();
            if (ability != null) yield return ability;
        }
    }

    /// <summary>
    /// At k = 0 both calls of an axis land on the seed itself. From (3, 5) at k = 2, Width touches
    /// (1, 5) and (5, 5), Height (3, 3) and (3, 7); smaller y is up.
    /// </summary>
    private void Spread(SourceBlockData s, int k)
    {
        var b = board;
        if (s.boomDir == BoomDir.Width || s.boomDir == BoomDir.Both)
        {
            b.PlayDestoryAnimation(s.pos - new IntVec2(k, 0), s.destroyBlockState, Direction.Left);
            b.PlayDestoryAnimation(s.pos + new IntVec2(k, 0), s.destroyBlockState, Direction.Right);
        }
        if (s.boomDir == BoomDir.Height || s.boomDir == BoomDir.Both)
        {
            b.PlayDestoryAnimation(s.pos - new IntVec2(0, k), s.destroyBlockState, Direction.Up);
            b.PlayDestoryAnimation(s.pos + new IntVec2(0, k), s.destroyBlockState, Direction.Down);
        }
    }
}

/// <summary>The revive: the hole's cells shake, then its blocks fall away.</summary>
public sealed class ReviveAction : BoardActionBase
{
    public ReviveAction(GameBoard board) : base(board) { }

    public override IEnumerator PlayAnimation(BlockLogic?[,] animationBoard)
    {
        var b = board;
        GameBoard.PlayEffect(EffectSound.ReviveBoard);
        var hole = b.holeAnimationList;
        for (int i = 0; i < hole.Count; i++)
        {
            var p = hole[i];
            b.GetBoardBlockTrs(p).PunchPosition(new Vector3(25, 0, 0), 1.5f, 8, 1f);
            var block = b.AnimationBoard(p.x, p.y);
            // Empty cells of the hole shake too; only a block needs the rest.
            if (block == null) continue;
            block.Transform.PunchPosition(new Vector3(25, 0, 0), 1f, 8, 1f);
            block.Transform.ShakePosition(1f, new Vector3(15, 0, 0), 8, 45f, false);
        }
        yield return new WaitForSeconds(0.6f);
        for (int i = 0; i < hole.Count; i++)
        {
            var p = hole[i];
            var block = b.AnimationBoard(p.x, p.y);
            if (block == null) continue;
            // Stays registered until its fall ends, when the callback removes the same block.
            b.AddEndAniBlock(p, block);
            float d = RandomValue.Range(0.1f, 1.0f);
            var falling = block;
            block.Transform.TweenLocalMoveY(-900f, d).SetEase(Ease.InExpo).OnComplete(() => b.RemoveEndAniBlock(falling));
        }
        // Matches the longest fall drawn above, so the sequence lasts about until the slowest
        // block is down.
        yield return new WaitForSeconds(1f);
    }
}

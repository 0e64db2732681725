using Tenby.Game.Logic;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Board;

/// <summary>
/// Boards as text, rows from the top: '.' empty, '#' or a digit a normal block (the digit is its shape id),
/// 'B' bomb, 'R' range bomb, 'L' fresh layer block, 'l' stripped layer block, 'x' a locked empty cell,
/// '*' a normal block of the piece just placed (attached in reading order after the rest).
/// </summary>
public static class BoardPicture
{
    public static BoardRules Parse(params string[] rows)
    {
        var rules = new BoardRules();
        var placed = new List<IntVec2>();
        Assert.Equal(10, rows.Length);
        for (int y = 0; y < 10; y++)
        {
            Assert.Equal(10, rows[y].Length);
            for (int x = 0; x < 10; x++)
            {
                char c = rows[y][x];
                if (c == '.') continue;
                if (c == 'x') { rules.locked[x, y] = true; continue; }
                if (c == '*') { placed.Add(new IntVec2(x, y)); continue; }
                rules.Attach(new IntVec2(x, y), Block(c));
                if (c == 'l') rules.saveBlockData[x, y].onBlockType = OnBlockType.NormalBlock;
            }
        }
        rules.lastBlockPosList.Clear();
        foreach (var p in placed)
        {
            rules.Attach(p, Block('#'));
            rules.lastBlockPosList.Add(p);
        }
        return rules;
    }

    public static BlockLogic Block(char c)
    {
        BlockLogic b = c switch
        {
            'B' => new BoomLogic(),
            'R' => new BoomRangeLogic(),
            'L' or 'l' => new LayerLogic(),
            _ => new BlockLogic(),
        };
        b.Init(char.IsDigit(c) ? c - '0' : 0);
        if (c == 'l') ((LayerLogic)b).currBlockingCnt = 0;
        return b;
    }

    /// <summary>What lies on the board.</summary>
    public static string[] Render(BoardRules rules)
    {
        var rows = new string[rules.Height];
        for (int y = 0; y < rules.Height; y++)
        {
            var chars = new char[rules.Width];
            for (int x = 0; x < rules.Width; x++)
                chars[x] = rules.onBoard[x, y] switch
                {
                    null => '.',
                    BoomRangeLogic => 'R',
                    BoomLogic => 'B',
                    LayerLogic l => l.currBlockingCnt > 0 ? 'L' : 'l',
                    _ => '#',
                };
            rows[y] = new string(chars);
        }
        return rows;
    }

    /// <summary>The saved kinds: '.' None, '#' NormalBlock, 'B', 'R', 'L'.</summary>
    public static string[] RenderSaved(BoardRules rules)
    {
        var rows = new string[rules.Height];
        for (int y = 0; y < rules.Height; y++)
        {
            var chars = new char[rules.Width];
            for (int x = 0; x < rules.Width; x++)
                chars[x] = rules.saveBlockData[x, y].onBlockType switch
                {
                    OnBlockType.None => '.',
                    OnBlockType.BoomBlock => 'B',
                    OnBlockType.BoomRangeBlock => 'R',
                    OnBlockType.LayerBlock2 => 'L',
                    _ => '#',
                };
            rows[y] = new string(chars);
        }
        return rows;
    }

    public static bool[,] Grid(params string[] rows)
    {
        var g = new bool[rows[0].Length, rows.Length];
        for (int y = 0; y < rows.Length; y++)
            for (int x = 0; x < rows[y].Length; x++)
                g[x, y] = rows[y][x] == '#';
        return g;
    }
}

/*
 * Builds the setting for character tests: a started game, a board on its own canvas, and the
 * character manager wired to that board and to the fixture. The fixture itself acts as the ability
 * host, so a test sets spawnBoomCount here before it asks for a throw. SetBoard and SavedKinds
 * translate between text rows and the board's saved grid, which lets a test compare the board
 * before and after a throw.
 */
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Content.Board;
using Tenby.Game.Tests.Support;
using Tenby.Game.Logic;
using Tenby.Game.Sdb;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Characters;

/// <summary>The whole game on its title screen, with a real board beside it that the characters throw onto.</summary>
public sealed class CharacterFixture : IDisposable, ICharacterAbilityHost
{
    public TestGame Game { get; }
    public GameBoard Board { get; private set; } = null!;
    public int spawnBoomCount { get; set; }

    public CharacterManager Manager => CharacterManager.Instance;
    public CharacterBase Character => Manager.currCharacter ?? throw new InvalidOperationException("no character");

    /// <summary>
    /// The before callback runs ahead of the board and the character, so a test can set the screen
    /// size that placement will use.
    /// </summary>
    public CharacterFixture(CharacterType type = CharacterType.Panda, Action<World>? before = null)
    {
        Game = TestGame.Start(addContent: w =>
        {
            before?.Invoke(w);
            var canvas = new GameObject(w, "BoardCanvas");
            canvas.AddComponent<Canvas>();
            canvas.Transform.SizeDelta = new Vector2(1080, 1920);
            var templates = new GameObject(w, "BoardTemplates");
            templates.SetActive(false);
            Board = GameBoardBuilder.Build(canvas.Transform, new Vector2(540, 1160), templates.Transform);
            Board.blockPool!.PreInitDynamicBlockpool();
            Board.PreInit();
        });
        // Host and board are set first, because a new character is given the manager's board.
        Manager.abilityHost = this;
        Manager.gameBoard = Board;
        Manager.ChangeCharacter(type);
        Game.Frame();
    }

    /// <summary>Fills the board from rows as text: '.' empty, '#' a normal block, 'B' bomb, 'R' range bomb, 'L' layer block.</summary>
    public void SetBoard(params string[] rows)
    {
        var grid = BoardRules.NewSaveGrid();
        for (int y = 0; y < rows.Length; y++)
            for (int x = 0; x < rows[y].Length; x++)
            {
                // Text is row first and the grid column first, so rows[y][x] fills grid[x, y].
                // Cells beyond short rows keep the state NewSaveGrid gave them.
                grid[x, y].onBlockType = rows[y][x] switch
                {
                    'B' => OnBlockType.BoomBlock,
                    'R' => OnBlockType.BoomRangeBlock,
                    'L' => OnBlockType.LayerBlock2,
                    '.' => OnBlockType.None,
                    _ => OnBlockType.NormalBlock,
                };
                // Cycles the ids 0 to 9 along the diagonals, so the cell at (7, 5) gets 2 and
                // direct neighbours differ.
                grid[x, y].shapeID = (x + y) % 10;
            }
        Board.InitGameBoard(grid);
    }

    /// <summary>The saved kinds as text, rows from the top.</summary>
    public string[] SavedKinds()
    {
        var rows = new string[10];
        var saved = Board.GetSaveBoardData();
        for (int y = 0; y < 10; y++)
        {
            var c = new char[10];
            // A kind without a letter of its own reads as '.', just as None does.
            for (int x = 0; x < 10; x++)
                c[x] = saved[x, y].onBlockType switch
                {
                    OnBlockType.BoomBlock => 'B',
                    OnBlockType.BoomRangeBlock => 'R',
                    OnBlockType.LayerBlock2 => 'L',
                    OnBlockType.NormalBlock => '#',
                    _ => '.',
                };
            rows[y] = new string(c);
        }
        return rows;
    }

    public void Dispose() => Game.Dispose();
}

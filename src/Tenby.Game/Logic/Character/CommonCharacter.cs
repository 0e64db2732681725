using System.Collections;
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Util;

namespace Tenby.Game.Logic;

/// <summary>A character that throws bombs: a plain bomb, or a range bomb on the throws its two numbers pick.</summary>
public class CommonCharacter : CharacterBase, IAbilityable
{
    public const float FlightSeconds = 1f;

    /// <summary>The first throw that is a range bomb.</summary>
    public int _boomRangeStartTime = 3;
    /// <summary>After the first, every this many throws another range bomb (must be positive).</summary>
    public int _boomRangeInterval = 6;
    /// <summary>The running game, which counts the throws.</summary>
    public ICharacterAbilityHost? abilityHost;

    /// <summary>The kind of the nth throw of a game.</summary>
    public OnBlockType GetThrowBlockType(int n)
    {
        int interval = _boomRangeInterval > 0 ? _boomRangeInterval : 1;
        bool range = n == _boomRangeStartTime || (n > _boomRangeStartTime && (n - _boomRangeStartTime) % interval == 0);
        return range ? OnBlockType.BoomRangeBlock : OnBlockType.BoomBlock;
    }

    private KeptRoutine? _throw;

    public override void InitCharacter(CharacterType characterType, GameBoard? gameBoard, Vector2 ingamePos)
    {
        base.InitCharacter(characterType, gameBoard, ingamePos);
        _throw ??= new KeptRoutine(this, ThrowLoop);
    }

    /// <summary>The throw of a bomb onto a random plain block of the board, for a sequence to run.</summary>
    public IEnumerator UseAbility() => (_throw ??= new KeptRoutine(this, ThrowLoop)).Run();

    private IEnumerator ThrowLoop()
    {
        while (true)
        {
            var board = gameBoard;
            var thrown = ThrowOnto(board, out var cell, out var target);
            if (thrown != null)
            {
                yield return thrown.FlyTo(target, FlightSeconds);
                board!.PlayReplaceBlockAni(thrown, cell, false);
            }
            yield return KeptRoutine.EndOfRun;
        }
    }

    // swaps a random plain block for a bomb on the board and sends a new bomb from the mouth; none when it cannot
    private OnBoardBlock? ThrowOnto(GameBoard? board, out IntVec2 cell, out Vector2 target)
    {
        cell = default;
        target = default;
        if (board == null)
        {
            Log.Warning("UseAbility: no board");
            return null;
        }
        OnBoardBlock? onBlock;
        try
        {
            cell = board.GetRandomPosByNormalBlock();
            target = board.GetBoardTrsPosByPos(cell);
            onBlock = board.GetBlockByOnBoard(cell);
        }
        catch (Exception)
        {
            Log.Info("CATCH!!");
            return null;
        }
        if (onBlock == null)
        {
            Log.Info("NULL!!");
            return null;
        }

        var kind = GetThrowBlockType(abilityHost?.spawnBoomCount ?? 0);
        board.ReplaceBlock(kind, cell);
        var thrown = board.GetOnBoardBlock(kind);
        if (thrown == null)
        {
            Log.Warning("UseAbility: the pool has no block of kind " + kind);
            return null;
        }
        // the flight starts at the character's mouth, wherever the pool's layer sits
        var from = (mouthTrs ?? Transform).Position;
        thrown.Transform.Position = from;
        thrown.InitOnBoardBlock(onBlock.shapeID, onBlock.GetBlockColor());
        thrown.Transform.SetAsLastSibling();
        return thrown;
    }
}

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

    public IEnumerator UseAbility()
    {
        var board = gameBoard;
        if (board == null)
        {
            Log.Warning("UseAbility: no board");
            yield break;
        }
        IntVec2 cell;
        Vector2 target;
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
            yield break;
        }
        if (onBlock == null)
        {
            Log.Info("NULL!!");
            yield break;
        }

        var kind = GetThrowBlockType(abilityHost?.spawnBoomCount ?? 0);
        board.ReplaceBlock(kind, cell);
        var thrown = board.GetOnBoardBlock(kind);
        if (thrown == null)
        {
            Log.Warning("UseAbility: the pool has no block of kind " + kind);
            yield break;
        }
        // the flight starts at the character's mouth, wherever the pool's layer sits
        var from = (mouthTrs ?? Transform).Position;
        thrown.Transform.Position = from;
        thrown.InitOnBoardBlock(onBlock.shapeID, onBlock.GetBlockColor());
        thrown.Transform.SetAsLastSibling();

        yield return thrown.FlyTo(target, FlightSeconds);

        board.PlayReplaceBlockAni(thrown, cell, false);
    }
}

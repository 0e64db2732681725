using System.Collections;
using Tenby.Engine;

namespace Tenby.Game.Logic;

/// <summary>
/// A block's idle loop as a sequence the block keeps: it waits 1 to 3 s, then plays the idle effect every 2 to 9
/// whole seconds. The counter takes the frame time once every two frames, so each wait lasts about twice its drawn
/// value. Every run is stopped rather than ended, so it is started again from its top by <see cref="Restarted"/>.
/// </summary>
internal sealed class IdleEffectLoop : IEnumerator
{
    private readonly Animator _animator;
    private float _wait, _counter;
    // 0 not begun, 1 after the first frame of a count, 2 after the second
    private int _step;

    internal IdleEffectLoop(Animator animator) => _animator = animator;

    /// <summary>This loop from its top; only for a block whose last run has been stopped.</summary>
    internal IdleEffectLoop Restarted()
    {
        _step = 0;
        return this;
    }

    public object? Current => null;

    public bool MoveNext()
    {
        switch (_step)
        {
            case 0:
                _wait = 1f + 2f * (RandomValue.Range(0, 1 << 24) / (float)(1 << 24));
                _counter = 0;
                break;
            case 1:
                _step = 2;
                return true;
            default:
                _counter += Time.DeltaTime;
                break;
        }
        while (_counter >= _wait)
        {
            _animator.Play(OnBoardBlock.IdleEffectState);
            _wait = RandomValue.Range(2, 10);
            _counter = 0;
        }
        _step = 1;
        return true;
    }

    public void Reset() => Restarted();
}

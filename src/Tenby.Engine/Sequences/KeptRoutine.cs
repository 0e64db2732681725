using System.Collections;

namespace Tenby.Engine;

/// <summary>
/// A timed sequence its owner runs again and again without making a new one each time. Its body is written as a loop:
/// each pass is one run and ends by yielding <see cref="EndOfRun"/>, where the body rests until the next run. A run
/// asked for while the last one still goes, or after one was stopped midway, gets a body of its own, as a new
/// sequence would. Only for a sequence its owner keeps to itself.
/// </summary>
public sealed class KeptRoutine
{
    /// <summary>What the body yields at the end of each pass.</summary>
    public static readonly object EndOfRun = new();

    // with a static constructor the marker is made along with the first routine, not when a run first ends in a frame
    static KeptRoutine() { }

    private readonly Func<IEnumerator> _makeBody;
    private Pass _pass;
    private Coroutine _handle;

    /// <param name="owner">The behaviour that keeps the routine; its first run reuses a handle made now.</param>
    /// <param name="makeBody">Makes the looping body; called now, and again only when a run needs a body of its own.</param>
    public KeptRoutine(Behaviour owner, Func<IEnumerator> makeBody)
    {
        _makeBody = makeBody;
        _pass = new Pass(makeBody());
        _handle = Coroutine.Finished(owner);
    }

    /// <summary>The handle of the last run started with <see cref="Start"/>.</summary>
    public Coroutine Handle => _handle;

    /// <summary>The sequence from its start, for another sequence to yield (it then runs inside that one).</summary>
    public IEnumerator Run()
    {
        if (!_pass.resting) _pass = new Pass(_makeBody());
        _pass.resting = false;
        return _pass;
    }

    /// <summary>
    /// Starts a run on <paramref name="runner"/> (its first step at once), in the handle of the last run once that has
    /// ended and been dropped by the runner.
    /// </summary>
    public Coroutine Start(Behaviour runner) =>
        _handle = runner.World.Coroutines.Start(runner, Run(), _handle, anyOwner: true);

    // one body and whether it rests between runs; a pass stopped midway never rests again and is left behind
    private sealed class Pass : IEnumerator
    {
        private readonly IEnumerator _body;
        internal bool resting = true;

        internal Pass(IEnumerator body) => _body = body;

        public object? Current => _body.Current;

        public bool MoveNext()
        {
            if (resting || !_body.MoveNext()) return false;
            if (!ReferenceEquals(_body.Current, EndOfRun)) return true;
            resting = true;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}

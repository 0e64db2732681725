using System.Numerics;

namespace Tenby.Engine;

public enum PointerEventKind { Down, Move, Up }

/// <summary>One change of the primary pointer, in canvas units.</summary>
public readonly record struct PointerSample(PointerEventKind Kind, Vector2 Position);

public enum Key { Escape, F11, Enter, Space, Left, Right, Up, Down }

/// <summary>
/// What the player did since the last frame. The host queues pointer samples and key presses as they come;
/// the world takes them at the start of each frame, so a press and a release within one frame both count.
/// </summary>
public sealed class InputState
{
    // room for a busy frame from the start, so the first drag grows nothing
    private readonly List<PointerSample> _pending = new(32);
    private readonly List<PointerSample> _frame = new(32);
    private readonly List<Key> _pendingKeys = new(8);
    private readonly List<Key> _frameKeys = new(8);
    private readonly object _gate = new();

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }

    /// <summary>Pointer samples of the current frame, oldest first.</summary>
    public IReadOnlyList<PointerSample> PointerSamples => _frame;

    public void QueuePointer(PointerEventKind kind, Vector2 canvasPosition)
    {
        lock (_gate) _pending.Add(new PointerSample(kind, canvasPosition));
    }

    public void QueueKeyDown(Key key)
    {
        lock (_gate) _pendingKeys.Add(key);
    }

    public bool GetKeyDown(Key key) => _frameKeys.Contains(key);

    internal void BeginFrame()
    {
        lock (_gate)
        {
            _frame.Clear();
            _frame.AddRange(_pending);
            _pending.Clear();
            _frameKeys.Clear();
            _frameKeys.AddRange(_pendingKeys);
            _pendingKeys.Clear();
        }
        for (int i = 0; i < _frame.Count; i++)
        {
            var s = _frame[i];
            PointerPosition = s.Position;
            if (s.Kind == PointerEventKind.Down) PointerHeld = true;
            else if (s.Kind == PointerEventKind.Up) PointerHeld = false;
        }
    }
}

/// <summary>Static access to the current world's input, for game code.</summary>
public static class Input
{
    public static bool GetKeyDown(Key key) => World.Current.Input.GetKeyDown(key);
    public static Vector2 PointerPosition => World.Current.Input.PointerPosition;
    public static bool PointerHeld => World.Current.Input.PointerHeld;
}

namespace Tenby.Game.Base;

/// <summary>
/// The parts of the scene that wait until the title has been shown: built one a frame after the first frame, or all
/// that are left at once when the game asks for a screen or popup that is not built yet. A world's state.
/// </summary>
public sealed class LaterParts
{
    private readonly Queue<Action> _parts = new();
    private bool _building;

    /// <summary>Parts not built yet.</summary>
    public int Count => _parts.Count;

    /// <summary>Called after the last part is built, whichever way it was.</summary>
    public Action? allBuilt;

    public void Add(Action build) => _parts.Enqueue(build);

    /// <summary>Builds the next part; false when none is left, or while a part is being built (a part asking for another).</summary>
    public bool BuildNext()
    {
        if (_building || !_parts.TryDequeue(out var build)) return false;
        _building = true;
        try { build(); }
        finally { _building = false; }
        if (_parts.Count == 0) allBuilt?.Invoke();
        return true;
    }

    public void BuildAll()
    {
        while (BuildNext()) { }
    }
}

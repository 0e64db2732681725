namespace Tenby.Engine.Raylib;

/// <summary>
/// Finds the clicks raylib missed by weighing every press and release that really happened against the changes
/// raylib saw. A click that came and went between two frames leaves one press and one release unmatched. The
/// two sources may be a frame apart, so the difference is carried over, and let go once all is quiet.
/// </summary>
public sealed class HiddenClicks
{
    private const int MostPerFrame = 4;

    private int _presses;
    private int _releases;

    /// <summary>
    /// One frame: the presses and releases heard, whether raylib saw the button go down or up, and whether it is
    /// held now. Returns how many whole clicks raylib did not see.
    /// </summary>
    public int Frame(int heardPresses, int heardReleases, bool sawPress, bool sawRelease, bool held)
    {
        _presses += heardPresses - (sawPress ? 1 : 0);
        _releases += heardReleases - (sawRelease ? 1 : 0);
        int missed = Math.Min(_presses, _releases);
        if (missed > 0)
        {
            _presses -= missed;
            _releases -= missed;
        }
        if (!held && heardPresses == 0 && heardReleases == 0 && !sawPress && !sawRelease) _presses = _releases = 0;
        return Math.Clamp(missed, 0, MostPerFrame);
    }
}

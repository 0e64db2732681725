/*
 * Feeds HiddenClicks made-up frames and checks how many clicks it reports as missed by raylib in
 * each. No window is needed, because every story spells out both what was heard and what raylib
 * saw.
 */
using Tenby.Engine.Raylib;

namespace Tenby.Desktop.Tests;

public sealed class HiddenClicksTests
{
    // One frame: presses and releases heard, raylib's pressed / released / held, and the clicks it must have missed.
    public sealed record F(int Presses, int Releases, bool SawPress, bool SawRelease, bool Held, int Missed);

    /// <summary>
    /// In the story with a click and a slow press, two presses and one release are heard while
    /// raylib sees one press still held, which leaves one click missed.
    /// </summary>
    public static TheoryData<string, F[]> Stories => new()
    {
        { "a click within one frame", [new(1, 1, false, false, false, 1)] },
        { "a slow click raylib saw", [new(1, 0, true, false, true, 0), new(0, 0, false, false, true, 0), new(0, 1, false, true, false, 0)] },
        { "a slow click heard a frame before raylib saw it", [
            new(1, 0, false, false, false, 0), new(0, 0, true, false, true, 0),
            new(0, 1, false, false, true, 0), new(0, 0, false, true, false, 0)] },
        { "a quick click heard over two frames", [new(1, 0, false, false, false, 0), new(0, 1, false, false, false, 1)] },
        { "a quick release and press while held", [new(1, 0, true, false, true, 0), new(1, 1, false, false, true, 1)] },
        { "a click and a slow press in one frame", [new(2, 1, true, false, true, 1)] },
        { "a stray release is let go when all is quiet", [
            new(0, 1, false, false, false, 0), new(0, 0, false, false, false, 0),
            new(1, 0, false, false, false, 0), new(0, 0, true, false, true, 0)] },
    };

    [Theory]
    [MemberData(nameof(Stories))]
    public void Only_the_clicks_raylib_did_not_see_are_recovered(string story, F[] frames)
    {
        var clicks = new HiddenClicks();
        // The object carries state from frame to frame, so order matters. ToArray makes each call
        // happen once; a lazy query would repeat the calls when the message below is built.
        var missed = frames.Select(f => clicks.Frame(f.Presses, f.Releases, f.SawPress, f.SawRelease, f.Held)).ToArray();
        Assert.True(frames.Select(f => f.Missed).SequenceEqual(missed), $"{story}: {string.Join(", ", missed)}");
    }
}

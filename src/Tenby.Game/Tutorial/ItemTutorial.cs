/*
 * Shows the finger hint over a button or a piece: both Play methods shift the given position and
 * pass it to Point, which reveals the group and starts the tapping, and StopTutoFinger takes it
 * all down again.
 */
using System.Globalization;
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Base;

namespace Tenby.Game.Tutorial;

/// <summary>The first-use hint of the change item: a finger on the item button, then on a piece.</summary>
public sealed class ItemTutorial : CanvasRootObject
{
    // authored
    public TutoFinger? tutoFinger;

    public bool isPlaying;

    public override void PreInit()
    {
        base.PreInit();
        SetActiveCanvasGroup(false, 0);
    }

    public override void Init()
    {
        base.Init();
        tutoFinger?.Init();
    }

    public void PlayChangeButtonPoint(Vector2 changeButtonLocalPos) =>
        Point(changeButtonLocalPos, new Vector2(changeButtonLocalPos.X + 30, changeButtonLocalPos.Y - 30));

    /// <summary>
    /// A piece at (0, -400) gets the finger at (0, -225).
    /// </summary>
    public void PlayChangeShapePoint(Vector2 shapeLocalPos) =>
        Point(shapeLocalPos, new Vector2(shapeLocalPos.X, shapeLocalPos.Y + 175));

    private void Point(Vector2 logged, Vector2 target)
    {
        tutoFinger?.ResetTweens();
        SetActiveCanvasGroup(true, 0);
        Log.Info("CHANG BUTTON LO: " + logged.ToString(null, CultureInfo.InvariantCulture));
        tutoFinger?.PlayTouchFinger(target, true);
        isPlaying = true;
    }

    public void StopTutoFinger()
    {
        // Point sets isPlaying and the end of this method clears it, so a second stop in a row
        // changes nothing.
        if (!isPlaying) return;
        tutoFinger?.StopTutoFinger();
        SetActiveCanvasGroup(false, 0);
        isPlaying = false;
    }
}

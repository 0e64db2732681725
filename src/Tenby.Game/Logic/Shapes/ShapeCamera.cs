using System.Numerics;
using Tenby.Engine;

namespace Tenby.Game.Logic;

/// <summary>
/// The main camera as the pieces see it: it looks at the canvas from its centre, 100 canvas units to a world unit.
/// Points come in canvas units (the pointer's space).
/// </summary>
public readonly struct ShapeCamera
{
    public const float UnitsPerWorld = 100f;

    public Vector2 ScreenSize { get; }

    public ShapeCamera(Vector2 screenSize) => ScreenSize = screenSize;

    public static ShapeCamera Main => new(CanvasScaler.DefaultReference);

    public Vector2 ScreenToWorldPoint(Vector2 canvas) => (canvas - ScreenSize * 0.5f) / UnitsPerWorld;

    public Vector2 ScreenToViewportPoint(Vector2 canvas) =>
        new(ScreenSize.X > 0 ? canvas.X / ScreenSize.X : 0, ScreenSize.Y > 0 ? canvas.Y / ScreenSize.Y : 0);
}

using System.Numerics;

namespace Tenby.Engine.Raylib;

/// <summary>
/// Where the 1080 x 1920 canvas sits in a window: scaled to fit, kept at 9:16 and centred, with bars on the
/// sides or above and below. Canvas y points up, window pixels count downwards.
/// </summary>
public readonly struct Letterbox
{
    public const float CanvasWidth = 1080f;
    public const float CanvasHeight = 1920f;

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale { get; }
    /// <summary>Left edge of the canvas area in window pixels.</summary>
    public float OffsetX { get; }
    /// <summary>Top edge of the canvas area in window pixels.</summary>
    public float OffsetY { get; }
    public int WindowWidth { get; }
    public int WindowHeight { get; }

    public Letterbox(int windowWidth, int windowHeight)
    {
        WindowWidth = Math.Max(1, windowWidth);
        WindowHeight = Math.Max(1, windowHeight);
        Scale = MathF.Min(WindowWidth / CanvasWidth, WindowHeight / CanvasHeight);
        OffsetX = (WindowWidth - CanvasWidth * Scale) * 0.5f;
        OffsetY = (WindowHeight - CanvasHeight * Scale) * 0.5f;
    }

    /// <summary>Size of the canvas area in whole pixels.</summary>
    public int PixelWidth => Math.Max(1, (int)MathF.Round(CanvasWidth * Scale));
    public int PixelHeight => Math.Max(1, (int)MathF.Round(CanvasHeight * Scale));

    public Vector2 ToCanvas(Vector2 pixel) =>
        new((pixel.X - OffsetX) / Scale, CanvasHeight - (pixel.Y - OffsetY) / Scale);

    public Vector2 ToPixel(Vector2 canvas) =>
        new(OffsetX + canvas.X * Scale, OffsetY + (CanvasHeight - canvas.Y) * Scale);

    /// <summary>Canvas units to window pixels as one matrix (flips y).</summary>
    public Matrix3x2 CanvasToPixel => new(Scale, 0, 0, -Scale, OffsetX, OffsetY + CanvasHeight * Scale);

    /// <summary>The window-pixel rectangle (x, y from the top-left, width, height) of a canvas rectangle, clamped to the canvas area.</summary>
    public (int X, int Y, int Width, int Height) PixelRect(Rect canvas)
    {
        float x0 = MathF.Max(canvas.XMin, 0), x1 = MathF.Min(canvas.XMax, CanvasWidth);
        float y0 = MathF.Max(canvas.YMin, 0), y1 = MathF.Min(canvas.YMax, CanvasHeight);
        int px0 = (int)MathF.Round(OffsetX + x0 * Scale);
        int px1 = (int)MathF.Round(OffsetX + x1 * Scale);
        int py0 = (int)MathF.Round(OffsetY + (CanvasHeight - y1) * Scale);
        int py1 = (int)MathF.Round(OffsetY + (CanvasHeight - y0) * Scale);
        return (px0, py0, Math.Max(0, px1 - px0), Math.Max(0, py1 - py0));
    }
}

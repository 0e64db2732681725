namespace Tenby.Engine;

/// <summary>The drawing area in pixels (the letterboxed canvas inside the window) and its safe area.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1080;
    public int Height { get; set; } = 1920;
    public Rect SafeArea { get; set; } = new(0, 0, 1080, 1920);
}

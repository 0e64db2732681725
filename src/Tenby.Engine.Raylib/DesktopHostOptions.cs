namespace Tenby.Engine.Raylib;

/// <summary>How the desktop host opens its window and how long it runs.</summary>
public sealed class DesktopHostOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public int WindowWidth { get; set; } = DefaultWidth;
    public int WindowHeight { get; set; } = DefaultHeight;
    public string Title { get; set; } = "Tenby";
    /// <summary>Run this many frames and stop; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; set; }
    /// <summary>With <see cref="Frames"/>: a PNG of the window after the last frame is written here.</summary>
    public string? ScreenshotPath { get; set; }
    /// <summary>With <see cref="ScreenshotPath"/>: the last frame drawn again whole and saved here as well (the
    /// window keeps its picture and draws only what changed; this shows what a full drawing gives).</summary>
    public string? RedrawnScreenshotPath { get; set; }
    /// <summary>Keep the picture in a texture copied to the window at every present, as on GL stacks that cannot show
    /// a part of the window, even where the window's own buffer could keep it.</summary>
    public bool PictureInTexture { get; set; }
    /// <summary>Folder for the saved data instead of the user's data folder.</summary>
    public string? DataDir { get; set; }
    /// <summary>Keep saved data in memory only and leave the data folder alone (a preview that must not touch saves).</summary>
    public bool KeepNothing { get; set; }
    /// <summary>Called after each drawn frame with the world and the number of frames so far. Must not allocate if it runs every frame.</summary>
    public Action<World, int>? AfterFrame { get; set; }
    /// <summary>Called after each frame with the seconds it took to update, draw and present, without the wait for the next one.</summary>
    public Action<double>? FrameWork { get; set; }
}

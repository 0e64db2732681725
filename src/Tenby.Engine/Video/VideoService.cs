namespace Tenby.Engine;

/// <summary>What the world's video players share: the decoding program, and whether its absence was reported.</summary>
public sealed class VideoService
{
    private bool _missingReported;

    /// <summary>The ffmpeg program, by name (looked up on the PATH) or by path.</summary>
    public string FfmpegPath { get; set; } = "ffmpeg";

    /// <summary>True once a player found that the program cannot be started.</summary>
    public bool FfmpegMissing { get; private set; }

    internal void ReportMissing(string why)
    {
        FfmpegMissing = true;
        if (_missingReported) return;
        _missingReported = true;
        Log.Warning($"video: {FfmpegPath} cannot be started ({why}); videos are not shown");
    }
}

namespace Tenby.Engine;

/// <summary>
/// Streams a video address into a texture of a fixed size, without sound, through the world's ffmpeg program.
/// Preparing reads the first frame; playing shows the following ones at their rate and starts again at the end
/// while looping. When ffmpeg cannot be started the player is never prepared and the world logs that once.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    private VideoDecoder? _decoder;
    private int _seen;
    private bool _wantPlaying;
    private string? _url;

    /// <summary>The http or https address to stream; changing it stops what runs.</summary>
    public string? Url
    {
        get => _url;
        set
        {
            if (_url == value) return;
            Stop();
            _url = value;
        }
    }

    /// <summary>The size of the output texture; the picture is scaled into it keeping its shape.</summary>
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public bool IsLooping { get; set; } = true;

    /// <summary>The output; made when preparing starts, filled from the first frame on.</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>The first frame has arrived.</summary>
    public bool IsPrepared { get; private set; }

    /// <summary>Playback was asked for and not paused or stopped since.</summary>
    public bool IsPlaying => _wantPlaying && !HasFailed;

    /// <summary>The address could not be streamed, or ffmpeg could not be started.</summary>
    public bool HasFailed { get; private set; }

    /// <summary>Frames put into the texture so far.</summary>
    public int FramesShown { get; private set; }

    /// <summary>Starts reading the stream up to its first frame.</summary>
    public void Prepare()
    {
        if (_decoder != null || HasFailed) return;
        var video = World.Video;
        if (!UrlPolicy.IsWebAddress(_url))
        {
            HasFailed = true;
            Log.Warning($"video: not an http or https address: {UrlPolicy.Describe(_url)}");
            return;
        }
        if (video.FfmpegMissing)
        {
            HasFailed = true;
            return;
        }
        if (Texture == null || Texture.Width != Width || Texture.Height != Height)
            Texture = new Texture2D("video", Width, Height) { Smooth = true };
        _seen = 0;
        _decoder = new VideoDecoder(video.FfmpegPath, _url!, Width, Height, IsLooping);
        _decoder.SetPlaying(_wantPlaying && IsActiveAndEnabled);
    }

    public void Play()
    {
        _wantPlaying = true;
        Prepare();
        _decoder?.SetPlaying(IsActiveAndEnabled);
    }

    public void Pause()
    {
        _wantPlaying = false;
        _decoder?.SetPlaying(false);
    }

    /// <summary>Ends the stream; a later <see cref="Prepare"/> starts it from the beginning.</summary>
    public void Stop()
    {
        _wantPlaying = false;
        _decoder?.Dispose();
        _decoder = null;
        IsPrepared = false;
        HasFailed = false;
    }

    protected internal override void Update()
    {
        var decoder = _decoder;
        if (decoder == null) return;
        if (decoder.State != VideoDecoder.Outcome.Running)
        {
            if (decoder.State == VideoDecoder.Outcome.Missing) World.Video.ReportMissing(decoder.Failure ?? "not found");
            else Log.Warning($"video: the stream could not be read: {decoder.Failure}");
            decoder.Dispose();
            _decoder = null;
            _wantPlaying = false;
            HasFailed = true;
            return;
        }
        if (Texture == null || !decoder.CopyNewest(Texture.Pixels, ref _seen)) return;
        Texture.Apply();
        FramesShown++;
        IsPrepared = true;
    }

    protected internal override void OnEnable() => _decoder?.SetPlaying(_wantPlaying);

    protected internal override void OnDisable() => _decoder?.SetPlaying(false);

    protected internal override void OnDestroy() => Stop();
}

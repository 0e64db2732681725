using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tenby.Engine;

/// <summary>
/// Reads a stream through the ffmpeg program on a worker thread as raw frames of one fixed size, at a fixed
/// rate, and keeps the newest frame for the main thread. It starts the stream again at its end while looping.
/// Nothing here touches the scene.
/// </summary>
internal sealed class VideoDecoder : IDisposable
{
    public const int FramesPerSecond = 30;
    private static readonly TimeSpan FrameTime = TimeSpan.FromSeconds(1.0 / FramesPerSecond);

    public enum Outcome { Running, Missing, Failed }

    private readonly string _program;
    private readonly string _url;
    private readonly int _width, _height;
    private readonly bool _loop;
    private readonly object _gate = new();
    private readonly ManualResetEventSlim _playing = new(false);
    private readonly Thread _thread;
    private uint[] _filling, _ready;
    private int _readyCount;
    private volatile bool _stopped;
    private Process? _process;

    /// <summary>Running until the program is missing or the stream could not be read at all.</summary>
    public volatile Outcome State = Outcome.Running;
    public string? Failure { get; private set; }

    public VideoDecoder(string program, string url, int width, int height, bool loop)
    {
        _program = program;
        _url = url;
        _width = width;
        _height = height;
        _loop = loop;
        _filling = new uint[width * height];
        _ready = new uint[width * height];
        _thread = new Thread(Run) { IsBackground = true, Name = "video" };
        _thread.Start();
    }

    /// <summary>Frames read so far.</summary>
    public int FrameCount => Volatile.Read(ref _readyCount);

    /// <summary>Whether frames after the first are read; while paused the worker waits and ffmpeg waits on the pipe.</summary>
    public void SetPlaying(bool playing)
    {
        if (playing) _playing.Set();
        else _playing.Reset();
    }

    /// <summary>Copies the newest frame into the pixels, rows bottom first; false when it was copied before.</summary>
    public bool CopyNewest(uint[] pixels, ref int seen)
    {
        lock (_gate)
        {
            if (_readyCount == seen) return false;
            seen = _readyCount;
            Array.Copy(_ready, pixels, _ready.Length);
            return true;
        }
    }

    private void Run()
    {
        var pace = new Stopwatch();
        long shown = 0;
        while (!_stopped)
        {
            int frames = ReadStream(pace, ref shown);
            if (_stopped || State != Outcome.Running) return;
            if (frames == 0)
            {
                State = Outcome.Failed;
                return;
            }
            if (!_loop) return;
        }
    }

    /// <summary>Runs ffmpeg once over the stream; returns how many frames it gave.</summary>
    private int ReadStream(Stopwatch pace, ref long shown)
    {
        var start = new ProcessStartInfo(_program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        foreach (var a in Arguments()) start.ArgumentList.Add(a);

        Process process;
        try
        {
            process = Process.Start(start) ?? throw new Win32Exception("no process");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Failure = e.Message;
            State = Outcome.Missing;
            return 0;
        }

        string? lastError = null;
        process.ErrorDataReceived += (_, e) => { if (!string.IsNullOrWhiteSpace(e.Data)) lastError = e.Data; };
        process.BeginErrorReadLine();
        lock (_gate) _process = process;
        if (_stopped) Kill(process);

        int frames = 0;
        try
        {
            var output = process.StandardOutput.BaseStream;
            while (!_stopped)
            {
                // the first frame is read at once (that prepares the player); the rest only while playing
                if (frames > 0 || FrameCount > 0)
                {
                    if (!_playing.IsSet)
                    {
                        pace.Stop();
                        _playing.Wait();
                    }
                    if (!pace.IsRunning) pace.Start();
                }
                if (_stopped || !ReadFrame(output)) break;
                frames++;
                lock (_gate)
                {
                    (_filling, _ready) = (_ready, _filling);
                    _readyCount++;
                }
                if (!pace.IsRunning) continue;
                // keep to the frame rate in playing time; after a long stall start counting again
                shown++;
                var due = FrameTime * shown - pace.Elapsed;
                if (due > TimeSpan.Zero) Thread.Sleep(due);
                else if (due < -FrameTime * 5) { pace.Restart(); shown = 0; }
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException) { }
        finally
        {
            Kill(process);
            try { process.WaitForExit(1000); } catch (InvalidOperationException) { }
            lock (_gate) _process = null;
            process.Dispose();
        }
        if (frames == 0 && !_stopped) Failure = lastError ?? "the stream gave no picture";
        return frames;
    }

    private bool ReadFrame(Stream output)
    {
        var bytes = MemoryMarshal.AsBytes(_filling.AsSpan());
        int got = 0;
        while (got < bytes.Length)
        {
            int n = output.Read(bytes[got..]);
            if (n <= 0) return false;
            got += n;
        }
        return true;
    }

    // Only network protocols, so a playlist cannot reach local files; a loop replays ffmpeg's own cache of the
    // stream instead of fetching it again; no sound; frames scaled into the fixed size (letterboxed), turned upside
    // down to rows bottom first, in the byte order of the textures' words.
    private List<string> Arguments()
    {
        string byteOrder = BitConverter.IsLittleEndian ? "abgr" : "rgba";
        var args = new List<string>
        {
            "-nostdin", "-hide_banner", "-loglevel", "error",
            "-protocol_whitelist", "cache,http,https,tcp,tls",
            "-rw_timeout", "10000000",
        };
        if (_loop) args.AddRange(["-stream_loop", "-1"]);
        args.AddRange(
        [
            "-i", _loop ? "cache:" + _url : _url,
            "-an", "-sn", "-dn",
            "-vf", $"scale={_width}:{_height}:force_original_aspect_ratio=decrease,pad={_width}:{_height}:(ow-iw)/2:(oh-ih)/2,fps={FramesPerSecond},vflip",
            "-pix_fmt", byteOrder, "-f", "rawvideo", "pipe:1",
        ]);
        return args;
    }

    private static void Kill(Process process)
    {
        try { if (!process.HasExited) process.Kill(entireProcessTree: true); }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception or NotSupportedException) { }
    }

    /// <summary>Stops the worker and its program; does not wait for them.</summary>
    public void Dispose()
    {
        _stopped = true;
        _playing.Set();
        Process? process;
        lock (_gate) process = _process;
        if (process != null) Kill(process);
    }
}

/*
 * Runs ffmpeg to write a clip to a uniquely named temporary file, then returns its bytes and
 * deletes the file.
 */
using System.Diagnostics;

namespace Tenby.Engine.Tests.Hosting;

/// <summary>A short mp4 clip of ffmpeg's moving test picture, made when a test asks for it.</summary>
internal static class TestClip
{
    /// <summary>
    /// At 30 frames a second the default half second holds 15 frames. The seconds are written with
    /// the invariant culture, since a decimal comma would not be read as a number.
    /// </summary>
    public static byte[] Make(double seconds = 0.5, int width = 160, int height = 120)
    {
        var path = Path.Combine(Path.GetTempPath(), $"tenby-clip-{Guid.NewGuid():N}.mp4");
        using var make = Process.Start(new ProcessStartInfo("ffmpeg")
        {
            ArgumentList =
            {
                "-nostdin", "-loglevel", "error", "-f", "lavfi", "-i", $"testsrc=size={width}x{height}:rate=30",
                "-t", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "-c:v", "mpeg4", "-movflags", "+faststart", "-y", path,
            },
            RedirectStandardError = true,
        })!;
        make.WaitForExit();
        Assert.True(make.ExitCode == 0, "ffmpeg could not make the test clip: " + make.StandardError.ReadToEnd());
        try { return File.ReadAllBytes(path); }
        finally { File.Delete(path); }
    }
}

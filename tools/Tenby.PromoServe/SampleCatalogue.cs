/*
 * Builds the catalogue by looping over the buckets and, within each, over the apps. Each bucket
 * gets a promotion list under app_list and one folder per kind and app under res. Folder creates
 * such a directory, runs a callback that fills it through Png, Text or Clip, then adds the link
 * file. Files already there under the same names are overwritten, and others are left alone.
 */
using System.Diagnostics;
using StbImageWriteSharp;

namespace Tenby.PromoServe;

/// <summary>
/// Writes a small catalogue for trying the promotions: three made-up apps with every kind of file, in the
/// folder layout of the store, for every language's bucket.
/// </summary>
public static class SampleCatalogue
{
    private static readonly string[] Buckets =
        { "new-nuvcrosspromotion-us", "new-nuvcrosspromotion-kr", "new-nuvcrosspromotion-jp", "new-nuvcrosspromotion-cn" };

    /// <summary>
    /// The names serve both as list entries and as folder names, so they must be valid in a path.
    /// Colours are 0xRRGGBBAA, as Pictures expects.
    /// </summary>
    private static readonly (string Name, uint Colour)[] Apps =
    {
        ("Stackfall", 0xFF6B6BFF), ("Tiny Tides", 0x4DABF7FF), ("Hexbloom", 0x69DB7CFF),
    };

    /// <summary>Writes the sample; returns false when no video could be made (ffmpeg missing), the rest is written anyway.</summary>
    public static bool Write(string folder, string gameName = "Tenby")
    {
        bool video = true;
        // Maps a clip size to the first file made at that size, which later calls copy. With two
        // sizes in use, ffmpeg succeeds twice and the other clips are copies.
        var clips = new Dictionary<(int, int), string>();
        // each clip is made once and copied where it is needed
        bool Clip(string path, int width, int height)
        {
            if (clips.TryGetValue((width, height), out var made))
            {
                File.Copy(made, path, overwrite: true);
                return true;
            }
            // A failure is not remembered, so the next call for that size runs ffmpeg again.
            if (!MakeClip(path, width, height)) return false;
            clips[(width, height)] = path;
            return true;
        }

        foreach (var bucket in Buckets)
        {
            var root = Path.Combine(folder, bucket);
            // Lines with a leading dash open a section, and the names below belong to it. The
            // game's own name closes the last section.
            Text(Path.Combine(root, "app_list", gameName, "promote_list.txt"),
                $"-inter\n{Apps[0].Name}\n-video\n{Apps[1].Name}\n-banner\n{Apps[2].Name}\n-banner_video\n{Apps[1].Name}\n" +
                $"-banner_icon\n{Apps[0].Name}\n{Apps[1].Name}\n{Apps[2].Name}\n{gameName}");
            foreach (var (name, colour) in Apps)
            {
                Folder(root, "inter", name, dir =>
                {
                    Png(Path.Combine(dir, "content.png"), Pictures.Poster(1080, 1920, colour));
                    Png(Path.Combine(dir, "btn_play.png"), Pictures.PlayButton(400, 160));
                });
                Folder(root, "video", name, dir =>
                {
                    Png(Path.Combine(dir, "btn_play.png"), Pictures.PlayButton(400, 160));
                    // The &= operator does not short-circuit, so Clip still runs after an earlier
                    // failure, and one failure is enough to make the result false.
                    video &= Clip(Path.Combine(dir, "content.mp4"), 540, 960);
                });
                Folder(root, "banner", name, dir =>
                {
                    Png(Path.Combine(dir, "app_icon.png"), Pictures.Icon(150, colour));
                    Png(Path.Combine(dir, "banner_bg.png"), Pictures.Banner(960, 200, colour));
                });
                Folder(root, "banner_video", name, dir => video &= Clip(Path.Combine(dir, "content.mp4"), 640, 360));
                Folder(root, "banner_icon", name, dir =>
                {
                    Png(Path.Combine(dir, "app_icon.png"), Pictures.Icon(170, colour));
                    Text(Path.Combine(dir, "app_name.txt"), name);
                });
            }
        }
        return video;
    }

    private static void Folder(string root, string kind, string app, Action<string> fill)
    {
        var dir = Path.Combine(root, "res", kind, app);
        // Must come before fill, because Png and MakeClip do not create directories.
        Directory.CreateDirectory(dir);
        fill(dir);
        // "Tiny Tides" becomes "tiny-tides", which keeps spaces out of the link.
        var slug = app.ToLowerInvariant().Replace(' ', '-');
        // Two lines, the android link first and the ios link second.
        Text(Path.Combine(dir, "app_link.txt"), $"https://example.com/android/{slug}\nhttps://example.com/ios/{slug}");
    }

    private static void Text(string path, string text)
    {
        // Needed for the promotion list, whose directory is not made by Folder.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// The pixels must be width * height * 4 bytes in RGBA order from the top row, as Paint lays
    /// them out.
    /// </summary>
    private static void Png(string path, (int W, int H, byte[] Rgba) picture)
    {
        using var file = File.Create(path);
        new ImageWriter().WritePng(picture.Rgba, picture.W, picture.H, ColorComponents.RedGreenBlueAlpha, file);
    }

    // ffmpeg's test pattern, without sound, so a designer sees a moving picture
    private static bool MakeClip(string path, int width, int height)
    {
        try
        {
            // ArgumentList passes each entry as one argument, so a path containing "Tiny Tides"
            // needs no quoting. The -y and -nostdin options keep ffmpeg from stopping to ask
            // before it overwrites a file.
            var make = Process.Start(new ProcessStartInfo("ffmpeg")
            {
                ArgumentList =
                {
                    "-nostdin", "-loglevel", "error", "-y", "-f", "lavfi", "-i", $"testsrc2=size={width}x{height}:rate=30",
                    "-t", "4", "-c:v", "mpeg4", "-q:v", "5", "-movflags", "+faststart", path,
                },
                RedirectStandardError = true,
            });
            if (make == null) return false;
            make.WaitForExit();
            return make.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the ffmpeg program cannot be started, so a missing
            // install becomes a plain false and the pictures and texts are still written.
            return false;
        }
    }
}

/*
 * Loads a picture through raylib and copies its pixels into a managed array, so the native image
 * can be freed before Load returns. Tests then read single pixels through the indexer or count
 * colours over the whole picture. A missing or unreadable file fails the calling test with its
 * path.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tenby.Desktop.Tests;

/// <summary>A PNG read into memory for checks, through raylib's image loader.</summary>
public sealed class Png
{
    private readonly Color[] _pixels;

    public int Width { get; }
    public int Height { get; }

    private Png(int w, int h, Color[] pixels) { Width = w; Height = h; _pixels = pixels; }

    public static unsafe Png Load(string path)
    {
        Assert.True(File.Exists(path), $"no picture at {path}");
        var image = RL.LoadImage(path);
        Assert.True(image.Width > 0 && image.Height > 0, $"not a readable picture: {path}");
        var pixels = new Color[image.Width * image.Height];
        var colors = RL.LoadImageColors(image);
        for (int i = 0; i < pixels.Length; i++) pixels[i] = colors[i];
        RL.UnloadImageColors(colors);
        var png = new Png(image.Width, image.Height, pixels);
        RL.UnloadImage(image);
        return png;
    }

    /// <summary>The pixel at x from the left, y from the top.</summary>
    public Color this[int x, int y] => _pixels[x + y * Width];

    public int DistinctColours()
    {
        var set = new HashSet<uint>();
        // The four bytes form one key, so two pixels that differ in alpha alone count as two
        // colours.
        foreach (var c in _pixels) set.Add((uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A));
        return set.Count;
    }

    public static string Describe(Color c) => $"({c.R}, {c.G}, {c.B})";
}

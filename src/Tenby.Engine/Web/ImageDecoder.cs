using System.Buffers.Binary;
using StbImageSharp;

namespace Tenby.Engine;

/// <summary>The largest picture that is decoded: its width and height each, and its pixels in all.</summary>
public readonly record struct ImageLimits(int MaxSide, long MaxPixels)
{
    public static ImageLimits Default => new(4096, 4096L * 2048);
}

/// <summary>The outcome of decoding: a texture, or why there is none.</summary>
public readonly record struct DecodedImage(Texture2D? Image, string? Error);

/// <summary>
/// Decodes PNG and JPEG files into textures. The size is read from the header first, so a file that claims an
/// enormous picture is refused before anything is allocated for it.
/// </summary>
public static class ImageDecoder
{
    public static DecodedImage Decode(byte[] bytes, ImageLimits limits, string name = "image")
    {
        if (!IsPng(bytes) && !IsJpeg(bytes)) return new(null, "not a PNG or JPEG image");
        try
        {
            if (ReadSize(bytes) is not var (width, height)) return new(null, "not a readable image");
            if (width <= 0 || height <= 0) return new(null, "the image has no pixels");
            if (width > limits.MaxSide || height > limits.MaxSide || width * height > limits.MaxPixels)
                return new(null, $"the image is too large ({width} x {height})");

            var decoded = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (decoded.Width != width || decoded.Height != height
                || decoded.Data.Length < decoded.Width * decoded.Height * 4)
                return new(null, "not a readable image");
            return new(ToTexture(decoded, name), null);
        }
        catch (Exception)
        {
            // the decoder reports a broken file by throwing, of many kinds (a damaged one can even seek off its
            // buffer); a file it cannot read is simply no picture
            return new(null, "not a readable image");
        }
    }

    /// <summary>The size the header claims: a PNG's from its first chunk, a JPEG's from its frame header.</summary>
    private static (long Width, long Height)? ReadSize(byte[] bytes)
    {
        if (IsPng(bytes))
        {
            if (bytes.Length < 24 || bytes[12] != 'I' || bytes[13] != 'H' || bytes[14] != 'D' || bytes[15] != 'R') return null;
            return (BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(20)));
        }
        return JpegSize(bytes);
    }

    /// <summary>
    /// Walks a JPEG's marker segments and returns the size of its frame, or null when a segment runs past the end
    /// of the file or no frame comes before the picture data. The decoder loops for ever on segments that run past
    /// the end, so such files never reach it.
    /// </summary>
    private static (long Width, long Height)? JpegSize(byte[] b)
    {
        (long, long)? size = null;
        int p = 2;
        while (p + 1 < b.Length)
        {
            if (b[p] != 0xFF) return null;
            byte marker = b[p + 1];
            if (marker == 0xFF) { p++; continue; }
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7)) { p += 2; continue; }
            if (marker is 0xD8 or 0xD9) return null;
            if (p + 3 >= b.Length) return null;
            int length = b[p + 2] << 8 | b[p + 3];
            if (length < 2 || p + 2 + length > b.Length) return null;
            bool frame = marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC);
            if (frame)
            {
                if (length < 8) return null;
                size = (b[p + 7] << 8 | b[p + 8], b[p + 5] << 8 | b[p + 6]);
            }
            p += 2 + length;
            if (marker == 0xDA)
            {
                if (size == null) return null;
                // picture data up to the next marker; a later scan brings segments of its own
                while (p + 1 < b.Length && !(b[p] == 0xFF && b[p + 1] != 0x00 && b[p + 1] is not (>= 0xD0 and <= 0xD7))) p++;
                if (p + 1 >= b.Length || b[p + 1] == 0xD9) return size;
            }
        }
        return null;
    }

    private static Texture2D ToTexture(ImageResult image, string name)
    {
        var texture = new Texture2D(name, image.Width, image.Height) { Smooth = true };
        var data = image.Data;
        var pixels = texture.Pixels;
        int w = image.Width, h = image.Height;
        // files list rows from the top; textures keep them from the bottom
        for (int y = 0; y < h; y++)
        {
            int src = (h - 1 - y) * w * 4;
            int dst = y * w;
            for (int x = 0; x < w; x++, src += 4)
                pixels[dst + x] = (uint)data[src] << 24 | (uint)data[src + 1] << 16 | (uint)data[src + 2] << 8 | data[src + 3];
        }
        texture.Apply();
        return texture;
    }

    private static bool IsPng(byte[] b) =>
        b.Length >= 8 && b[0] == 0x89 && b[1] == (byte)'P' && b[2] == (byte)'N' && b[3] == (byte)'G';

    private static bool IsJpeg(byte[] b) => b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF;
}

/*
 * Encodes a texture as an 8-bit RGBA PNG without an image library, and composes textures into one
 * sheet that can be passed to the same encoder. Writing emits the signature, then the header, the
 * compressed pixels and the end marker as length-prefixed chunks, each closed by a checksum.
 * Textures keep their bottom row first, while PNG files and the reading order of a sheet start at
 * the top, so both public methods flip the vertical order. No state is kept between calls.
 */
using System.IO.Compression;
using Tenby.Engine;

namespace Tenby.Game.Tests.Characters;

/// <summary>Writes RGBA textures as PNG files (for looking at the art) and lays textures out on a sheet.</summary>
public static class PngFile
{
    public static void Write(string path, Texture2D tex)
    {
        using var fs = File.Create(path);
        fs.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        BigEndian(header, 0, (uint)tex.Width);
        BigEndian(header, 4, (uint)tex.Height);
        header[8] = 8; // bit depth
        header[9] = 6; // RGBA
        Chunk(fs, "IHDR", header);
        using var raw = new MemoryStream();
        // Disposing the compressor before raw is read flushes its last block and checksum; read
        // earlier, the IDAT data would be cut short.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            // One byte more than the pixels need: each PNG row starts with a filter type, and 0
            // means unfiltered.
            var row = new byte[1 + tex.Width * 4];
            // PNG rows run top down; texture rows bottom up
            for (int y = tex.Height - 1; y >= 0; y--)
            {
                row[0] = 0;
                for (int x = 0; x < tex.Width; x++)
                {
                    uint p = tex.Pixels[x + y * tex.Width];
                    row[1 + x * 4] = (byte)(p >> 24);
                    row[2 + x * 4] = (byte)(p >> 16);
                    row[3 + x * 4] = (byte)(p >> 8);
                    row[4 + x * 4] = (byte)p;
                }
                z.Write(row);
            }
        }
        Chunk(fs, "IDAT", raw.ToArray());
        Chunk(fs, "IEND", Array.Empty<byte>());
    }

    /// <summary>Textures in a grid of cells on a background, each scaled by the given factor (box filter when shrinking).</summary>
    public static Texture2D Sheet(IReadOnlyList<Texture2D> items, int columns, int cell, Color background)
    {
        // Rounds up so a partly filled last row still gets space: 7 items in 3 columns give (7 +
        // 2) / 3 = 3 rows.
        int rows = (items.Count + columns - 1) / columns;
        var sheet = new Texture2D("sheet", columns * cell, rows * cell);
        uint bg = background.ToRgba32();
        Array.Fill(sheet.Pixels, bg);
        for (int i = 0; i < items.Count; i++)
        {
            // Item 0 goes to the top left; with 3 rows its cy is 2 * cell, since y grows upwards.
            int cx = (i % columns) * cell, cy = (rows - 1 - i / columns) * cell;
            var t = items[i];
            // Source pixels per cell pixel, taken from the width for both axes: a 128 wide texture
            // in a cell of 32 averages blocks of 4 by 4.
            float step = (float)t.Width / cell;
            for (int y = 0; y < cell; y++)
                for (int x = 0; x < cell; x++)
                {
                    float r = 0, g = 0, b = 0, a = 0;
                    int n = 0;
                    // When enlarging, the source span can be empty (step 0.5, y 0 gives 0 to 0),
                    // so the extra conditions force one sample and the break stops after it.
                    for (int sy = (int)(y * step); sy < (int)((y + 1) * step) || n == 0; sy++)
                        for (int sx = (int)(x * step); sx < (int)((x + 1) * step) || sx == (int)(x * step); sx++)
                        {
                            var c = t.GetPixel(Math.Min(sx, t.Width - 1), Math.Min(sy, t.Height - 1));
                            // Colours are weighted by alpha, so transparent pixels do not tint the
                            // average; dividing by a below undoes the weight.
                            r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A;
                            n++;
                            if ((int)((y + 1) * step) <= sy) break;
                        }
                    float alpha = a / n;
                    var over = alpha > 0 ? new Color(r / a, g / a, b / a, 1) : background;
                    var d = Color.Lerp(background, over, alpha);
                    sheet.SetPixel(cx + x, cy + y, d);
                }
        }
        return sheet;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BigEndian(len, 0, (uint)data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data but not the length. The running value passes from one
        // call to the next and is inverted only at the end.
        uint crc = Crc(typeBytes, 0xFFFFFFFF);
        crc = Crc(data, crc) ^ 0xFFFFFFFF;
        var c = new byte[4];
        BigEndian(c, 0, crc);
        s.Write(c);
    }

    private static uint Crc(byte[] data, uint crc)
    {
        foreach (var b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }

    private static void BigEndian(byte[] buf, int at, uint v)
    {
        buf[at] = (byte)(v >> 24);
        buf[at + 1] = (byte)(v >> 16);
        buf[at + 2] = (byte)(v >> 8);
        buf[at + 3] = (byte)v;
    }
}

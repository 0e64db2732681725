/*
 * Builds PNG files by hand: the signature, then the IHDR, IDAT and IEND chunks, each with its
 * length and checksum. Encode fills the body from a colour function, while Claiming pairs any
 * width and height with a small body, so a decoder's size checks can be tested without a large
 * picture.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Tenby.Engine.Tests.Hosting;

/// <summary>Writes small PNG files for tests, and ones whose header claims any size.</summary>
internal static class TestPng
{
    /// <summary>An RGBA picture; <paramref name="colour"/> gives 0xRRGGBBAA for x from the left, y from the top.</summary>
    public static byte[] Encode(int width, int height, Func<int, int, uint> colour)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Each PNG row starts with a filter byte; 0 means the pixel bytes are stored as they
            // are.
            raw.WriteByte(0);
            for (int x = 0; x < width; x++)
            {
                var c = colour(x, y);
                raw.WriteByte((byte)(c >> 24));
                raw.WriteByte((byte)(c >> 16));
                raw.WriteByte((byte)(c >> 8));
                raw.WriteByte((byte)c);
            }
        }
        var packed = new MemoryStream();
        // The compressor must be disposed before the bytes are read, as that writes its last
        // block; leaveOpen keeps the target stream usable.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(z);
        return File(width, height, packed.ToArray());
    }

    /// <summary>A well-formed file whose header claims the size, with a tiny compressed body.</summary>
    public static byte[] Claiming(int width, int height)
    {
        var packed = new MemoryStream();
        // The 1024 zero bytes bear no relation to the claimed size.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(new byte[1024]);
        return File(width, height, packed.ToArray());
    }

    private static byte[] File(int width, int height, byte[] data)
    {
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // Width is at 0, height at 4, both big-endian. The last three bytes stay 0: standard
        // compression, standard filtering, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", data);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        // The checksum covers the type and the data but not the length, while the length counts
        // the data alone. IEND therefore has length 0 and a checksum over its four letters.
        var typeAndData = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(typeAndData);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typeAndData));
        png.Write(word);
    }

    private static uint Crc(byte[] bytes)
    {
        // The CRC-32 that PNG uses, worked bit by bit from the lowest bit, with the value inverted
        // at the start and end. For "IEND" without data it gives 0xAE426082.
        uint crc = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}

/*
 * Feeds PNG and JPEG bytes to ImageDecoder.Decode, which gives either a texture or an error text.
 * Good pictures come from TestPng and ffmpeg, and are checked for size, colour and row order.
 * Broken or oversized ones must be refused with a reason, and thousands of damaged copies must
 * neither throw nor hang.
 */
namespace Tenby.Engine.Tests.Hosting;

public class ImageDecoderTests
{
    /// <summary>
    /// Sides may be up to 1024 and the picture up to 524,288 pixels. The two caps work apart: 1025
    /// x 1 breaks the first, while 1000 x 1000 passes it and breaks the second.
    /// </summary>
    private static readonly ImageLimits Limits = new(1024, 1024 * 512);

    [Fact]
    public void A_png_becomes_a_texture_with_its_rows_bottom_first()
    {
        // red on the top row, blue below it
        var png = TestPng.Encode(3, 2, (_, y) => y == 0 ? 0xFF0000FFu : 0x0000FF80u);

        var decoded = ImageDecoder.Decode(png, Limits);

        var image = Assert.IsType<Texture2D>(decoded.Image);
        Assert.Equal((3, 2), (image.Width, image.Height));
        // Pixels are indexed x + y * width with y = 0 at the bottom, so the file's red top row
        // starts at index 3.
        Assert.Equal(0xFF0000FFu, image.Pixels[0 + 1 * 3]);
        Assert.Equal(0x0000FF80u, image.Pixels[2 + 0 * 3]);
        Assert.True(image.Smooth);
    }

    /// <summary>A 32 x 32 JPEG made by ffmpeg: red over blue.</summary>
    private static byte[] Jpeg()
    {
        // The random name keeps runs at the same time from writing to one file.
        var path = Path.Combine(Path.GetTempPath(), $"tenby-{Guid.NewGuid():N}.jpg");
        using (var make = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("ffmpeg")
               {
                   ArgumentList =
                   {
                       "-nostdin", "-loglevel", "error", "-f", "lavfi", "-i", "color=red:size=32x16", "-f", "lavfi", "-i",
                       "color=blue:size=32x16", "-filter_complex", "vstack", "-frames:v", "1", "-y", path,
                   },
               })!)
            make.WaitForExit();
        try { return File.ReadAllBytes(path); }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_jpeg_becomes_a_texture_too()
    {
        var bytes = Jpeg();

        var image = Assert.IsType<Texture2D>(ImageDecoder.Decode(bytes, Limits).Image);

        Assert.Equal((32, 32), (image.Width, image.Height));
        // y counts from the bottom, so 28 lies in the red half and 3 in the blue one, both well
        // away from the border at 16. JPEG is lossy, so the colours are tested against bounds
        // rather than exact values.
        var top = image.GetPixel(16, 28);
        var bottom = image.GetPixel(16, 3);
        Assert.True(top.R > 0.8f && top.B < 0.2f, $"top is {top}");
        Assert.True(bottom.B > 0.8f && bottom.R < 0.2f, $"bottom is {bottom}");
    }

    public static TheoryData<string, byte[], string> Bad => new()
    {
        { "truncated", TestPng.Encode(64, 64, (x, y) => (uint)(x * 977 + y * 131) << 8 | 0xFF)[..300], "not a readable image" },
        { "claims 100000 x 100000", TestPng.Claiming(100_000, 100_000), "too large" },
        { "wider than the side cap", TestPng.Claiming(1025, 1), "too large" },
        { "more pixels than the cap", TestPng.Claiming(1000, 1000), "too large" },
        { "no pixels", TestPng.Claiming(0, 0), "no pixels" },
        { "text", "<html>404 not found</html>"u8.ToArray(), "not a PNG or JPEG" },
        { "empty", [], "not a PNG or JPEG" },
        { "png signature only", [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A], "not a readable image" },
    };

    [Theory]
    [MemberData(nameof(Bad))]
    public void Broken_and_oversized_files_are_refused_with_a_reason(string what, byte[] bytes, string reason)
    {
        var decoded = ImageDecoder.Decode(bytes, Limits);

        Assert.True(decoded.Image is null, what);
        Assert.Contains(reason, decoded.Error);
    }

    [Fact]
    public async Task Damaged_files_are_refused_without_throwing_or_hanging()
    {
        var png = TestPng.Encode(24, 16, (x, y) => (uint)(x * 2654435761u ^ y * 40503u) | 0xFF);
        var jpeg = Jpeg();
        // The fixed seed makes the same damage on each run, so a failing file number can be tried
        // again.
        var random = new Random(7);
        int refused = 0;
        for (int i = 0; i < 30000; i++)
        {
            // Cloned so that damage doesn't build up in the source pictures. Odd and even numbers
            // choose the format and multiples of 3 choose the cut, so both formats meet both kinds
            // of damage. Other files get 1 to 4 bytes overwritten.
            var bytes = (byte[])(i % 2 == 0 ? png : jpeg).Clone();
            // a few bytes changed past the signature, or the file cut short
            if (i % 3 == 0) bytes = bytes[..random.Next(8, bytes.Length)];
            else for (int k = 0; k < 1 + i % 4; k++) bytes[random.Next(8, bytes.Length)] = (byte)random.Next(256);

            // Decoding runs on another thread so that an endless loop shows as the 2 second delay
            // finishing first.
            var work = Task.Run(() => ImageDecoder.Decode(bytes, Limits));
            if (await Task.WhenAny(work, Task.Delay(2000)) != work)
                Assert.Fail($"decoding damaged file {i} does not end: {Convert.ToHexString(bytes)}");
            // Awaiting the finished task rethrows what Decode threw, which fails the test.
            var decoded = await work;

            // Exactly one of the two must be set: a picture without an error, or an error without
            // a picture.
            Assert.True(decoded.Image != null ^ decoded.Error != null);
            if (decoded.Image == null) refused++;
        }
        // Exactly 10,000 of the files are cut short, so passing this means some with overwritten
        // bytes were refused as well.
        Assert.True(refused > 10000, $"only {refused} refused");
    }
}

namespace Tenby.Engine.Tests.Hosting;

public class ImageDecoderTests
{
    private static readonly ImageLimits Limits = new(1024, 1024 * 512);

    [Fact]
    public void A_png_becomes_a_texture_with_its_rows_bottom_first()
    {
        // red on the top row, blue below it
        var png = TestPng.Encode(3, 2, (_, y) => y == 0 ? 0xFF0000FFu : 0x0000FF80u);

        var decoded = ImageDecoder.Decode(png, Limits);

        var image = Assert.IsType<Texture2D>(decoded.Image);
        Assert.Equal((3, 2), (image.Width, image.Height));
        Assert.Equal(0xFF0000FFu, image.Pixels[0 + 1 * 3]);
        Assert.Equal(0x0000FF80u, image.Pixels[2 + 0 * 3]);
        Assert.True(image.Smooth);
    }

    [Fact]
    public void A_jpeg_becomes_a_texture_too()
    {
        // red over blue, made by ffmpeg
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
        var bytes = File.ReadAllBytes(path);
        File.Delete(path);

        var image = Assert.IsType<Texture2D>(ImageDecoder.Decode(bytes, Limits).Image);

        Assert.Equal((32, 32), (image.Width, image.Height));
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
}

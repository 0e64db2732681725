using Tenby.Engine;
using Tenby.Engine.Raylib;

namespace Tenby.Desktop.Tests;

/// <summary>How the host builds the game while its window opens.</summary>
[Collection(DesktopCollection.Name)]
public sealed class HostStartTests(DesktopFixture fixture)
{
    // the game is built on a worker while the window opens; what it measures then is what the window draws
    [Fact]
    public void Text_measured_while_the_game_is_built_measures_as_it_does_in_the_window()
    {
        var font = new Font("Comfortaa", "Fonts/Comfortaa-Bold.ttf");
        const string Line = "Tenby: Wq 1,024!";
        float built = 0, shown = 0;
        int builtOn = 0, shownOn = 0;
        var options = new DesktopHostOptions
        {
            Title = "TenbyStartTest", Frames = 2, DataDir = fixture.NewTempDir("start"),
            AfterFrame = (world, frame) =>
            {
                if (frame != 2) return;
                shown = world.TextMeasurer.MeasureWidth(font, Line, 80);
                shownOn = Environment.CurrentManagedThreadId;
            },
        };

        InProcess.Run(options, world =>
        {
            built = world.TextMeasurer.MeasureWidth(font, Line, 80);
            builtOn = Environment.CurrentManagedThreadId;
            TestScene.Build(world);
        });

        Assert.True(shownOn != 0, "the frames were not reached");
        Assert.NotEqual(shownOn, builtOn);
        Assert.Equal(shown, built);
        // the font's own widths, not an estimate
        Assert.NotEqual(new EstimatingTextMeasurer().MeasureWidth(font, Line, 80), built);
        Assert.InRange(built, 200, 1000);
    }
}

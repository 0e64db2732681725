/*
 * Checks Easing.Evaluate by direct calls, without a host or frames: a theory takes the listed
 * curves through both ends and the middle, and a fact varies the overshoot of the back curves.
 */
namespace Tenby.Engine.Tests.Tweening;

public sealed class EasingTests
{
    /// <summary>
    /// The values follow from the curve formulas: OutQuad gives 1 - 0.5 * 0.5 = 0.75 and InExpo
    /// gives 2^-5 = 1/32.
    /// </summary>
    public static TheoryData<Ease, float> Midpoints => new()
    {
        { Ease.Linear, 0.5f },
        { Ease.InQuad, 0.25f },
        { Ease.OutQuad, 0.75f },
        { Ease.InOutQuad, 0.5f },
        { Ease.InSine, 1f - MathF.Sqrt(0.5f) },
        { Ease.OutSine, MathF.Sqrt(0.5f) },
        { Ease.InOutSine, 0.5f },
        { Ease.InCubic, 0.125f },
        { Ease.OutCubic, 0.875f },
        { Ease.InOutCubic, 0.5f },
        { Ease.InExpo, 1f / 32f },
        { Ease.OutExpo, 1f - 1f / 32f },
        { Ease.InOutExpo, 0.5f },
        { Ease.InBack, -0.0876975f },
        { Ease.OutBack, 1.0876975f },
        { Ease.InOutBack, 0.5f },
        { Ease.OutBounce, 0.765625f },
    };

    [Theory]
    [MemberData(nameof(Midpoints))]
    public void Every_curve_starts_at_zero_ends_at_one_and_passes_its_known_midpoint(Ease ease, float mid)
    {
        // The ends must match exactly, while the midpoint has five decimals of tolerance: a bare
        // 2^(10(t - 1)) would fail here, as it gives about 0.001 at 0.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(mid, Easing.Evaluate(ease, 0.5f), 5);
        // continuous at the ends: no jump on the first or last frame
        Assert.InRange(Easing.Evaluate(ease, 0.001f), -0.01f, 0.05f);
        Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.95f, 1.01f);
    }

    [Fact]
    public void Back_curves_follow_their_overshoot()
    {
        // With an overshoot of 0 the back curve reduces to the cubic one.
        Assert.Equal(Easing.Evaluate(Ease.OutCubic, 0.3f), Easing.Evaluate(Ease.OutBack, 0.3f, 0f), 5);
        float small = Easing.Evaluate(Ease.OutBack, 0.7f, 1f);
        float large = Easing.Evaluate(Ease.OutBack, 0.7f, 10f);
        Assert.True(large > small && small > 1f, $"{small} {large}");
        Assert.True(Easing.Evaluate(Ease.InOutBack, 0.2f, 1.3f) < 0f);
    }
}

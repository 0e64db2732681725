using Tenby.Engine;

namespace Tenby.Game.Tutorial;

/// <summary>The outline around a highlighted gap; it breathes softly so the eye finds it.</summary>
public sealed class GuideLine : Behaviour
{
    public const float PulseSeconds = 1.2f;
    public const float MinAlpha = 0.55f;

    // authored
    public Image? lineImage;

    private float _time;

    protected override void OnEnable() => _time = 0;

    // worked out per frame, so a breathing outline creates nothing
    protected override void Update()
    {
        if (lineImage == null || !lineImage.Enabled) return;
        _time = (_time + Time.DeltaTime) % PulseSeconds;
        float wave = 0.5f + 0.5f * MathF.Cos(_time / PulseSeconds * MathF.Tau);
        lineImage.Color = lineImage.Color.WithAlpha(MinAlpha + (1f - MinAlpha) * wave);
    }
}

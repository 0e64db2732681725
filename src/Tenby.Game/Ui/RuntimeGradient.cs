using Tenby.Engine;
using Tenby.Platform.Gradients;
using Tenby.Game.Base;

namespace Tenby.Game.Ui;

/// <summary>A raw image whose texture is generated from a gradient description.</summary>
public sealed class RuntimeGradient : NuvObject
{
    public GradientSource? source;
    public Texture2D? gradTexture;

    public override void PreInit()
    {
        var raw = GetComponent<RawImage>();
        if (raw == null || source == null) return;
        gradTexture = GradientTexture.Generate(source);
        raw.Texture = gradTexture;
    }
}

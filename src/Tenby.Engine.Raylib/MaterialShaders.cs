/*
 * Compiles two fragment shaders, one that shifts hue, saturation and lightness and one that turns
 * colours grey, and switches raylib to them by material name. The constructor builds both through
 * Load and records which succeeded; Begin consults those flags, so a failed shader is handled like
 * an unknown name. Drawing goes between a Begin that returned true and End. Construction, drawing
 * and Dispose all need the window's OpenGL context to be current.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tenby.Engine.Raylib;

/// <summary>The named shaders graphics can ask for. A shader that fails to build draws as plain.</summary>
internal sealed unsafe class MaterialShaders : IDisposable
{
    /// <summary>
    /// The inputs and first two uniforms carry the names raylib's default vertex shader and batch
    /// renderer use, so they are filled without code here. The blank last line ends the text with a
    /// newline, so appended source starts on its own line.
    /// </summary>
    private const string Header = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 materialVector;
        out vec4 finalColor;

        """;

    /// <summary>
    /// Hue is a fraction of a turn, so fract wraps it, while saturation and lightness clamp. Greys
    /// get hue 0, so raising saturation reddens them: 0.5 grey with +0.5 saturation gives p 0.25, q
    /// 0.75, hence (0.75, 0.25, 0.25).
    /// </summary>
    private const string HslSource = Header + """
        vec3 rgbToHsl(vec3 c)
        {
            float hi = max(max(c.r, c.g), c.b);
            float lo = min(min(c.r, c.g), c.b);
            float l = (hi + lo) * 0.5;
            float d = hi - lo;
            if (d < 1e-5) return vec3(0.0, 0.0, l);
            float s = l > 0.5 ? d / (2.0 - hi - lo) : d / (hi + lo);
            float h;
            if (hi == c.r) h = (c.g - c.b) / d + (c.g < c.b ? 6.0 : 0.0);
            else if (hi == c.g) h = (c.b - c.r) / d + 2.0;
            else h = (c.r - c.g) / d + 4.0;
            return vec3(h / 6.0, s, l);
        }

        float hueToChannel(float p, float q, float t)
        {
            t = fract(t);
            if (t < 1.0 / 6.0) return p + (q - p) * 6.0 * t;
            if (t < 0.5) return q;
            if (t < 2.0 / 3.0) return p + (q - p) * (2.0 / 3.0 - t) * 6.0;
            return p;
        }

        vec3 hslToRgb(vec3 c)
        {
            if (c.y < 1e-5) return vec3(c.z);
            float q = c.z < 0.5 ? c.z * (1.0 + c.y) : c.z + c.y - c.z * c.y;
            float p = 2.0 * c.z - q;
            return vec3(hueToChannel(p, q, c.x + 1.0 / 3.0), hueToChannel(p, q, c.x), hueToChannel(p, q, c.x - 1.0 / 3.0));
        }

        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 hsl = rgbToHsl(c.rgb);
            hsl.x = fract(hsl.x + materialVector.x);
            hsl.y = clamp(hsl.y + materialVector.y, 0.0, 1.0);
            hsl.z = clamp(hsl.z + materialVector.z, 0.0, 1.0);
            finalColor = vec4(hslToRgb(hsl), c.a);
        }
        """;

    /// <summary>
    /// The weights sum to 1, so white stays white; pure red becomes 0.299 grey. Alpha passes
    /// through.
    /// </summary>
    private const string GreySource = Header + """
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(g, g, g, c.a);
        }
        """;

    private readonly Shader _hsl;
    private readonly Shader _grey;
    private readonly int _hslVectorLoc;
    private readonly bool _hslOk;
    private readonly bool _greyOk;

    public MaterialShaders()
    {
        _hsl = Load(HslSource, "HslAdjust", out _hslOk);
        _grey = Load(GreySource, "Greyscale", out _greyOk);
        if (_hslOk) _hslVectorLoc = RL.GetShaderLocation(_hsl, "materialVector");
    }

    private static Shader Load(string fragment, string name, out bool ok)
    {
        var source = Marshal.StringToCoTaskMemUTF8(fragment);
        Shader shader;
        try { shader = RL.LoadShaderFromMemory(null, (sbyte*)source); }
        finally { Marshal.FreeCoTaskMem(source); }
        // On a failed build raylib can hand back its default shader instead of id 0, so both count
        // as failure.
        ok = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
        if (!ok) Log.Warning($"shader {name} did not build; drawing without it");
        return shader;
    }

    /// <summary>Starts the named material for the next drawing; false when there is none (draw plainly).</summary>
    public bool Begin(string? material, Vector4 vector)
    {
        if (material == null) return false;
        if (_hslOk && string.Equals(material, Materials.HslAdjust, StringComparison.Ordinal))
        {
            RL.BeginShaderMode(_hsl);
            // Batched vertices are drawn with the value held when the batch is flushed, so call
            // End before beginning again with another vector.
            RL.SetShaderValue(_hsl, _hslVectorLoc, vector, ShaderUniformDataType.Vec4);
            return true;
        }
        if (_greyOk && string.Equals(material, Materials.Greyscale, StringComparison.Ordinal))
        {
            RL.BeginShaderMode(_grey);
            return true;
        }
        return false;
    }

    public static void End() => RL.EndShaderMode();

    public void Dispose()
    {
        // A shader that failed may be raylib's shared default, so only built ones are unloaded.
        if (_hslOk) RL.UnloadShader(_hsl);
        if (_greyOk) RL.UnloadShader(_grey);
    }
}

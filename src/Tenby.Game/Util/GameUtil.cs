using System.Globalization;
using System.Numerics;
using Tenby.Engine;

namespace Tenby.Game.Util;

/// <summary>Small display and layout operations shared by the screens.</summary>
public static partial class GameUtil
{
    /// <summary>
    /// The centre of the first (negated) or last of totalCnt items of the given size and gap laid out centred on 0.
    /// </summary>
    public static float GetDivideStartPos(float targetSize, float targetMargin, float totalCnt, bool isFirstMinus)
    {
        float pos = (totalCnt - 1) * (targetSize * 0.5f + targetMargin * 0.5f);
        return isFirstMinus ? -pos : pos;
    }

    /// <summary>The squared distance between two points (no square root).</summary>
    public static float GetVector2Distance(Vector2 a, Vector2 b)
    {
        var d = new Vector2(MathF.Abs(a.X - b.X), MathF.Abs(a.Y - b.Y));
        return d.LengthSquared();
    }

    /// <summary>1 (match height) on screens 9:16 or wider, else 0 (match width).</summary>
    public static float GetScaleMatch()
    {
        var screen = World.Current.Screen;
        if (screen.Height <= 0) return 1f;
        return (float)screen.Width / screen.Height >= 0.5625f ? 1f : 0f;
    }

    public static bool IsIphoneX()
    {
        var screen = World.Current.Screen;
        return screen.Width == 1125 && screen.Height == 2436;
    }

    /// <summary>
    /// Reads "RRGGBB" or "RRGGBBAA" (with any "0x" or "#" removed). Text that is not six to eight hex digits
    /// gives opaque white and a warning.
    /// </summary>
    public static Color HexToColor(string hex)
    {
        var s = (hex ?? "").Replace("0x", "").Replace("#", "");
        if (s.Length < 6 || s.Length > 8
            || !TryByte(s, 0, out var r) || !TryByte(s, 2, out var g) || !TryByte(s, 4, out var b))
        {
            Log.Warning("HexToColor: not a colour: \"" + hex + "\"");
            return Color.White;
        }
        byte a = 255;
        if (s.Length == 8 && !TryByte(s, 6, out a))
        {
            Log.Warning("HexToColor: not a colour: \"" + hex + "\"");
            return Color.White;
        }
        return new Color(r / 255f, g / 255f, b / 255f, a / 255f);
    }

    /// <summary>Brings every tween on the target to its end, then removes them.</summary>
    public static void GlideStop(Component target)
    {
        Tweens.Complete(target);
        Tweens.Kill(target);
    }

    private static bool TryByte(string s, int at, out byte value) =>
        byte.TryParse(s.AsSpan(at, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out value);
}

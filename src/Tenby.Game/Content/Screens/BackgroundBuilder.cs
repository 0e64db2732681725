/*
 * Builds the canvas behind the screens: a full-screen gradient first, then the title decoration as
 * a later sibling under the same root. The returned manager holds the decoration as a single
 * object, so the four blocks can be switched together.
 */
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Content.Art;
using Tenby.Platform.Gradients;
using Tenby.Game.Manager;
using Tenby.Game.Ui;

namespace Tenby.Game.Content.Screens;

/// <summary>The background canvas: a dark indigo gradient behind every screen, and the title decoration.</summary>
public static class BackgroundBuilder
{
    public static BackGroundManager Build(World world)
    {
        var canvas = UiKit.Canvas(world, "BackgroundCanvas", -10);
        var root = UiKit.Fill(canvas, "BackGround");
        var manager = root.GameObject.AddComponent<BackGroundManager>();

        var gradientTrs = UiKit.Fill(root, "Gradient");
        var raw = gradientTrs.GameObject.AddComponent<RawImage>();
        // The image fills the screen but is only scenery, so it is kept from taking pointer input.
        raw.RaycastTarget = false;
        var gradient = gradientTrs.GameObject.AddComponent<RuntimeGradient>();
        gradient.source = new LinearGradient
        {
            Angle = 90,
            Width = 8,
            Height = 256,
            Stops = new[]
            {
                new GradientStop(0f, Palette.BackgroundBottom),
                new GradientStop(1f, Palette.BackgroundTop),
            },
        };
        // Has to follow the source assignment, since the gradient is prepared from it.
        gradient.PreInit();

        manager.titleObjects = BuildTitleDecoration(root);
        return manager;
    }

    /// <summary>Large faint blocks drifting behind the title screen.</summary>
    private static GameObject BuildTitleDecoration(Transform parent)
    {
        var deco = UiKit.Fill(parent, "TitleObjects");
        // Centres, sizes and angles on the canvas. Some blocks run off the edge on purpose of
        // layout: the second, centred at 1000 and 280 wide, passes the 1080 width.
        var blocks = new (Vector2 Pos, float Size, float Angle)[]
        {
            (new Vector2(90, 1380), 240, -14),
            (new Vector2(1000, 1050), 280, 12),
            (new Vector2(140, 820), 200, 20),
            (new Vector2(960, 520), 220, -8),
        };
        for (int i = 0; i < blocks.Length; i++)
        {
            var (pos, size, angle) = blocks[i];
            var t = UiKit.Rect(deco, "Block" + i, pos, new Vector2(size, size));
            t.LocalRotation = angle;
            // Block sprites are picked from 1 to 4 while the loop counts from 0.
            UiKit.Image(t, ScreenArt.Block(i + 1), new Color(1, 1, 1, 0.08f));
        }
        return deco.GameObject;
    }
}

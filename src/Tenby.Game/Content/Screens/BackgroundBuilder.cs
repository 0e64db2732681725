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
        gradient.PreInit();

        manager.titleObjects = BuildTitleDecoration(root);
        return manager;
    }

    /// <summary>The word "Tenby" with bright blocks scattered around it.</summary>
    private static GameObject BuildTitleDecoration(Transform parent)
    {
        var deco = UiKit.Fill(parent, "TitleObjects");
        var blocks = new (Vector2 Pos, float Size, float Angle)[]
        {
            (new Vector2(170, 1560), 110, -12),
            (new Vector2(300, 1690), 72, 8),
            (new Vector2(905, 1585), 120, 14),
            (new Vector2(790, 1720), 66, -6),
            (new Vector2(215, 1215), 84, 10),
            (new Vector2(880, 1230), 92, -10),
        };
        for (int i = 0; i < blocks.Length; i++)
        {
            var (pos, size, angle) = blocks[i];
            var t = UiKit.Rect(deco, "Block" + i, pos, new Vector2(size, size));
            t.LocalRotation = angle;
            UiKit.Image(t, ScreenArt.Block(i), Color.White);
        }
        var word = UiKit.Rect(deco, "Logo", new Vector2(540, 1400), new Vector2(900, 300));
        UiKit.Label(word, "Tenby", 230, Palette.Text).OutlineColor = Palette.BackgroundBottom;
        return deco.GameObject;
    }
}

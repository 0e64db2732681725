/*
 * Builds a canvas of 1080 by 1920 whose parts stand at fixed places, so a test can tell from
 * single pixels whether each way of drawing works. Build makes the root and adds plain,
 * recoloured, filled, masked, textured, sliced, rotated and faded images, then a text, a raw image
 * and a custom graphic. Most parts go through Box, which turns canvas positions into positions
 * relative to the root. The colours are public for use as expected values.
 */
using System.Numerics;
using Tenby.Engine;

namespace Tenby.Desktop.Tests;

/// <summary>
/// A canvas with one of each kind of drawing at known places, for reading back from a screenshot.
/// Positions are canvas centres; sizes in canvas units.
/// </summary>
public static class TestScene
{
    public static readonly Color Background = new(0.1f, 0.1f, 0.3f);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Yellow = new(1, 1, 0);
    public static readonly Color Cyan = new(0, 1, 1);
    public static readonly Color Magenta = new(1, 0, 1);

    /// <summary>
    /// Null until Build has run, and replaced by a new texture on each call to Build.
    /// </summary>
    public static Texture2D Checker { get; private set; } = null!;

    public static GameObject Build(World world)
    {
        var root = new GameObject(world, "Canvas");
        root.AddComponent<Canvas>();
        root.Transform.SizeDelta = new Vector2(1080, 1920);
        root.Transform.LocalPosition = new Vector3(540, 960, 0);

        Box(root, "Background", new(540, 960), new(1080, 1920), Background);

        Box(root, "Red", new(200, 1700), new(200, 200), Red);
        // This box and the next two start from the same red, and each sets a single part of the
        // material's vector, so a fault in one adjustment can be told from the others.
        Box(root, "HueShift", new(540, 1700), new(200, 200), Red, i => { i.Material = Materials.HslAdjust; i.MaterialVector = new Vector4(1f / 3f, 0, 0, 0); });
        Box(root, "Lighter", new(540, 1525), new(100, 100), Red, i => { i.Material = Materials.HslAdjust; i.MaterialVector = new Vector4(0, 0, 0.5f, 0); });
        Box(root, "Washed", new(880, 1525), new(100, 100), Red, i => { i.Material = Materials.HslAdjust; i.MaterialVector = new Vector4(0, -1f, 0, 0); });
        Box(root, "Grey", new(880, 1700), new(200, 200), new Color(0, 1, 0), i => i.Material = Materials.Greyscale);

        Box(root, "QuarterTurn", new(200, 1300), new(300, 300), Yellow, i => { i.Type = ImageType.Filled; i.FillMethod = FillMethod.Radial360; i.FillAmount = 0.25f; });
        Box(root, "HalfBar", new(540, 1300), new(300, 100), Cyan, i => { i.Type = ImageType.Filled; i.FillMethod = FillMethod.Horizontal; i.FillAmount = 0.5f; });
        // The mask's own image is switched off, so the white box itself is not meant to show.
        var mask = Box(root, "Mask", new(880, 1300), new(200, 200), Color.White, i => i.Enabled = false);
        mask.GameObject.AddComponent<RectMask>();
        var inside = new GameObject(world, "Masked", mask.Transform);
        // At 600 units the child is three times as wide and high as its mask, so unclipped drawing
        // would spill 200 units over each side.
        inside.Transform.SizeDelta = new Vector2(600, 600);
        inside.AddComponent<Image>().Color = Magenta;

        Checker = new Texture2D("checker", 2, 2) { Smooth = false };
        Checker.SetPixel(0, 0, new Color(1, 0, 0));   // bottom left
        Checker.SetPixel(1, 0, new Color(0, 1, 0));   // bottom right
        Checker.SetPixel(0, 1, new Color(0, 0, 1));   // top left
        Checker.SetPixel(1, 1, Color.White);          // top right
        Checker.Apply();
        Box(root, "Checker", new(200, 900), new(200, 200), Color.White, i => i.Sprite = Sprite.FromTexture(Checker));

        var frame = new Texture2D("frame", 32, 32) { Smooth = false };
        // A red frame 12 pixels thick surrounds a blue middle of 8 by 8, from 12 to 19 on both
        // axes. The sprite's border of 12 follows the same lines, so slicing stretches the blue
        // apart from the red corners.
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
                frame.SetPixel(x, y, x < 12 || y < 12 || x >= 20 || y >= 20 ? new Color(1, 0, 0) : new Color(0, 0, 1));
        frame.Apply();
        Box(root, "Sliced", new(540, 900), new(400, 200), Color.White, i => { i.Sprite = Sprite.FromTexture(frame, new Vector4(12, 12, 12, 12)); i.Type = ImageType.Sliced; });

        // taller than one band of an upload: red, green and blue rows, white on the right half
        var banded = new Texture2D("banded", 300, 400) { Smooth = false };
        // Row 0 is at the bottom. Rows 0 to 99 are red, 100 to 299 green and 300 to 399 blue, so
        // bands swapped or shifted in the upload show up as misplaced colours.
        for (int y = 0; y < 400; y++)
            for (int x = 0; x < 300; x++)
                banded.SetPixel(x, y, x >= 150 ? Color.White : y < 100 ? new Color(1, 0, 0) : y < 300 ? new Color(0, 1, 0) : new Color(0, 0, 1));
        banded.Apply();
        Box(root, "Banded", new(200, 150), new(200, 200), Color.White, i => i.Sprite = Sprite.FromTexture(banded));

        var bar = Box(root, "Turned", new(880, 900), new(300, 40), Color.White);
        // After the turn the bar covers 40 units across and 300 up, which tells it from an
        // unrotated one.
        bar.Transform.LocalRotation = 90;

        var faded = Box(root, "Faded", new(200, 500), new(200, 200), Color.White);
        faded.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;

        var label = new GameObject(world, "Label", root.Transform);
        label.Transform.SizeDelta = new Vector2(600, 200);
        label.Transform.LocalPosition = new Vector3(0, 500 - 960, 0);
        var text = label.AddComponent<Text>();
        text.Font = new Font("Comfortaa", "Fonts/Comfortaa-Bold.ttf");
        text.FontSize = 120;
        text.Value = "Tenby";
        text.Color = Color.White;

        var raw = new GameObject(world, "Raw", root.Transform);
        raw.Transform.SizeDelta = new Vector2(200, 200);
        raw.Transform.LocalPosition = new Vector3(880 - 540, 500 - 960, 0);
        var ri = raw.AddComponent<RawImage>();
        ri.Texture = Checker;
        // This cuts out the lower right quarter of the checker, so the raw image should be plain
        // green.
        ri.UvRect = new Rect(0.5f, 0, 0.5f, 0.5f);

        var quads = new GameObject(world, "Quads", root.Transform);
        quads.AddComponent<OneQuad>();
        return root;
    }

    /// <summary>
    /// The root sits at (540, 960), so that much is taken off: canvas (200, 1700) becomes local
    /// (-340, 740). The setup runs last and can override the colour or add a material, sprite or
    /// fill.
    /// </summary>
    private static Image Box(GameObject root, string name, Vector2 centre, Vector2 size, Color color, Action<Image>? setup = null)
    {
        var go = new GameObject(root.World, name, root.Transform);
        go.Transform.SizeDelta = size;
        go.Transform.LocalPosition = new Vector3(centre.X - 540, centre.Y - 960, 0);
        var image = go.AddComponent<Image>();
        image.Color = color;
        setup?.Invoke(image);
        return image;
    }

    /// <summary>Draws one orange square at canvas (540, 150), 100 units wide, as a quad it makes itself.</summary>
    public sealed class OneQuad : Graphic, IQuadSource
    {
        /// <summary>
        /// The corners are given in canvas coordinates, unlike the root-relative positions that Box
        /// sets: x from 490 to 590 and y from 100 to 200.
        /// </summary>
        public void EmitQuads(List<Quad> quads) => quads.Add(new Quad
        {
            P0 = new Vector2(490, 100), P1 = new Vector2(490, 200), P2 = new Vector2(590, 200), P3 = new Vector2(590, 100),
            Uv = new Rect(0, 0, 1, 1),
            Color = new Color(1, 0.5f, 0),
        });
    }
}

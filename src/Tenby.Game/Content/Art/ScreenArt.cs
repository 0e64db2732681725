/*
 * Keeps one lazily made sprite for each shared shape; the public properties only read the Lazy
 * values, so the first read creates the sprite and later reads return the same one. Most shapes
 * come straight from Painter.RoundedRect, while the board paints its own cells over a rounded
 * panel.
 */
using System.Numerics;
using Tenby.Engine;

namespace Tenby.Game.Content.Art;

/// <summary>The screens' sprites, drawn once on first use and shared.</summary>
public static class ScreenArt
{
    /// <summary>
    /// A border of 90 clears the 86-pixel corners. It takes up the full 180-pixel height and leaves
    /// 20 columns of the 200-pixel width to stretch.
    /// </summary>
    private static readonly Lazy<Sprite> playButton = new(() => Sliced(
        Painter.RoundedRect("PlayButton", 200, 180, 86, Palette.Play, bevel: 12), 90));

    private static readonly Lazy<Sprite> panel = new(() => Sliced(
        Painter.RoundedRect("Panel", 96, 96, 28, Palette.Panel, bevel: 5), 34));

    private static readonly Lazy<Sprite> slot = new(() => Sliced(
        Painter.RoundedRect("Slot", 96, 96, 30, Palette.Slot), 32));

    private static readonly Lazy<Sprite> board = new(() => Sprite.FromTexture(BoardTexture()));

    private static readonly Lazy<Sprite[]> blocks = new(() =>
    {
        var list = new Sprite[Palette.Blocks.Length];
        for (int i = 0; i < list.Length; i++)
            list[i] = Sprite.FromTexture(Painter.RoundedRect("TitleBlock" + i, 96, 96, 20, Palette.Blocks[i], bevel: 9));
        return list;
    });

    /// <summary>
    /// With radius 0 even the edge pixels get full coverage, so a tinted image is solid right up to
    /// its border.
    /// </summary>
    private static readonly Lazy<Sprite> white = new(() => Sprite.FromTexture(Painter.RoundedRect("White", 8, 8, 0, Color.White)));

    public static Sprite PlayButton => playButton.Value;
    public static Sprite Panel => panel.Value;
    public static Sprite Slot => slot.Value;
    public static Sprite Board => board.Value;
    public static Sprite White => white.Value;
    /// <summary>
    /// The second modulo keeps negative indexes in range: with six colours, -1 gives 5 and 7 gives
    /// 1.
    /// </summary>
    public static Sprite Block(int i) => blocks.Value[((i % blocks.Value.Length) + blocks.Value.Length) % blocks.Value.Length];

    private static Sprite Sliced(Texture2D texture, float border) => Sprite.FromTexture(texture, new Vector4(border));

    /// <summary>The board backdrop: a rounded panel with ten by ten darker cells, at half the canvas size.</summary>
    private const int BoardSize = 480;

    private static Texture2D BoardTexture() => Texture2D.Painted("Board", BoardSize, BoardSize, PaintBoard);

    private static Texture2D PaintBoard()
    {
        const int size = BoardSize, pad = 10, gap = 2;
        var tex = Painter.PaintRoundedRect("Board", size, size, 24, Palette.Board);
        // Ten cells and nine gaps fill the space inside the padding: (480 - 20 - 18) / 10 = 44.2
        // pixels a cell, so cells repeat every 46.2.
        float cell = (size - 2 * pad - 9 * gap) / 10f;
        uint cellColor = Palette.Cell.ToRgba32();
        for (int y = 0; y < size; y++)
        {
            float fy = y + 0.5f - pad;
            int row = (int)(fy / (cell + gap));
            // Skips padding and gaps. The cast truncates toward zero, so a small negative fy also
            // gives row 0 and needs its own test.
            if (fy < 0 || row > 9 || fy - row * (cell + gap) > cell) continue;
            for (int x = 0; x < size; x++)
            {
                float fx = x + 0.5f - pad;
                int col = (int)(fx / (cell + gap));
                if (fx < 0 || col > 9 || fx - col * (cell + gap) > cell) continue;
                // Measures from the centre of the cell, as RoundedBox expects; a distance of 0 or
                // less is inside the 6-pixel rounded corners.
                float lx = fx - col * (cell + gap) - cell * 0.5f, ly = fy - row * (cell + gap) - cell * 0.5f;
                if (Painter.RoundedBox(lx, ly, cell * 0.5f, cell * 0.5f, 6) <= 0) tex.Pixels[x + y * size] = cellColor;
            }
        }
        tex.Apply();
        return tex;
    }
}

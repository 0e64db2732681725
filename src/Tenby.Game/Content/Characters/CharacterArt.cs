/*
 * Draws the game's characters as vector-like shapes into textures and caches the results. Look
 * returns a character's body, face layout and optional beak, while Eyes and Mouth return shared
 * face parts for a given state, so a pose can change without repainting the body. On a cache miss
 * Draw picks a body painter and a layout by type, and Painted wraps the painter into a texture and
 * a sprite. The body painters work back to front: a later shape covers an earlier one, so the
 * order of their calls is part of the picture. One lock guards all the cached parts.
 */
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Util;
using Tenby.Game.Content.Art;

namespace Tenby.Game.Content.Characters;

/// <summary>How a face sits on a character's body art (pixels of the 256 x 256 body texture).</summary>
public readonly record struct FaceLayout(float EyesY, float EyesScale, float MouthY, float MouthScale, bool Beak = false);

/// <summary>The drawn parts of one character: the body (with the species' features), its face layout and, for birds, its beak.</summary>
public sealed class CharacterLook
{
    /// <summary>
    /// EyesY and MouthY are heights in the body texture, where y grows upwards: the head is centred
    /// near 136 and the paws near 22.
    /// </summary>
    public required Sprite Body { get; init; }
    public required FaceLayout Face { get; init; }
    /// <summary>Closed, half open and open beak; none for characters with a mouth.</summary>
    public Sprite[]? Beak { get; init; }
}

/// <summary>
/// The order matters: Eyes uses the state's number as an index into its array, so a new or moved
/// state needs the same change there.
/// </summary>
public enum EyeState { Open, Blink, Happy, Sad, Wide }
/// <summary>
/// Mouth indexes its array by these values in the same way, so both orders have to stay in step.
/// </summary>
public enum MouthState { Smile, Grin, Open, Chew, Frown }

/// <summary>
/// The seventeen characters drawn once into textures: round heads with the features of their species, big eyes and
/// a mouth drawn apart so the poses can change them. Textures are made on first use and shared afterwards.
/// </summary>
public static class CharacterArt
{
    public const int Size = 256;
    /// <summary>
    /// PaintEyes and PaintMouth use fixed coordinates that fit these sizes, so changing a size
    /// alone shifts the parts off centre.
    /// </summary>
    public const int EyesWidth = 128, EyesHeight = 56;
    public const int MouthWidth = 96, MouthHeight = 64;

    /// <summary>
    /// Guards Looks and the four sprite fields below. The paint callbacks use only their painter
    /// and the colour and point helpers and do not take this lock, so they can run on another
    /// thread while it is held. Keep it so when adding shapes.
    /// </summary>
    private static readonly object Gate = new();
    private static readonly Dictionary<CharacterType, CharacterLook> Looks = new();
    private static Sprite[]? _eyes, _mouths;
    private static Sprite? _sparkle, _tear;

    private static Color C(string hex) => GameUtil.HexToColor(hex);
    private static Vector2 V(float x, float y) => new(x, y);

    public static CharacterLook Look(CharacterType type)
    {
        lock (Gate)
        {
            // A known type returns the same CharacterLook instance as before, so callers share it
            // along with its beak array.
            if (Looks.TryGetValue(type, out var look)) return look;
            look = Draw(type);
            Looks[type] = look;
            return look;
        }
    }

    public static Sprite Eyes(EyeState state)
    {
        lock (Gate)
        {
            // The first request for one state makes all five sprites, in the order of the enum.
            // The array is assigned once it is complete, so a failure part way leaves the field
            // null and the next call tries again.
            _eyes ??= new[] { DrawEyes(EyeState.Open), DrawEyes(EyeState.Blink), DrawEyes(EyeState.Happy), DrawEyes(EyeState.Sad), DrawEyes(EyeState.Wide) };
            return _eyes[(int)state];
        }
    }

    public static Sprite Mouth(MouthState state)
    {
        lock (Gate)
        {
            // Filled in one go like the eyes, in the order Smile, Grin, Open, Chew, Frown.
            _mouths ??= new[] { DrawMouth(MouthState.Smile), DrawMouth(MouthState.Grin), DrawMouth(MouthState.Open), DrawMouth(MouthState.Chew), DrawMouth(MouthState.Frown) };
            return _mouths[(int)state];
        }
    }

    public static Sprite Sparkle
    {
        get
        {
            lock (Gate)
            {
                return _sparkle ??= Painted("char_sparkle", 96, 96, p =>
                {
                    // The large star's reach of 44 around the centre at 48 ends at 92, inside the
                    // 96-pixel texture; the small one at 78 with reach 14 ends at 92 as well.
                    p.Star(48, 48, 44, 12, 4, C("FFE066"), 3, C("E0A800"));
                    p.Star(78, 78, 14, 4, 4, C("FFFFFF"), 0);
                    p.Star(18, 22, 10, 3, 4, C("FFF3B0"), 0);
                });
            }
        }
    }

    public static Sprite Tear
    {
        get
        {
            lock (Gate)
            {
                return _tear ??= Painted("char_tear", 32, 48, p =>
                {
                    p.Circle(16, 16, 12, C("6EC6FF"), 2.5f, C("2E86C1"));
                    // The tip points up, from a base at y = 20 to y = 44. Having no outline and
                    // being drawn after the circle, it hides the circle's line where they overlap,
                    // and the two read as one drop.
                    p.Triangle(V(6, 20), V(26, 20), V(16, 44), C("6EC6FF"), 0, null, 1);
                    p.Circle(12, 18, 4, C("E6F6FF"), 0);
                });
            }
        }
    }

    // ---- face parts ----

    private static Sprite DrawEyes(EyeState state) =>
        Painted("char_eyes_" + state, EyesWidth, EyesHeight, p => PaintEyes(p, state));

    private static void PaintEyes(CharacterPainter p, EyeState state)
    {
        var ink = C("2B2340");
        // The eyes lie 30 pixels to either side of the middle at 64. Body painters that put
        // patches or rings around the eyes use about the same spacing around 128.
        foreach (float cx in new[] { 34f, 94f })
        {
            const float cy = 26;
            switch (state)
            {
                case EyeState.Open:
                case EyeState.Wide:
                    // Open and Wide share one drawing. For Wide the white grows from 17 x 20 to
                    // 21.25 x 25, which reaches from y = 1 to 51 around the centre at 26 and so
                    // nearly fills the 56-pixel height.
                    float s = state == EyeState.Wide ? 1.25f : 1f;
                    p.Ellipse(cx, cy, 17 * s, 20 * s, Color.White, 3.5f, ink);
                    // The pupil and the glints are shifted by the same amount in both eyes, not
                    // mirrored, so the eyes look the same way and seem lit from one side.
                    p.Ellipse(cx + 2, cy - 1, 10 * s, 13 * s, ink, 0);
                    p.Circle(cx + 5, cy + 5 * s, 4 * s, Color.White, 0);
                    p.Circle(cx - 1, cy - 6 * s, 2, Color.White, 0);
                    break;
                // closed eyes carry a light rim so they read on dark fur too
                case EyeState.Blink:
                    // The white arc has to come first. It is 11 wide and the ink 6, which leaves a
                    // rim of 2.5 on each side. The angles 200 to 340 run through the bottom of the
                    // circle, so the lid sags.
                    p.Arc(cx, cy + 8, 14, 200, 340, Color.White, 11);
                    p.Arc(cx, cy + 8, 14, 200, 340, ink, 6);
                    break;
                case EyeState.Happy:
                    // Angles 20 to 160 run over the top of the circle, so the eye arches upwards.
                    // The rim is again (12 - 7) / 2 = 2.5.
                    p.Arc(cx, cy - 8, 15, 20, 160, Color.White, 12);
                    p.Arc(cx, cy - 8, 15, 20, 160, ink, 7);
                    break;
                case EyeState.Sad:
                    p.Ellipse(cx, cy - 4, 15, 15, Color.White, 3.5f, ink);
                    // The sign flips so that both pupils turn inwards: the left one from 34 to 36,
                    // the right one from 94 to 92.
                    p.Ellipse(cx + (cx < 64 ? 2 : -2), cy - 7, 8, 9, ink, 0);
                    p.Circle(cx + 3, cy - 3, 3, Color.White, 0);
                    // brows lifted towards the middle
                    float inner = cx < 64 ? cx + 14 : cx - 14, outer = cx < 64 ? cx - 14 : cx + 14;
                    // The left brow runs from (20, 42) to (48, 50) and the right one from (108,
                    // 42) to (80, 50), so the inner ends are 8 higher.
                    p.Stroke(ink, 5, V(outer, cy + 16), V(inner, cy + 24));
                    break;
            }
        }
    }

    private static Sprite DrawMouth(MouthState state) =>
        Painted("char_mouth_" + state, MouthWidth, MouthHeight, p => PaintMouth(p, state));

    private static void PaintMouth(CharacterPainter p, MouthState state)
    {
        var ink = C("2B2340");
        var inside = C("7A2334");
        var tongue = C("FF7A8A");
        switch (state)
        {
            case MouthState.Smile:
                // Two shallow bowls side by side, centred at 34 and 62 and so mirrored around the
                // middle at 48.
                p.Arc(34, 40, 13, 200, 340, ink, 5);
                p.Arc(62, 40, 13, 200, 340, ink, 5);
                break;
            case MouthState.Grin:
                // The four numbers after the function bound the area to paint. The shape spans 22
                // to 74 by 18 to 44, so they leave 2 pixels to spare on each side; enlarging the
                // shape means widening them too.
                p.Fill((x, y) =>
                {
                    // a half disc, flat side up
                    float d = Vector2.Distance(new Vector2(x, y), new Vector2(48, 44)) - 26;
                    // The larger of two signed distances is their intersection: inside the disc
                    // and below y = 44. At (48, 30) it is max(-12, -14) = -12, inside; at (48, 50)
                    // it is max(-20, 6) = 6, outside.
                    return MathF.Max(d, y - 44);
                }, 20, 16, 76, 46, inside, 3.5f, ink);
                p.Ellipse(48, 26, 13, 7, tongue, 0);
                break;
            case MouthState.Open:
                p.Ellipse(48, 30, 24, 27, inside, 3.5f, ink);
                p.Ellipse(48, 14, 15, 9, tongue, 0);
                break;
            case MouthState.Chew:
                p.Stroke(ink, 5, V(24, 34), V(36, 28), V(48, 34), V(60, 28), V(72, 34));
                break;
            case MouthState.Frown:
                // The upper part of a circle, the reverse of the smile's lower arcs, which turns
                // the corners down.
                p.Arc(48, 18, 18, 30, 150, ink, 5.5f);
                break;
        }
    }

    /// <summary>
    /// Makes three frames, closed, half open and open, in the order CharacterLook.Beak promises.
    /// The upper half stays put while the lower one drops.
    /// </summary>
    private static Sprite[] DrawBeak(Color upper, Color lower, bool hooked)
    {
        var result = new Sprite[3];
        var ink = C("2B2340");
        for (int i = 0; i < 3; i++)
        {
            // The offsets are 0, 8 and 16. They are held in variables of the loop body because the
            // paint callback captures them and may run later on a worker; a captured i would be
            // shared by the frames and could have moved on.
            float gap = i * 8;
            bool open = i > 0;
            result[i] = Painted("char_beak_" + i, MouthWidth, MouthHeight, p =>
            {
                // The dark inside is drawn first, so that both halves overlap its edges. Its
                // vertical radius grows with the gap: 10.4 for the second frame and 16.8 for the
                // third.
                if (open) p.Ellipse(48, 40 - gap * 0.5f, 17, 4 + gap * 0.8f, C("7A2334"), 3, C("2B2340"));
                p.Triangle(V(28, 36 - gap), V(68, 36 - gap), V(48, 20 - gap), lower, 3.5f, Painter(lower));
                // The upper half comes last and covers the top of the lower one. The hooked
                // outline bends to one side at its tip, whereas the plain one is a symmetric
                // triangle.
                if (hooked) p.Polygon(new[] { V(20, 54), V(76, 54), V(66, 36), V(50, 26), V(46, 40) }, upper, 3.5f, Painter(upper), 2);
                else p.Triangle(V(22, 54), V(74, 54), V(48, 32), upper, 3.5f, Painter(upper));
            });
        }
        return result;

        static Color Painter(Color c) => CharacterPainter.Darken(c, 0.55f);
    }

    // ---- bodies ----

    private static CharacterLook Draw(CharacterType type)
    {
        // A type without a case below does not fail: it gets an empty body texture, the default
        // face and no beak.
        Action<CharacterPainter> body = _ => { };
        // The defaults that the cases adjust with "with" expressions. Panda takes them unchanged,
        // with eyes at 150 and mouth at 100.
        var face = new FaceLayout(150, 1f, 100, 1f);
        Sprite[]? beak = null;
        switch (type)
        {
            case CharacterType.Panda: body = Panda; break;
            case CharacterType.Lama: body = Lama; face = face with { EyesY = 148, MouthY = 94 }; break;
            case CharacterType.Beaver: body = Beaver; face = face with { MouthY = 102 }; break;
            // The eyes are raised to 160 and the mouth lowered to 86 to make room for the large
            // snout centred at y = 98.
            case CharacterType.Rihno: body = Rhino; face = face with { EyesY = 160, MouthY = 86, MouthScale = 0.9f }; break;
            case CharacterType.Moose: body = Moose; face = face with { EyesY = 150, MouthY = 78 }; break;
            case CharacterType.Monkey: body = Monkey; face = face with { EyesY = 150, MouthY = 96 }; break;
            case CharacterType.Parrot:
                body = Parrot;
                // The Beak flag and the beak sprites are separate values and have to be set
                // together, here and for the rooster.
                face = face with { EyesY = 152, MouthY = 96, Beak = true, MouthScale = 1.1f };
                beak = DrawBeak(C("FFC234"), C("2F2A2A"), hooked: true);
                break;
            case CharacterType.Rooster:
                body = Rooster;
                face = face with { EyesY = 150, MouthY = 96, Beak = true };
                beak = DrawBeak(C("FFB020"), C("F08A00"), hooked: false);
                break;
            case CharacterType.Seal: body = Seal; face = face with { EyesY = 150, MouthY = 90 }; break;
            case CharacterType.Tiger: body = Tiger; face = face with { MouthY = 92 }; break;
            // The smaller eyes and mouth fit the helmet's opening, which spans 118 x 96 pixels.
            case CharacterType.Knight: body = Knight; face = face with { EyesY = 140, MouthY = 104, EyesScale = 0.9f, MouthScale = 0.85f }; break;
            case CharacterType.Zombie: body = Zombie; face = face with { EyesY = 146, MouthY = 98 }; break;
            case CharacterType.MrNacho: body = MrNacho; face = face with { EyesY = 140, MouthY = 84, EyesScale = 0.9f, MouthScale = 0.9f }; break;
            case CharacterType.Unicorn: body = Unicorn; face = face with { EyesY = 146, MouthY = 92 }; break;
            case CharacterType.Yeti: body = Yeti; face = face with { EyesY = 146, MouthY = 104 }; break;
            case CharacterType.Rudolph: body = Rudolph; face = face with { EyesY = 150, MouthY = 90 }; break;
            case CharacterType.Dragon: body = Dragon; face = face with { EyesY = 152, MouthY = 90 }; break;
        }
        // Reads body, face and beak after the switch has settled them. The enum's name becomes
        // part of the texture name.
        return new CharacterLook { Body = Painted("char_" + type, Size, Size, body), Face = face, Beak = beak };
    }

    // a picture of the character painter's, painted on a worker
    private static Sprite Painted(string name, int width, int height, Action<CharacterPainter> paint) =>
        Sprite.FromTexture(Texture2D.Painted(name, width, height, () =>
        {
            // The painter is created inside the callback, so each texture has its own and no
            // drawing state is shared between workers.
            var p = new CharacterPainter(width, height);
            paint(p);
            return p.ToTexture(name);
        }));

    // shoulders and paws below the head
    private static void Torso(CharacterPainter p, Color body, Color? paws = null, Color? belly = null)
    {
        // Call this before Head. The shoulders reach up to y = 34 + 46 = 80 and the default head
        // reaches down to 54, so the head hides the join.
        p.Ellipse(128, 34, 66, 46, body);
        // Without a belly colour the patch is skipped, and without a paw colour the paws take the
        // body's colour.
        if (belly is Color b) p.Ellipse(128, 28, 38, 28, b, 0);
        var pw = paws ?? body;
        p.Ellipse(82, 22, 22, 18, pw);
        p.Ellipse(174, 22, 22, 18, pw);
    }

    /// <summary>
    /// By default the head spans y 54 to 218 and covers whatever lies there, so ears and crests are
    /// drawn before it and markings after it.
    /// </summary>
    private static void Head(CharacterPainter p, Color fill, float rx = 86, float ry = 82, float cy = 136) =>
        p.Ellipse(128, cy, rx, ry, fill);

    /// <summary>
    /// Uses the standard translucent pink; passing a colour as fourth argument selects the other
    /// overload, as Parrot does.
    /// </summary>
    private static void Cheeks(CharacterPainter p, float y = 122, float dx = 56) =>
        Cheeks(p, y, dx, C("FF8FA3").WithAlpha(0.55f));

    /// <summary>
    /// The distance dx is measured from the centre line at 128 to each cheek's centre, and the
    /// cheek reaches 13 further out.
    /// </summary>
    private static void Cheeks(CharacterPainter p, float y, float dx, Color c)
    {
        p.Ellipse(128 - dx, y, 13, 8, c, 0);
        p.Ellipse(128 + dx, y, 13, 8, c, 0);
    }

    private static void Nose(CharacterPainter p, float y, Color c, float rx = 12, float ry = 8)
    {
        p.Ellipse(128, y, rx, ry, c, 0);
        // The glint's size follows the nose but its shift of 4 left and 3 up is fixed, so a much
        // smaller nose would need a different shift.
        p.Ellipse(124, y + 3, rx * 0.35f, ry * 0.3f, Color.White.WithAlpha(0.6f), 0);
    }

    private static void Panda(CharacterPainter p)
    {
        var black = C("2F2B3A");
        var white = C("F7F7F7");
        Torso(p, black, black, white);
        p.Circle(62, 204, 28, black);
        p.Circle(194, 204, 28, black);
        Head(p, white);
        // The patches are centred at 128 - 30 and 128 + 30, the same spacing as the eyes, and
        // tilted in opposite directions. If the panda's eyes move, these have to move with them.
        p.Ellipse(98, 146, 24, 30, black, 0, null, -28);
        p.Ellipse(158, 146, 24, 30, black, 0, null, 28);
        p.Ellipse(128, 108, 36, 24, C("FFFFFF"), 0);
        Nose(p, 120, black);
        Cheeks(p, 118, 60);
    }

    private static void Lama(CharacterPainter p)
    {
        var wool = C("F3E1BE");
        var cream = C("FFF4DD");
        Torso(p, wool, C("E8D0A4"));
        p.Ellipse(74, 214, 13, 32, wool, CharacterPainter.Line, null, 22);
        p.Ellipse(182, 214, 13, 32, wool, CharacterPainter.Line, null, -22);
        // The inner ears repeat the outer ears' tilt and sit 2 pixels lower, so both stay aligned
        // when an angle is changed in both places.
        p.Ellipse(74, 212, 6, 20, C("F2A7B4"), 0, null, 22);
        p.Ellipse(182, 212, 6, 20, C("F2A7B4"), 0, null, -22);
        Head(p, wool, 74, 88, 132);
        // The woolly fringe follows the head so that it lies over the forehead instead of being
        // hidden behind it.
        p.Circle(104, 206, 22, cream);
        p.Circle(152, 206, 22, cream);
        p.Circle(128, 216, 25, cream);
        p.Ellipse(128, 100, 40, 32, cream, 4);
        p.Ellipse(116, 112, 5, 4, C("7A5A3A"), 0);
        p.Ellipse(140, 112, 5, 4, C("7A5A3A"), 0);
        Cheeks(p, 122, 52);
    }

    private static void Beaver(CharacterPainter p)
    {
        var fur = C("A8703F");
        var muzzle = C("E2BE93");
        // the flat tail behind
        p.RoundRect(206, 40, 40, 70, 18, C("6B4A2E"), CharacterPainter.Line, null, -35);
        p.Stroke(C("4E341F"), 3, V(196, 30), V(216, 52));
        p.Stroke(C("4E341F"), 3, V(202, 22), V(222, 44));
        Torso(p, fur, C("8E5B31"), muzzle);
        p.Circle(62, 196, 18, C("8E5B31"));
        p.Circle(194, 196, 18, C("8E5B31"));
        Head(p, fur);
        p.Ellipse(128, 106, 46, 32, muzzle, 4);
        Nose(p, 124, C("4A2E1C"), 15, 10);
        p.RoundRect(128, 80, 26, 26, 6, Color.White, 3.5f, C("8A7A6A"));
        // A line down the middle of the white block divides it into two front teeth.
        p.Stroke(C("8A7A6A"), 2.5f, V(128, 92), V(128, 70));
        Cheeks(p, 116, 62);
    }

    private static void Rhino(CharacterPainter p)
    {
        var skin = C("9EA8B3");
        var snout = C("BFC6CE");
        var horn = C("FFF6E0");
        Torso(p, skin, C("8A95A1"));
        p.Triangle(V(58, 186), V(90, 200), V(66, 230), skin);
        p.Triangle(V(198, 186), V(166, 200), V(190, 230), skin);
        Head(p, skin, 88, 80, 134);
        p.Ellipse(128, 98, 56, 38, snout, 4);
        // The horn is painted over the snout, with its base at y = 114, and narrows to 10 pixels
        // at its top edge. It stays near the middle so that the eyes remain visible on both sides.
        p.Polygon(new[] { V(108, 114), V(148, 114), V(146, 136), V(140, 172), V(130, 168), V(114, 136) }, horn, 4, C("B8A98A"), 2);
        p.Ellipse(104, 106, 6, 5, C("5C6670"), 0);
        p.Ellipse(152, 106, 6, 5, C("5C6670"), 0);
    }

    private static void Moose(CharacterPainter p)
    {
        var fur = C("8B5A33");
        var antler = C("D9B77E");
        var line = C("8C6A3A");
        // Mirrors one antler with the sign of side: the centres fall at 44 and 212, and the tilt
        // flips as well.
        foreach (int side in new[] { -1, 1 })
        {
            float bx = 128 + side * 84;
            p.Ellipse(bx, 210, 44, 24, antler, 4, line, side * -18);
            for (int k = 0; k < 3; k++)
                p.Circle(bx + side * (k * 16 - 6), 232 + (k == 1 ? 4 : 0), 11, antler, 4, line);
            p.Circle(bx + side * 38, 214, 11, antler, 4, line);
        }
        Torso(p, fur, C("6E4426"));
        p.Ellipse(128, 44, 14, 22, C("6E4426"));
        p.Ellipse(56, 178, 22, 12, fur, CharacterPainter.Line, null, 30);
        p.Ellipse(200, 178, 22, 12, fur, CharacterPainter.Line, null, -30);
        Head(p, fur, 78, 80, 138);
        p.Ellipse(128, 90, 54, 42, C("B07E4E"), 4);
        p.Ellipse(108, 100, 8, 6, C("3E2614"), 0);
        p.Ellipse(148, 100, 8, 6, C("3E2614"), 0);
    }

    private static void Monkey(CharacterPainter p)
    {
        var fur = C("8A5636");
        var face = C("F4CDA5");
        Torso(p, fur, C("704328"), face);
        p.Circle(44, 144, 28, fur);
        p.Circle(212, 144, 28, fur);
        p.Circle(44, 144, 15, C("E8A98C"), 0);
        p.Circle(212, 144, 15, C("E8A98C"), 0);
        Head(p, fur, 84, 84, 138);
        p.Stroke(fur, 10, V(118, 218), V(128, 232), V(140, 224));
        // The three face shapes have the same colour and no outline, so they merge into one patch.
        // The circles lie behind the eyes and the ellipse behind the mouth.
        p.Circle(102, 148, 32, face, 0);
        p.Circle(154, 148, 32, face, 0);
        p.Ellipse(128, 104, 54, 38, face, 0);
        p.Ellipse(122, 118, 4, 3, C("5A3A28"), 0);
        p.Ellipse(134, 118, 4, 3, C("5A3A28"), 0);
        Cheeks(p, 116, 50);
    }

    private static void Parrot(CharacterPainter p)
    {
        var green = C("3CBF55");
        var red = C("EF4B3F");
        // crest
        p.Ellipse(108, 214, 12, 26, red, 4, null, 28);
        // The crest comes before the head, whose top at y = 220 hides the feathers' lower parts;
        // the middle feather still rises to 250.
        p.Ellipse(128, 222, 13, 28, C("FFB020"), 4);
        p.Ellipse(148, 214, 12, 26, red, 4, null, -28);
        // wings at the sides of the body
        p.Ellipse(62, 40, 26, 42, C("2F7FD9"), CharacterPainter.Line, null, 24);
        p.Ellipse(194, 40, 26, 42, C("2F7FD9"), CharacterPainter.Line, null, -24);
        Torso(p, green, C("FFC234"), C("FFE07A"));
        Head(p, green, 82, 84, 136);
        // white cheek patches around the eyes
        p.Ellipse(96, 146, 26, 24, C("FFFFFF"), 0);
        p.Ellipse(160, 146, 26, 24, C("FFFFFF"), 0);
        Cheeks(p, 118, 58, C("FF6B5A").WithAlpha(0.55f));
    }

    private static void Rooster(CharacterPainter p)
    {
        var white = C("FDFBF5");
        var red = C("E8353C");
        // tail feathers behind
        p.Ellipse(210, 70, 16, 46, C("2E6B4F"), CharacterPainter.Line, null, -30);
        p.Ellipse(222, 52, 14, 40, C("3A2E5C"), CharacterPainter.Line, null, -50);
        p.Circle(104, 212, 20, red);
        // Drawn before the head, which covers the lower part of the comb and leaves the three
        // rounded tops showing.
        p.Circle(128, 226, 24, red);
        p.Circle(152, 212, 20, red);
        Torso(p, white, C("F0A030"));
        Head(p, white, 80, 84, 134);
        // The wattles come after the head because they hang over its lower edge, below the beak at
        // y = 96.
        p.Ellipse(120, 66, 12, 20, red);
        p.Ellipse(138, 70, 11, 17, red);
        Cheeks(p, 122, 54);
    }

    private static void Seal(CharacterPainter p)
    {
        var skin = C("8FA9BF");
        var ink = C("3C4A5A");
        p.Ellipse(58, 40, 20, 38, C("7893AA"), CharacterPainter.Line, null, 40);
        p.Ellipse(198, 40, 20, 38, C("7893AA"), CharacterPainter.Line, null, -40);
        Torso(p, skin, skin, C("C9D8E5"));
        Head(p, skin, 92, 82, 132);
        p.Circle(112, 100, 22, C("E4EDF4"), 0);
        p.Circle(144, 100, 22, C("E4EDF4"), 0);
        for (int i = 0; i < 3; i++)
        {
            // The dots zigzag: x = 104, 111, 118 with y = 94, 101, 94. The next line mirrors them
            // to 152, 145, 138.
            p.Circle(104 + i * 7, 94 + (i % 2) * 7, 2.2f, ink, 0);
            p.Circle(152 - i * 7, 94 + (i % 2) * 7, 2.2f, ink, 0);
        }
        p.Stroke(ink, 2.5f, V(96, 104), V(58, 112));
        p.Stroke(ink, 2.5f, V(96, 96), V(58, 92));
        p.Stroke(ink, 2.5f, V(160, 104), V(198, 112));
        p.Stroke(ink, 2.5f, V(160, 96), V(198, 92));
        // Follows the two muzzle circles so that the nose lies on top of the place where they
        // meet.
        Nose(p, 116, C("2B2340"), 15, 10);
        Cheeks(p, 124, 64);
    }

    private static void Tiger(CharacterPainter p)
    {
        var orange = C("F58A25");
        var white = C("FFF7EA");
        var stripe = C("3A2618");
        Torso(p, orange, white, white);
        p.Circle(62, 200, 26, orange);
        p.Circle(194, 200, 26, orange);
        p.Circle(62, 200, 13, white, 0);
        p.Circle(194, 200, 13, white, 0);
        Head(p, orange);
        // The stripes follow Torso and Head, which would otherwise paint over them. The forehead
        // ones end at y = 214, just inside the head's top at 218.
        p.Stroke(stripe, 9, V(128, 214), V(128, 190));
        p.Stroke(stripe, 8, V(104, 210), V(110, 190));
        p.Stroke(stripe, 8, V(152, 210), V(146, 190));
        p.Stroke(stripe, 8, V(46, 150), V(70, 144));
        p.Stroke(stripe, 8, V(46, 126), V(70, 128));
        p.Stroke(stripe, 8, V(210, 150), V(186, 144));
        p.Stroke(stripe, 8, V(210, 126), V(186, 128));
        p.Stroke(stripe, 7, V(94, 28), V(100, 50));
        p.Stroke(stripe, 7, V(162, 28), V(156, 50));
        p.Ellipse(106, 102, 28, 24, white, 0);
        p.Ellipse(150, 102, 28, 24, white, 0);
        p.Triangle(V(116, 124), V(140, 124), V(128, 110), C("E0567A"), 0, null, 3);
    }

    private static void Knight(CharacterPainter p)
    {
        var steel = C("C5CEDA");
        var dark = C("7D8896");
        var skin = C("F4CDA5");
        // plume
        p.Ellipse(128, 222, 18, 28, C("E8353C"), 4);
        p.Ellipse(150, 226, 14, 22, C("FF5A5F"), 4, null, -30);
        Torso(p, steel, dark);
        p.Polygon(new[] { V(110, 46), V(146, 46), V(146, 30), V(128, 14), V(110, 30) }, C("FFC234"), 3.5f, C("B8860B"), 2);
        // The head shape serves as the helmet here, and the skin-coloured rectangle two lines
        // below is the face seen through it.
        Head(p, steel, 86, 86, 136);
        p.RoundRect(128, 176, 150, 22, 8, dark, 0);
        p.RoundRect(128, 124, 118, 96, 34, skin, 4, C("A0785A"));
        p.Circle(48, 136, 6, dark, 0);
        p.Circle(208, 136, 6, dark, 0);
        p.Stroke(C("FFFFFF").WithAlpha(0.6f), 6, V(80, 206), V(100, 214));
        // The cheeks are set closer than usual to stay within the opening, which starts at x = 69:
        // 128 - 44 - 13 = 71, whereas the default distance of 56 would reach out to 59.
        Cheeks(p, 116, 44);
    }

    private static void Zombie(CharacterPainter p)
    {
        var skin = C("8FC46E");
        var hair = C("3B2E3A");
        var shirt = C("5A7BA8");
        Torso(p, shirt, skin);
        p.Stroke(C("3E5A80"), 4, V(100, 14), V(110, 34), V(118, 20));
        Head(p, skin);
        // The hair has to follow the head to cover its top; its jagged upper edge rises to y =
        // 236, above the head's 218.
        p.Polygon(new[] { V(50, 176), V(70, 214), V(92, 204), V(100, 232), V(124, 212), V(140, 236), V(156, 210), V(178, 228), V(186, 200), V(206, 180), V(170, 196), V(128, 192), V(86, 196) }, hair, 4, null, 2);
        // stitched scar
        p.Stroke(C("4F6E3C"), 4, V(150, 186), V(186, 168));
        for (int i = 0; i < 4; i++)
        {
            // Dividing by 3f keeps the fraction, giving 0, 1/3, 2/3 and 1; an integer division
            // would put three stitches in one place.
            float t = i / 3f;
            // Walks from (154, 184) to (182, 170), which are points on the scar's own line, 4
            // pixels in from each end horizontally. Moving the scar means changing these numbers
            // too.
            var c = V(154 + t * 28, 184 - t * 14);
            p.Stroke(C("4F6E3C"), 3, c + V(-4, -7), c + V(4, 7));
        }
        // tired rings under the eyes
        p.Ellipse(98, 128, 20, 8, C("6B5A8C").WithAlpha(0.55f), 0);
        p.Ellipse(158, 128, 20, 8, C("6B5A8C").WithAlpha(0.55f), 0);
        p.RoundRect(64, 112, 26, 44, 6, C("F3EEE0"), 3, C("B5AE9A"), 20);
        p.Stroke(C("B5AE9A"), 2, V(54, 110), V(74, 118));
    }

    private static void MrNacho(CharacterPainter p)
    {
        var chip = C("F7C548");
        var spice = C("E07B28");
        // The chip is both head and body, so Torso and Head are not called.
        p.Polygon(new[] { V(128, 214), V(30, 38), V(226, 38) }, chip, CharacterPainter.Line, C("B07A1A"), 12);
        for (int i = 0; i < 9; i++)
        {
            // A fixed scatter by remainders, the same at each drawing: i = 0 gives (80, 54), i = 1
            // (117, 77) and i = 3 (91, 63). The possible range of x below 180 and y below 114
            // stays inside the chip's slanted sides.
            float x = 80 + (i * 37) % 100, y = 54 + (i * 23) % 60;
            p.Circle(x, y, 3.5f, spice, 0);
        }
        p.Circle(112, 164, 3, spice, 0);
        p.Circle(150, 172, 3, spice, 0);
        // sombrero
        p.Ellipse(128, 198, 96, 20, C("D1453B"), CharacterPainter.Line);
        p.RoundRect(128, 222, 70, 48, 22, C("D1453B"), CharacterPainter.Line);
        p.RoundRect(128, 206, 72, 10, 4, C("2FA37A"), 0);
        p.Circle(100, 198, 4, C("FFE066"), 0);
        p.Circle(128, 194, 4, C("FFE066"), 0);
        p.Circle(156, 198, 4, C("FFE066"), 0);
        // moustache
        p.Ellipse(112, 106, 20, 9, C("3A2618"), 0, null, 14);
        p.Ellipse(144, 106, 20, 9, C("3A2618"), 0, null, -14);
        Cheeks(p, 112, 46);
    }

    private static void Unicorn(CharacterPainter p)
    {
        var white = C("FCF8FF");
        var line = C("9E8DB8");
        p.Triangle(V(64, 188), V(92, 204), V(70, 232), white, 4, line);
        p.Triangle(V(192, 188), V(164, 204), V(186, 232), white, 4, line);
        Torso(p, white, white);
        Head(p, white, 84, 84, 134);
        // horn on the forehead
        p.Polygon(new[] { V(108, 190), V(150, 190), V(132, 252) }, C("FFD45C"), 4, C("C29A1E"), 2);
        p.Stroke(C("C29A1E"), 3.5f, V(114, 204), V(144, 212));
        p.Stroke(C("C29A1E"), 3.5f, V(120, 222), V(140, 228));
        // mane falling on one side
        p.Circle(74, 200, 24, C("F28DC0"), 4);
        p.Circle(54, 172, 22, C("B58DF2"), 4);
        p.Circle(46, 140, 20, C("8DC8F2"), 4);
        p.Circle(104, 214, 20, C("B58DF2"), 4);
        p.Ellipse(128, 98, 42, 28, C("FFE3F0"), 0);
        p.Ellipse(114, 104, 5, 4, C("C27A9A"), 0);
        p.Ellipse(142, 104, 5, 4, C("C27A9A"), 0);
        Cheeks(p, 120, 58);
    }

    private static void Yeti(CharacterPainter p)
    {
        var fur = C("EAF2FB");
        var face = C("8DB4E2");
        var line = C("7F95B5");
        p.Triangle(V(74, 196), V(96, 206), V(72, 236), C("FFF6E0"), 4, C("B8A98A"));
        p.Triangle(V(182, 196), V(160, 206), V(184, 236), C("FFF6E0"), 4, C("B8A98A"));
        Torso(p, fur, face);
        // tufted fur around the head
        for (int i = 0; i < 14; i++)
        {
            // Fourteen equal steps of about 25.7 degrees around an ellipse with radii 82 and 78.
            float a = i * MathF.PI * 2 / 14;
            p.Circle(128 + 82 * MathF.Cos(a), 136 + 78 * MathF.Sin(a), 20, fur, 4, line);
        }
        // Covers the inner parts of the tufts and their outlines, leaving a ruffled rim: at the
        // right side a tuft reaches x = 230 and the head only 214.
        Head(p, fur, 86, 82, 136);
        p.Ellipse(128, 128, 62, 54, face, 4, C("5E82B0"));
        p.Ellipse(128, 118, 9, 6, C("3A4E70"), 0);
        // A distance of 40 keeps the cheeks on the blue face, which is 62 wide from the centre: 40
        // + 13 = 53.
        Cheeks(p, 116, 40);
    }

    private static void Rudolph(CharacterPainter p)
    {
        var fur = C("A86B3C");
        var antler = C("E2C48E");
        foreach (int side in new[] { -1, 1 })
        {
            float s = side;
            // With s = 1 the main branch runs (168, 196), (190, 228), (188, 246), and s = -1
            // mirrors it. The lower ends are hidden when the head is drawn later.
            p.Stroke(antler, 12, V(128 + s * 40, 196), V(128 + s * 62, 228), V(128 + s * 60, 246));
            p.Stroke(antler, 10, V(128 + s * 54, 216), V(128 + s * 88, 224));
            p.Stroke(antler, 10, V(128 + s * 61, 232), V(128 + s * 42, 244));
        }
        Torso(p, fur, C("7E4E2A"), C("E8C9A0"));
        p.Ellipse(50, 170, 26, 12, fur, CharacterPainter.Line, null, 25);
        p.Ellipse(206, 170, 26, 12, fur, CharacterPainter.Line, null, -25);
        Head(p, fur, 80, 82, 136);
        p.Ellipse(128, 100, 46, 34, C("E8C9A0"), 4);
        // The red nose belongs to the body texture, so it stays the same in all poses. Its lower
        // edge at y = 102 leaves room for the mouth placed at 90.
        p.Circle(128, 122, 20, C("E8353C"), 4, C("9E1B22"));
        p.Circle(122, 128, 6, C("FFB3B8"), 0);
    }

    private static void Dragon(CharacterPainter p)
    {
        var green = C("4FC36B");
        var belly = C("FFE07A");
        var spike = C("FF8A3D");
        // wings behind
        p.Polygon(new[] { V(74, 70), V(18, 120), V(30, 80), V(14, 60), V(60, 40) }, C("9B6BDB"), 4, null, 3);
        // Mirrors the wing above point by point around x = 128, so 74 becomes 182 and 18 becomes
        // 238; edit both outlines together.
        p.Polygon(new[] { V(182, 70), V(238, 120), V(226, 80), V(242, 60), V(196, 40) }, C("9B6BDB"), 4, null, 3);
        p.Triangle(V(80, 196), V(104, 208), V(74, 244), C("FFF6E0"), 4, C("B8A98A"));
        p.Triangle(V(176, 196), V(152, 208), V(182, 244), C("FFF6E0"), 4, C("B8A98A"));
        // The spike's base at y = 208 disappears behind the head, whose top is at 216, so it seems
        // to grow from behind.
        p.Triangle(V(114, 208), V(142, 208), V(128, 236), spike, 4);
        Torso(p, green, C("3DA857"), belly);
        Head(p, green, 86, 80, 136);
        // The snout is centred at 98 to sit behind the mouth at 90, with the nostrils added on top
        // of it afterwards.
        p.Ellipse(128, 98, 54, 34, C("8FE0A0"), 4);
        p.Ellipse(112, 110, 6, 5, C("2E6B3C"), 0);
        p.Ellipse(144, 110, 6, 5, C("2E6B3C"), 0);
        p.Circle(72, 176, 6, C("3DA857"), 0);
        p.Circle(184, 176, 6, C("3DA857"), 0);
    }
}

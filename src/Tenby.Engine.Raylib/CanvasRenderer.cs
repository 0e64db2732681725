using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tenby.Engine.Raylib;

/// <summary>
/// Draws the world's canvases into a picture kept between frames, every graphic through rlgl quads with its full
/// transform, in draw order, clipped by the masks above it; only where something changed is drawn again. The
/// picture is kept in the window's back buffer and only the parts drawn again are shown, where the GL stack can
/// show a part of a window; elsewhere it is kept in a texture copied to the window whole. Reuses its lists, so a
/// steady frame allocates nothing.
/// </summary>
internal sealed unsafe class CanvasRenderer : IDisposable
{
    private const float TwoPi = MathF.PI * 2f;

    private readonly List<Quad> _quads = new(4096);
    private List<DrawnState> _shown = new(2048);
    private List<DrawnState> _next = new(2048);
    private readonly PictureDiff _diff = new();
    private readonly Queue<object> _preload = new();
    private MaterialShaders? _shaders;
    private uint _white;
    private Letterbox _box;
    private Matrix3x2 _toPixel;
    private PixelBox _area;
    private PixelBox _scissor;
    private PixelBox _redraw;
    private bool _scissorOn;
    private bool _faultReported;
    private RenderTexture2D _target;
    private bool _hasTarget;
    private bool _full = true;
    private const int BackdropAfterFrames = 15, MaxBackdropWait = 480, ShortLived = 8, PatchShare = 8;
    private int _backdropWait = BackdropAfterFrames;
    private int _frame, _backdropBuiltAt, _backdropPatchedAt = -2;
    private RenderTexture2D _backdrop;
    private bool _hasBackdrop;
    private int _backdropCount;
    private int _still, _stillFrames;
    private SubBufferCopy? _window;
    private int _width, _height;

    public TextureCache Textures { get; } = new();
    public FontCache Fonts { get; }

    public CanvasRenderer(Func<string> assetsRoot) => Fonts = new FontCache(assetsRoot);

    /// <summary>Needs the window's graphics context.</summary>
    /// <param name="throughTexture">Keeps the picture in a texture even where the window's own buffer could keep it.</param>
    public void Init(bool throughTexture = false)
    {
        _shaders = new MaterialShaders();
        _white = Rlgl.GetTextureIdDefault();
        if (!throughTexture) _window = SubBufferCopy.TryCreate();
    }

    /// <summary>
    /// True when the picture is kept in the window's back buffer and shown a part at a time, never swapped; false
    /// when it is kept in a texture copied to the window and swapped on every present.
    /// </summary>
    public bool KeepsPictureInWindow => _window != null;

    public int LastItemCount => _shown.Count;

    /// <summary>Window pixels drawn again by the last <see cref="Render"/> (the whole window after a resize).</summary>
    public long LastRedrawnPixels { get; private set; }

    /// <summary>
    /// Brings the picture up to date with the world. The picture is kept between frames; only the parts of the
    /// window where a graphic changed, appeared or went away are drawn again. False when nothing changed.
    /// </summary>
    public bool Render(World world, Letterbox box, Raylib_cs.Color background)
    {
        _box = box;
        _toPixel = box.CanvasToPixel;
        var a = box.PixelRect(new Rect(0, 0, Letterbox.CanvasWidth, Letterbox.CanvasHeight));
        _area = new PixelBox(a.X, a.Y, a.Width, a.Height);
        _frame++;
        Textures.BeginFrame();
        EnsurePicture(box.WindowWidth, box.WindowHeight);
        var items = world.DrawList.Items;
        _quads.Clear();
        _next.Clear();
        for (int i = 0; i < items.Count; i++) _next.Add(Describe(items[i]));
        FindDamage();
        (_shown, _next) = (_next, _shown);
        LastRedrawnPixels = 0;
        if (_diff.Window.Count == 0) return false;

        UpdateBackdrop(background);
        if (_window != null) RL.BeginDrawing();
        else RL.BeginTextureMode(_target);
        Rlgl.DisableBackfaceCulling();
        int from = _full ? 0 : _backdropCount;
        // The boxes do not overlap, so all of them are reset before any is drawn, in one batch: a box starts as
        // the backdrop's pixels or the background colour, written over what was there without blending. Drawn
        // rather than copied between framebuffers: llvmpipe finished the drawing under way for each such copy
        // (its raster threads woke twice as often), which cost more than the copy. The whole window is cleared.
        if (_full) RL.ClearBackground(background);
        else
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            for (int d = 0; d < _diff.Window.Count; d++) ResetPart(_diff.Window[d], from > 0, background);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        for (int d = 0; d < _diff.Window.Count; d++) LastRedrawnPixels += _diff.Window[d].Area;
        for (int d = 0; d < _diff.Window.Count; d++) DrawPart(_diff.Window[d], from, _shown.Count, null);
        if (_window == null) RL.EndTextureMode();
        _full = false;
        return true;
    }

    // The items of the given part of the draw order that reach into a box, drawn inside it; the box is first
    // cleared to the colour when one is given.
    private void DrawPart(PixelBox box, int from, int to, Raylib_cs.Color? clearTo)
    {
        _redraw = box;
        _scissorOn = false;
        RL.BeginScissorMode(box.X, box.Y, box.Width, box.Height);
        if (clearTo is { } colour) RL.ClearBackground(colour);
        DrawItems(from, to);
        RL.EndScissorMode();
        _scissorOn = false;
    }

    /// <summary>The items of the given part of the draw order that reach into <see cref="_redraw"/>.</summary>
    private void DrawItems(int from, int to)
    {
        var shown = CollectionsMarshal.AsSpan(_shown);
        for (int i = from; i < to; i++)
        {
            if (!shown[i].Bounds.Overlaps(_redraw)) continue;
            try { DrawOne(shown[i]); }
            catch (Exception e)
            {
                if (_faultReported) continue;
                _faultReported = true;
                Log.Exception(e, $"drawing {shown[i].Graphic}");
            }
        }
        Rlgl.DrawRenderBatchActive();
    }

    // ---- the backdrop ----

    // The graphics at the bottom of the draw order that stay as they are while others above them move are drawn
    // once into the backdrop; a part of the window drawn again starts as a copy of the backdrop rather than from
    // the background colour, and draws only the graphics above it. Built once the lowest change has stayed above
    // the same place for a while, so a scene changing low down now and then does not build it over and over; a
    // backdrop that had to be let go soon after it was built waits twice as long before the next.
    private void UpdateBackdrop(Raylib_cs.Color background)
    {
        if (_full)
        {
            _backdropCount = 0;
            _stillFrames = 0;
            return;
        }
        if (_backdropCount > 0) KeepBackdrop(background);
        int firstChange = _diff.FirstChange;
        _still = _stillFrames == 0 ? firstChange : Math.Min(_still, firstChange);
        if (_still <= _backdropCount)
        {
            _stillFrames = 0;
            return;
        }
        if (++_stillFrames < _backdropWait) return;
        _stillFrames = 0;
        if (_backdropCount == 0) _backdropBuiltAt = _frame;
        GrowBackdrop(_still, background);
    }

    // A change under the top of the backdrop is drawn into it where it fell, when that is a small part of the
    // window and the backdrop was not changed the frame before; a change that goes on is left to draw above no
    // backdrop until it is over.
    private void KeepBackdrop(Raylib_cs.Color background)
    {
        var kept = _diff.Kept;
        if (kept.Count == 0)
        {
            _backdropCount = _diff.KeptCount;
            return;
        }
        long area = 0;
        for (int d = 0; d < kept.Count; d++) area += kept[d].Area;
        bool patch = _backdropPatchedAt != _frame - 1 && area * PatchShare <= (long)_box.WindowWidth * _box.WindowHeight;
        if (!patch)
        {
            _backdropWait = _frame - _backdropBuiltAt < ShortLived * _backdropWait
                ? Math.Min(_backdropWait * 2, MaxBackdropWait)
                : BackdropAfterFrames;
            _backdropCount = 0;
            return;
        }
        _backdropPatchedAt = _frame;
        _backdropCount = _diff.KeptCount;
        RL.BeginTextureMode(_backdrop);
        Rlgl.DisableBackfaceCulling();
        for (int d = 0; d < kept.Count; d++) DrawPart(kept[d], 0, _backdropCount, background);
        RL.EndTextureMode();
    }

    // the graphics from the top of the backdrop up to the given count drawn onto it (all of them onto the
    // background when there is none yet)
    private void GrowBackdrop(int count, Raylib_cs.Color background)
    {
        int w = _box.WindowWidth, h = _box.WindowHeight;
        if (_hasBackdrop && (_backdrop.Texture.Width != w || _backdrop.Texture.Height != h))
        {
            RL.UnloadRenderTexture(_backdrop);
            _hasBackdrop = false;
        }
        if (!_hasBackdrop)
        {
            _backdropCount = 0;
            _backdrop = ColorTarget.Load(w, h);
            RL.SetTextureFilter(_backdrop.Texture, TextureFilter.Point);
            _hasBackdrop = true;
        }
        RL.BeginTextureMode(_backdrop);
        Rlgl.DisableBackfaceCulling();
        DrawPart(new PixelBox(0, 0, w, h), _backdropCount, count, _backdropCount == 0 ? background : null);
        RL.EndTextureMode();
        _backdropCount = count;
    }

    // a box as the backdrop's pixels (the backdrop is a render texture, upside down) or in the plain background
    private void ResetPart(PixelBox box, bool fromBackdrop, Raylib_cs.Color background)
    {
        uint tex = _white;
        float u0 = 0, u1 = 0, v0 = 0, v1 = 0;
        var c = background;
        if (fromBackdrop)
        {
            tex = _backdrop.Texture.Id;
            float w = _backdrop.Texture.Width, h = _backdrop.Texture.Height;
            (u0, u1, v0, v1) = (box.X / w, box.Right / w, 1f - box.Y / h, 1f - box.Bottom / h);
            c = new Raylib_cs.Color(255, 255, 255, 255);
        }
        Emit(tex,
            new Vector2(box.X, box.Y), u0, v0,
            new Vector2(box.X, box.Bottom), u0, v1,
            new Vector2(box.Right, box.Bottom), u1, v1,
            new Vector2(box.Right, box.Y), u1, v0, c);
    }

    /// <summary>
    /// Shows the kept picture: the parts the last <see cref="Render"/> drew, or all of it. The back buffer holds
    /// the picture until <see cref="EndPresent"/>.
    /// </summary>
    public void Present(bool whole)
    {
        Rlgl.DrawRenderBatchActive();
        if (_window != null)
        {
            if (whole || _diff.Window.Count == 0) _window.Show(new PixelBox(0, 0, _width, _height), _height);
            else for (int d = 0; d < _diff.Window.Count; d++) _window.Show(_diff.Window[d], _height);
            return;
        }
        RL.BeginDrawing();
        if (!_hasTarget) return;
        // a straight copy of the pixels, as fast as the driver can move them
        int w = _target.Texture.Width, h = _target.Texture.Height;
        Rlgl.BindFramebuffer(ReadFramebuffer, _target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        rlBlitFramebuffer(0, 0, w, h, 0, 0, w, h, ColorBufferBit);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
    }

    /// <summary>Ends a present: swaps the window's buffers and reads input, unless the picture stays in the window.</summary>
    public void EndPresent()
    {
        if (_window == null) RL.EndDrawing();
    }

    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    // the binding exposes this one without its arguments; it passes them on to glBlitFramebuffer, which takes the
    // corners of the two rectangles (the names of raylib's own arguments say widths and heights)
    [DllImport("raylib", CallingConvention = CallingConvention.Cdecl)]
    private static extern void rlBlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    /// <summary>
    /// Notes every texture and font of the scene, shown or not (popups, templates), to be uploaded in the frames
    /// ahead of their first show, so the first clear or popup does not stall on them.
    /// </summary>
    public void QueuePreload(World world)
    {
        var graphics = new List<Graphic>();
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(graphics, includeInactive: true);
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var g in graphics)
        {
            object? item = g switch
            {
                Image { Sprite: { } sprite } => sprite.Texture,
                RawImage { Texture: { } texture } => texture,
                ParticleSystem { Texture: { } texture } => texture,
                Text { Font: { } font } => font,
                _ => null,
            };
            if (item != null && seen.Add(item)) _preload.Enqueue(item);
        }
    }

    /// <summary>Uploads queued textures and loads queued fonts until the time is spent; false when none are left.</summary>
    public bool Preload(double seconds)
    {
        long start = Stopwatch.GetTimestamp();
        while (_preload.Count > 0 && Stopwatch.GetElapsedTime(start).TotalSeconds < seconds)
        {
            var item = _preload.Dequeue();
            try
            {
                if (item is Engine.Texture2D texture) Textures.Preload(texture);
                else if (item is Font font) Fonts.Resolve(font);
            }
            catch (Exception e) { Log.Exception(e, "uploading ahead"); }
        }
        return _preload.Count > 0;
    }

    /// <summary>The next <see cref="Render"/> draws the whole window.</summary>
    public void ForgetPicture() => _full = true;

    private void EnsurePicture(int width, int height)
    {
        if (_window == null)
        {
            EnsureTarget(width, height);
            return;
        }
        // a window of another size has a new back buffer, with nothing in it
        if (width == _width && height == _height) return;
        bool resized = _width > 0;
        (_width, _height) = (width, height);
        _full = true;
        // the driver takes up the window's new size for the back buffer at a swap only: until then the buffer
        // keeps the old size, and showing a part of the new window from it fails
        if (resized) RL.SwapScreenBuffer();
    }

    private void EnsureTarget(int width, int height)
    {
        if (_hasTarget && _target.Texture.Width == width && _target.Texture.Height == height) return;
        if (_hasTarget) RL.UnloadRenderTexture(_target);
        _target = ColorTarget.Load(width, height);
        RL.SetTextureFilter(_target.Texture, TextureFilter.Point);
        _hasTarget = true;
        _full = true;
    }

    // Where this frame differs from the last (see PictureDiff): every other pixel is drawn by the same graphics
    // in the same order as before, so it stays as it is.
    private void FindDamage()
    {
        if (_full)
        {
            _diff.Compare(default, default, 0);
            _diff.Window.Add(new PixelBox(0, 0, _box.WindowWidth, _box.WindowHeight));
            return;
        }
        _diff.Compare(CollectionsMarshal.AsSpan(_shown), CollectionsMarshal.AsSpan(_next), _backdropCount);
    }

    // ---- what a graphic looks like ----

    private DrawnState Describe(in DrawItem item)
    {
        var g = item.Graphic;
        var t = g.Transform;
        var s = new DrawnState
        {
            Graphic = g,
            Matrix = t.LocalToWorld,
            Rect = t.Rect,
            Color = g.DrawColor,
            Material = g.Material,
            MaterialVector = g.MaterialVector,
            Clip = item.Clip,
        };
        var local = s.Rect;
        switch (g)
        {
            case IQuadSource source:
                s.QuadStart = _quads.Count;
                source.EmitQuads(_quads);
                s.QuadCount = _quads.Count - s.QuadStart;
                s.QuadHash = HashQuads(s.QuadStart, s.QuadCount, out var canvasBounds);
                s.Bounds = Clipped(PixelBounds(canvasBounds, Matrix3x2.Identity), item.Clip);
                return s;
            case Image image:
                var sprite = image.Sprite;
                s.Ref1 = sprite;
                if (sprite != null) s.Int1 = sprite.Texture.Version;
                s.Int2 = (int)image.Type | (int)image.FillMethod << 2 | (image.FillOrigin & 0xff) << 4 | (image.FillClockwise ? 1 << 12 : 0)
                         | (image.PreserveAspect ? 1 << 13 : 0) | (sprite is { Texture.Smooth: true } ? 1 << 14 : 0);
                s.Float1 = image.FillAmount;
                break;
            case RawImage raw:
                s.Ref1 = raw.Texture;
                if (raw.Texture != null) s.Int1 = raw.Texture.Version;
                s.Int2 = raw.Texture is { Smooth: true } ? 1 : 0;
                s.Extra = raw.UvRect;
                break;
            case Text text:
                s.Ref1 = text.Lines;
                s.Int3 = text.Version;
                s.Ref2 = text.Font;
                s.Int1 = (int)text.Alignment;
                s.Int2 = text.OutlineColor.HasValue ? 1 : 0;
                s.Outline = text.OutlineColor ?? default;
                s.Float1 = text.LineSpacing;
                s.Extra = new Rect(text.Color.A, text.FontSize, 0, 0);
                local = TextBounds(text);
                break;
        }
        s.Bounds = s.Color.A <= 0.001f ? default : Clipped(PixelBounds(local, s.Matrix), item.Clip);
        if (g is Image shown && s.Material == null && !s.Bounds.IsEmpty && ToBytes(s.Color).A == 255) s.Cover = CoverOf(shown, s, item.Clip);
        return s;
    }

    // where an opaque image hides what is under it, once its picture's opaque part is known from its upload
    private PixelBox CoverOf(Image image, in DrawnState s, Rect? clip)
    {
        var rect = s.Rect;
        var sprite = image.Sprite;
        var opaque = default(PixelBox);
        if (sprite != null)
        {
            opaque = Textures.OpaqueTexels(sprite.Texture);
            if (opaque.IsEmpty) return default;
            if (image.PreserveAspect && image.Type != ImageType.Sliced) rect = FitAspect(rect, sprite.Size);
        }
        return Clipped(ImageCover.Of(image, rect, s.Matrix * _toPixel, opaque), clip);
    }

    // The window pixels a local rectangle covers through a matrix, a pixel wider on each side for smoothing.
    private PixelBox PixelBounds(Rect local, in Matrix3x2 toCanvas)
    {
        if (local.Width < 0 || local.Height < 0 || float.IsNaN(local.Width) || float.IsNaN(local.Height)) return default;
        var m = toCanvas * _toPixel;
        var p0 = Vector2.Transform(new Vector2(local.XMin, local.YMin), m);
        var p1 = Vector2.Transform(new Vector2(local.XMin, local.YMax), m);
        var p2 = Vector2.Transform(new Vector2(local.XMax, local.YMax), m);
        var p3 = Vector2.Transform(new Vector2(local.XMax, local.YMin), m);
        float x0 = MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X)), x1 = MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X));
        float y0 = MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y)), y1 = MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y));
        if (!float.IsFinite(x0) || !float.IsFinite(x1) || !float.IsFinite(y0) || !float.IsFinite(y1)) return _area;
        const float Limit = 1 << 20;
        x0 = Math.Clamp(x0, -Limit, Limit); x1 = Math.Clamp(x1, -Limit, Limit);
        y0 = Math.Clamp(y0, -Limit, Limit); y1 = Math.Clamp(y1, -Limit, Limit);
        int ix0 = (int)MathF.Floor(x0) - 2, iy0 = (int)MathF.Floor(y0) - 2;
        return new PixelBox(ix0, iy0, (int)MathF.Ceiling(x1) + 2 - ix0, (int)MathF.Ceiling(y1) + 2 - iy0);
    }

    private PixelBox Clipped(PixelBox bounds, Rect? clip)
    {
        if (clip is Rect c)
        {
            var r = _box.PixelRect(c);
            return bounds.Intersect(new PixelBox(r.X, r.Y, r.Width, r.Height));
        }
        return bounds.Intersect(_area);
    }

    // Where the glyphs of a text may fall in its local space: the lines as they are laid out, which can run past
    // the rectangle, with room for the outline and for glyphs that reach beyond their advance.
    private Rect TextBounds(Text text)
    {
        var lines = text.Lines;
        if (lines.Length == 0) return new Rect(0, 0, -1, -1);
        var font = Fonts.Resolve(text.Font);
        var rect = text.Transform.Rect;
        float spacing = text.LineSpacing;
        float total = 0, widest = 0, largest = text.FontSize, left = float.MaxValue, right = float.MinValue;
        var align = text.AlignmentFactor;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            total += text.LineHeight(line) * spacing;
            float width = 0;
            for (int r = 0; r < line.Length; r++)
            {
                width += font.Measure(line[r].Chars.Span, line[r].Size);
                largest = MathF.Max(largest, line[r].Size);
            }
            float x = rect.XMin + (rect.Width - width) * align.X;
            left = MathF.Min(left, x);
            right = MathF.Max(right, x + width);
            widest = MathF.Max(widest, width);
        }
        float top = rect.YMax - (rect.Height - total) * (1f - align.Y);
        float margin = largest * 0.6f + (text.OutlineColor.HasValue ? MathF.Max(1.5f, text.FontSize * 0.06f) : 0);
        // line slots taller than their text centre it, so the glyphs stay within the slots
        float bottom = top - total;
        return new Rect(left - margin, bottom - margin, right - left + 2 * margin, top - bottom + 2 * margin);
    }

    private long HashQuads(int start, int count, out Rect bounds)
    {
        if (count == 0) { bounds = new Rect(0, 0, -1, -1); return 0; }
        var quads = CollectionsMarshal.AsSpan(_quads).Slice(start, count);
        ulong h = 14695981039346656037UL;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < quads.Length; i++)
        {
            ref var q = ref quads[i];
            h = Mix(h, q.Texture == null ? 0 : (uint)RuntimeHelpers.GetHashCode(q.Texture) ^ (uint)q.Texture.Version << 16);
            h = Mix(h, q.P0); h = Mix(h, q.P1); h = Mix(h, q.P2); h = Mix(h, q.P3);
            h = Mix(h, new Vector2(q.Uv.X, q.Uv.Y)); h = Mix(h, new Vector2(q.Uv.Width, q.Uv.Height));
            h = Mix(h, new Vector2(q.Color.R, q.Color.G)); h = Mix(h, new Vector2(q.Color.B, q.Color.A));
            x0 = MathF.Min(x0, MathF.Min(MathF.Min(q.P0.X, q.P1.X), MathF.Min(q.P2.X, q.P3.X)));
            x1 = MathF.Max(x1, MathF.Max(MathF.Max(q.P0.X, q.P1.X), MathF.Max(q.P2.X, q.P3.X)));
            y0 = MathF.Min(y0, MathF.Min(MathF.Min(q.P0.Y, q.P1.Y), MathF.Min(q.P2.Y, q.P3.Y)));
            y1 = MathF.Max(y1, MathF.Max(MathF.Max(q.P0.Y, q.P1.Y), MathF.Max(q.P2.Y, q.P3.Y)));
        }
        bounds = new Rect(x0, y0, x1 - x0, y1 - y0);
        return (long)Mix(h, (uint)count);
    }

    private static ulong Mix(ulong h, Vector2 v) => Mix(Mix(h, (uint)BitConverter.SingleToInt32Bits(v.X)), (uint)BitConverter.SingleToInt32Bits(v.Y));

    private static ulong Mix(ulong h, uint v)
    {
        h ^= v;
        h *= 1099511628211UL;
        return h ^ (h >> 29);
    }

    // ---- drawing ----

    private void DrawOne(in DrawnState item)
    {
        var g = item.Graphic;
        var color = item.Color;
        if (color.A <= 0.001f) return;
        var box = _area;
        if (item.Clip is Rect clip)
        {
            var r = _box.PixelRect(clip);
            box = new PixelBox(r.X, r.Y, r.Width, r.Height);
        }
        box = box.Intersect(_redraw);
        if (box.IsEmpty) return;
        SetScissor(box);

        bool material = _shaders!.Begin(g.Material, g.MaterialVector);
        try
        {
            switch (g)
            {
                case IQuadSource: DrawQuads(item.QuadStart, item.QuadCount, color); break;
                case Image image: DrawImage(image, color); break;
                case RawImage raw: DrawRaw(raw, color); break;
                case Text text: DrawText(text, color); break;
            }
        }
        finally
        {
            if (material) MaterialShaders.End();
        }
    }

    private void SetScissor(PixelBox box)
    {
        if (_scissorOn && box == _scissor) return;
        if (_scissorOn) RL.EndScissorMode();
        RL.BeginScissorMode(box.X, box.Y, box.Width, box.Height);
        _scissor = box;
        _scissorOn = true;
    }

    // ---- images ----

    private void DrawImage(Image image, Color color)
    {
        var t = image.Transform;
        var rect = t.Rect;
        var m = t.LocalToWorld * _toPixel;
        var c = ToBytes(color);
        var sprite = image.Sprite;
        uint tex = _white;
        float u0 = 0, u1 = 1, v0 = 0, v1 = 1;
        if (sprite != null)
        {
            tex = Textures.Get(sprite.Texture);
            var region = sprite.Region;
            float tw = sprite.Texture.Width, th = sprite.Texture.Height;
            u0 = region.X / tw; u1 = region.XMax / tw;
            v0 = region.Y / th; v1 = region.YMax / th;
            if (image.PreserveAspect && image.Type != ImageType.Sliced) rect = FitAspect(rect, sprite.Size);
        }

        switch (image.Type)
        {
            case ImageType.Sliced when sprite != null && sprite.HasBorder:
                DrawSliced(tex, m, rect, sprite, u0, u1, v0, v1, c);
                break;
            case ImageType.Filled:
                DrawFilled(image, tex, m, rect, u0, u1, v0, v1, c);
                break;
            default:
                RectQuad(tex, m, rect.XMin, rect.YMin, rect.XMax, rect.YMax, u0, u1, v0, v1, c);
                break;
        }
    }

    private static Rect FitAspect(Rect rect, Vector2 size)
    {
        if (size.X <= 0 || size.Y <= 0 || rect.Width <= 0 || rect.Height <= 0) return rect;
        float aspect = size.X / size.Y;
        float w = rect.Width, h = rect.Height;
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        return new Rect(rect.Center.X - w * 0.5f, rect.Center.Y - h * 0.5f, w, h);
    }

    private void DrawSliced(uint tex, in Matrix3x2 m, Rect rect, Sprite sprite, float u0, float u1, float v0, float v1, Raylib_cs.Color c)
    {
        // border: left, bottom, right, top in sprite pixels, one pixel per canvas unit; squeezed when the rectangle is smaller
        var b = sprite.Border;
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        float sx = b.X + b.Z > rect.Width && b.X + b.Z > 0 ? rect.Width / (b.X + b.Z) : 1f;
        float sy = b.Y + b.W > rect.Height && b.Y + b.W > 0 ? rect.Height / (b.Y + b.W) : 1f;
        Span<float> xs = stackalloc float[4];
        Span<float> ys = stackalloc float[4];
        Span<float> us = stackalloc float[4];
        Span<float> vs = stackalloc float[4];
        xs[0] = rect.XMin; xs[1] = rect.XMin + b.X * sx; xs[2] = rect.XMax - b.Z * sx; xs[3] = rect.XMax;
        ys[0] = rect.YMin; ys[1] = rect.YMin + b.Y * sy; ys[2] = rect.YMax - b.W * sy; ys[3] = rect.YMax;
        us[0] = u0; us[1] = u0 + b.X / tw; us[2] = u1 - b.Z / tw; us[3] = u1;
        vs[0] = v0; vs[1] = v0 + b.Y / th; vs[2] = v1 - b.W / th; vs[3] = v1;
        for (int j = 0; j < 3; j++)
        {
            if (ys[j + 1] <= ys[j]) continue;
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] <= xs[i]) continue;
                RectQuad(tex, m, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], us[i + 1], vs[j], vs[j + 1], c);
            }
        }
    }

    private void DrawFilled(Image image, uint tex, in Matrix3x2 m, Rect rect, float u0, float u1, float v0, float v1, Raylib_cs.Color c)
    {
        float amount = MathUtil.Clamp01(image.FillAmount);
        if (amount <= 0) return;
        float x0 = rect.XMin, x1 = rect.XMax, y0 = rect.YMin, y1 = rect.YMax;
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
                // origin 0 fills from the left, 1 from the right
                if (image.FillOrigin == 1) { x0 = x1 - rect.Width * amount; u0 = u1 - (u1 - u0) * amount; }
                else { x1 = x0 + rect.Width * amount; u1 = u0 + (u1 - u0) * amount; }
                RectQuad(tex, m, x0, y0, x1, y1, u0, u1, v0, v1, c);
                break;
            case FillMethod.Vertical:
                // origin 0 fills from the bottom, 1 from the top
                if (image.FillOrigin == 1) { y0 = y1 - rect.Height * amount; v0 = v1 - (v1 - v0) * amount; }
                else { y1 = y0 + rect.Height * amount; v1 = v0 + (v1 - v0) * amount; }
                RectQuad(tex, m, x0, y0, x1, y1, u0, u1, v0, v1, c);
                break;
            default:
                if (amount >= 1f) RectQuad(tex, m, x0, y0, x1, y1, u0, u1, v0, v1, c);
                else DrawRadial(image, tex, m, rect, amount, u0, u1, v0, v1, c);
                break;
        }
    }

    /// <summary>
    /// The part of the rectangle inside a sector swept from the origin side (0 top, 1 right, 2 bottom, 3 left),
    /// clockwise unless the image says otherwise. Drawn as a fan whose edges break at the rectangle's corners.
    /// </summary>
    private void DrawRadial(Image image, uint tex, in Matrix3x2 m, Rect rect, float amount, float u0, float u1, float v0, float v1, Raylib_cs.Color c)
    {
        float hw = rect.Width * 0.5f, hh = rect.Height * 0.5f;
        if (hw <= 0 || hh <= 0) return;
        var centre = rect.Center;
        // angles run clockwise from straight up
        float start = (image.FillOrigin & 3) * (MathF.PI * 0.5f);
        float dir = image.FillClockwise ? 1f : -1f;
        float sweep = amount * TwoPi;
        float corner = MathF.Atan2(hw, hh);

        Span<float> steps = stackalloc float[8];
        int n = 0;
        steps[n++] = 0;
        for (int k = 0; k < 4; k++)
        {
            float cornerAngle = k switch { 0 => corner, 1 => MathF.PI - corner, 2 => MathF.PI + corner, _ => TwoPi - corner };
            float rel = dir * (cornerAngle - start);
            rel %= TwoPi;
            if (rel < 0) rel += TwoPi;
            if (rel <= 0 || rel >= sweep) continue;
            int at = n;
            while (at > 1 && steps[at - 1] > rel) { steps[at] = steps[at - 1]; at--; }
            steps[at] = rel;
            n++;
        }
        steps[n++] = sweep;

        // each slice goes out as a quad with its last corner doubled: textured triangles lose their texture in rlgl
        Rlgl.CheckRenderBatchLimit(4 * (n - 1));
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var prev = EdgePoint(centre, hw, hh, start);
        for (int i = 1; i < n; i++)
        {
            var next = EdgePoint(centre, hw, hh, start + dir * steps[i]);
            RadialVertex(m, rect, centre, u0, u1, v0, v1);
            RadialVertex(m, rect, prev, u0, u1, v0, v1);
            RadialVertex(m, rect, next, u0, u1, v0, v1);
            RadialVertex(m, rect, next, u0, u1, v0, v1);
            prev = next;
        }
        Rlgl.End();
    }

    private static Vector2 EdgePoint(Vector2 centre, float hw, float hh, float angle)
    {
        float dx = MathF.Sin(angle), dy = MathF.Cos(angle);
        float tx = MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue;
        float ty = MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue;
        float t = MathF.Min(tx, ty);
        return new Vector2(centre.X + dx * t, centre.Y + dy * t);
    }

    private static void RadialVertex(in Matrix3x2 m, Rect rect, Vector2 local, float u0, float u1, float v0, float v1)
    {
        float fx = (local.X - rect.XMin) / rect.Width, fy = (local.Y - rect.YMin) / rect.Height;
        Rlgl.TexCoord2f(u0 + (u1 - u0) * fx, v0 + (v1 - v0) * fy);
        var p = Vector2.Transform(local, m);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawRaw(RawImage raw, Color color)
    {
        var t = raw.Transform;
        var rect = t.Rect;
        var m = t.LocalToWorld * _toPixel;
        uint tex = raw.Texture != null ? Textures.Get(raw.Texture) : _white;
        var uv = raw.UvRect;
        RectQuad(tex, m, rect.XMin, rect.YMin, rect.XMax, rect.YMax, uv.XMin, uv.XMax, uv.YMin, uv.YMax, ToBytes(color));
    }

    private void DrawQuads(int start, int count, Color tint)
    {
        var quads = CollectionsMarshal.AsSpan(_quads).Slice(start, count);
        for (int i = 0; i < quads.Length; i++)
        {
            ref var q = ref quads[i];
            uint tex = q.Texture != null ? Textures.Get(q.Texture) : _white;
            var c = ToBytes(q.Color * tint);
            var uv = q.Uv;
            Emit(tex,
                Vector2.Transform(q.P1, _toPixel), uv.XMin, uv.YMax,
                Vector2.Transform(q.P0, _toPixel), uv.XMin, uv.YMin,
                Vector2.Transform(q.P3, _toPixel), uv.XMax, uv.YMin,
                Vector2.Transform(q.P2, _toPixel), uv.XMax, uv.YMax, c);
        }
    }

    // ---- text ----

    private void DrawText(Text text, Color color)
    {
        var lines = text.Lines;
        if (lines.Length == 0) return;
        var font = Fonts.Resolve(text.Font);
        var t = text.Transform;
        var rect = t.Rect;
        var m = t.LocalToWorld * _toPixel;
        float spacing = text.LineSpacing;
        float total = 0;
        for (int i = 0; i < lines.Length; i++) total += text.LineHeight(lines[i]) * spacing;
        var align = text.AlignmentFactor;
        float top = rect.YMax - (rect.Height - total) * (1f - align.Y);

        if (text.OutlineColor is Color outline)
        {
            float groupAlpha = text.Color.A > 0 ? color.A / text.Color.A : CanvasGroup.EffectiveAlpha(t);
            var oc = ToBytes(outline.WithAlpha(outline.A * groupAlpha));
            float d = MathF.Max(1.5f, text.FontSize * 0.06f);
            for (int k = 0; k < 8; k++)
            {
                float angle = k * (MathF.PI / 4f);
                TextPass(text, lines, font, m, rect, align.X, top, MathF.Cos(angle) * d, MathF.Sin(angle) * d, oc);
            }
        }
        TextPass(text, lines, font, m, rect, align.X, top, 0, 0, ToBytes(color));
    }

    private void TextPass(Text text, TextRun[][] lines, LoadedFont font, in Matrix3x2 m, Rect rect, float alignX, float top,
        float dx, float dy, Raylib_cs.Color c)
    {
        var rf = font.Font;
        uint tex = rf.Texture.Id;
        float texW = rf.Texture.Width, texH = rf.Texture.Height;
        float pad = rf.GlyphPadding;
        float spacing = text.LineSpacing;
        float lineTop = top + dy;
        for (int li = 0; li < lines.Length; li++)
        {
            var line = lines[li];
            float lh = text.LineHeight(line);
            float slot = lh * spacing;
            float boxTop = lineTop - (slot - lh) * 0.5f;
            float baseline = boxTop - font.Baseline * lh;
            float width = 0;
            for (int r = 0; r < line.Length; r++) width += font.Measure(line[r].Chars.Span, line[r].Size);
            float x = rect.XMin + (rect.Width - width) * alignX + dx;
            for (int r = 0; r < line.Length; r++)
            {
                var run = line[r];
                float scale = run.Size / font.BaseSize;
                float runTop = baseline + font.Baseline * run.Size;
                var s = run.Chars.Span;
                for (int i = 0; i < s.Length; i++)
                {
                    char ch = s[i];
                    if (ch == '\r' || char.IsLowSurrogate(ch)) continue;
                    if (ch != ' ' && ch != '\t')
                    {
                        int gi = font.GlyphIndex(ch);
                        var glyph = rf.Glyphs[gi];
                        var rec = rf.Recs[gi];
                        float gx = x + (glyph.OffsetX - pad) * scale;
                        float gTop = runTop - (glyph.OffsetY - pad) * scale;
                        float gw = (rec.Width + 2 * pad) * scale, gh = (rec.Height + 2 * pad) * scale;
                        RectQuad(tex, m, gx, gTop - gh, gx + gw, gTop,
                            (rec.X - pad) / texW, (rec.X + rec.Width + pad) / texW,
                            (rec.Y + rec.Height + pad) / texH, (rec.Y - pad) / texH, c);
                    }
                    x += font.Advance(ch) * scale;
                }
            }
            lineTop -= slot;
        }
    }

    // ---- quads ----

    /// <summary>A local rectangle through a matrix; v0 belongs to the bottom edge, v1 to the top.</summary>
    private static void RectQuad(uint tex, in Matrix3x2 m, float x0, float y0, float x1, float y1,
        float u0, float u1, float v0, float v1, Raylib_cs.Color c)
    {
        Emit(tex,
            Vector2.Transform(new Vector2(x0, y1), m), u0, v1,
            Vector2.Transform(new Vector2(x0, y0), m), u0, v0,
            Vector2.Transform(new Vector2(x1, y0), m), u1, v0,
            Vector2.Transform(new Vector2(x1, y1), m), u1, v1, c);
    }

    private static void Emit(uint tex,
        Vector2 a, float ua, float va, Vector2 b, float ub, float vb,
        Vector2 d, float ud, float vd, Vector2 e, float ue, float ve, Raylib_cs.Color c)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(ua, va); Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(ub, vb); Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(ud, vd); Rlgl.Vertex2f(d.X, d.Y);
        Rlgl.TexCoord2f(ue, ve); Rlgl.Vertex2f(e.X, e.Y);
        Rlgl.End();
    }

    private static Raylib_cs.Color ToBytes(Color c)
    {
        static byte B(float v) => (byte)(v <= 0 ? 0 : v >= 1 ? 255 : (int)(v * 255f + 0.5f));
        return new Raylib_cs.Color(B(c.R), B(c.G), B(c.B), B(c.A));
    }

    public void Dispose()
    {
        if (_hasTarget) RL.UnloadRenderTexture(_target);
        _hasTarget = false;
        if (_hasBackdrop) RL.UnloadRenderTexture(_backdrop);
        _hasBackdrop = false;
        _shaders?.Dispose();
        _shaders = null;
        Textures.Dispose();
        Fonts.Dispose();
    }
}

using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Tovalo.Engine;
using Tovalo.Engine.Graphics;

namespace Tovalo.Desktop;

/// <summary>Draws a frame's draw list in design space through the letterbox transform. The textures and atlases it makes
/// are kept while they are drawn and released a few seconds after they were last drawn.</summary>
public sealed class DrawListRenderer : IDisposable
{
    readonly FontCache _fonts;
    readonly SvgTextures _svg;
    readonly PictureTextures _pictures = new();
    readonly Stack<(int X, int Y, int W, int H)> _clips = new();
    readonly Func<double> _clock;
    Vector2[] _fan = new Vector2[64];

    /// <param name="clock">Seconds on a steady clock, for releasing what has not been drawn for a while; the process's
    /// own clock when null.</param>
    public DrawListRenderer(FontCache fonts, SvgTextures svg, Func<double>? clock = null)
    {
        _fonts = fonts;
        _svg = svg;
        _clock = clock ?? (static () => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency);
    }

    /// <summary>Pictures of more pixels than this many screens are drawn in tiles.</summary>
    internal float TileAboveScreens { get; set; } = 1.5f;

    /// <summary>The decoded pictures (more-games images) held as textures, and their bytes.</summary>
    public (int Count, long Bytes) Pictures => (_pictures.Count, _pictures.Bytes);

    public void Draw(DrawList list, Letterbox box)
    {
        double now = _clock();
        _svg.BeginDraw(now);
        _fonts.BeginDraw(now);
        _pictures.BeginDraw(now);
        try { DrawCommands(list, box); }
        finally
        {
            _svg.EndDraw();
            _fonts.EndDraw();
            _pictures.EndDraw();
        }
    }

    void DrawCommands(DrawList list, Letterbox box)
    {
        var cam = new Camera2D { Offset = new Vector2(box.OffsetX, box.OffsetY), Target = Vector2.Zero, Rotation = 0, Zoom = box.Scale };
        var design = ScreenRect(box, 0, 0, Letterbox.DesignWidth, Letterbox.DesignHeight);
        _clips.Clear();
        _clips.Push(design);
        Raylib.BeginScissorMode(design.X, design.Y, design.W, design.H);
        // an opaque ground is a clear of the design's pixels (the scissor holds them), not a quad blended over each
        // of them: on a software renderer that quad costs as much as a full-screen picture
        if (list.Background.A == 255) Raylib.ClearBackground(C(list.Background));
        Raylib.BeginMode2D(cam);
        if (list.Background.A != 255) Raylib.DrawRectangle(0, 0, (int)Letterbox.DesignWidth, (int)Letterbox.DesignHeight, C(list.Background));
        var points = list.Points;
        // every glyph this frame needs is loaded before drawing, one atlas rebuild per size at most
        foreach (ref readonly var c in list.Commands)
            if (c.Kind == DrawKind.Text && !string.IsNullOrEmpty(c.Text)) _fonts.Want(c.Text, c.Key as string, c.FontSize * box.Scale);
        foreach (ref readonly var c in list.Commands)
        {
            switch (c.Kind)
            {
                case DrawKind.Rect:
                    if (c.Rotation == 0) Raylib.DrawRectangleRec(new Rectangle(c.X, c.Y, c.W, c.H), C(c.Color));
                    else Raylib.DrawRectanglePro(new Rectangle(c.X + c.PivotX, c.Y + c.PivotY, c.W, c.H), new Vector2(c.PivotX, c.PivotY), c.Rotation, C(c.Color));
                    break;
                case DrawKind.RectOutline:
                    Raylib.DrawRectangleLinesEx(new Rectangle(c.X, c.Y, c.W, c.H), c.Thickness, C(c.Color));
                    break;
                case DrawKind.Ellipse:
                    DrawEllipse(c);
                    break;
                case DrawKind.Line:
                    Raylib.DrawLineEx(new Vector2(c.X, c.Y), new Vector2(c.X + c.W, c.Y + c.H), c.Thickness, C(c.Color));
                    break;
                case DrawKind.Polygon:
                    DrawPolygon(points.Slice(c.PointStart, c.PointCount), C(c.Color));
                    break;
                case DrawKind.Text:
                    if (!string.IsNullOrEmpty(c.Text))
                        _fonts.Draw(c.Text, c.Key as string, new Vector2(c.X, c.Y), c.FontSize, c.Rotation, C(c.Color), box.Scale);
                    break;
                case DrawKind.Image:
                case DrawKind.Texture:
                    DrawImage(c, box);
                    break;
                case DrawKind.PushClip:
                    PushClip(ScreenRect(box, c.X, c.Y, c.W, c.H));
                    break;
                case DrawKind.PopClip:
                    PopClip();
                    break;
            }
        }
        Raylib.EndMode2D();
        Raylib.EndScissorMode();
    }

    void DrawEllipse(in DrawCommand c)
    {
        const int segments = 40;
        if (_fan.Length < segments + 2) _fan = new Vector2[segments + 2];
        float rx = c.W / 2, ry = c.H / 2, cx = c.X + rx, cy = c.Y + ry;
        _fan[0] = new Vector2(cx, cy);
        // raylib's fan wants counter-clockwise order on screen
        for (int i = 0; i <= segments; i++)
        {
            float a = -i * MathF.Tau / segments;
            _fan[i + 1] = new Vector2(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
        }
        Raylib.DrawTriangleFan(_fan, segments + 2, C(c.Color));
    }

    void DrawPolygon(ReadOnlySpan<Vector2> pts, Color color)
    {
        if (pts.Length < 3) return;
        // fan from the first vertex; authored polygons are convex
        for (int i = 1; i + 1 < pts.Length; i++)
        {
            var a = pts[0];
            var b = pts[i];
            var d = pts[i + 1];
            float cross = (b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X);
            if (cross < 0) Raylib.DrawTriangle(a, b, d, color);
            else Raylib.DrawTriangle(a, d, b, color);
        }
    }

    void DrawImage(in DrawCommand c, Letterbox box)
    {
        if (c.W == 0 || c.H == 0) return;
        // a picture wholly outside the clip (a page parked off screen) draws no pixel: it is not rasterised either
        if (!Visible(c, box)) return;
        Texture2D? tex;
        if (c.Key is string key)
        {
            int w = (int)MathF.Ceiling(MathF.Abs(c.W) * box.Scale), h = (int)MathF.Ceiling(MathF.Abs(c.H) * box.Scale);
            // a picture larger than the screen by half (a panorama) goes in tiles, made as they show
            long tileAbove = (long)(Letterbox.DesignWidth * box.Scale * Letterbox.DesignHeight * box.Scale * TileAboveScreens);
            if (!_svg.Get(key, ref w, ref h, c.Grayed, tileAbove, out var whole, out bool tiled)) return;
            if (tiled)
            {
                DrawTiles(c, box, key, w, h);
                return;
            }
            tex = whole;
        }
        else tex = c.Key is ImageTexture picture ? _pictures.Get(picture, c.Grayed) : null;
        if (tex is not { } t) return;
        var src = new Rectangle(0, 0, c.W < 0 ? -t.Width : t.Width, c.H < 0 ? -t.Height : t.Height);
        var dst = new Rectangle(c.X + c.PivotX, c.Y + c.PivotY, MathF.Abs(c.W), MathF.Abs(c.H));
        if (c.Key is string && c.Color == Rgba.White && _svg.IsOpaque(t) && PixelForTexel(c, t, box))
        {
            // an opaque picture on whole pixels at its own size (a background): each pixel is one texel, so it is
            // copied rather than filtered and blended, the same pixels at a fraction of a software renderer's cost
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.SetTextureFilter(t, TextureFilter.Point);
            Raylib.DrawTexturePro(t, src, dst, new Vector2(c.PivotX, c.PivotY), 0, C(c.Color));
            Rlgl.DrawRenderBatchActive();
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            Rlgl.EnableColorBlend();
            return;
        }
        Raylib.DrawTexturePro(t, src, dst, new Vector2(c.PivotX, c.PivotY), c.Rotation, C(c.Color));
    }

    /// <summary>Whether the picture lands unturned and unmirrored on whole screen pixels at exactly its texture's size.</summary>
    static bool PixelForTexel(in DrawCommand c, Texture2D t, Letterbox box)
    {
        if (c.Rotation != 0 || c.W <= 0 || c.H <= 0) return false;
        var at = box.ToScreen(new Vector2(c.X, c.Y));
        return Whole(at.X) && Whole(at.Y) && MathF.Abs(c.W * box.Scale - t.Width) < 0.01f && MathF.Abs(c.H * box.Scale - t.Height) < 0.01f;
    }

    static bool Whole(float v) => MathF.Abs(v - MathF.Round(v)) < 0.01f;

    /// <summary>Whether the command's box, turned around its pivot, can touch the current clip.</summary>
    bool Visible(in DrawCommand c, Letterbox box)
    {
        // drawn from its corner at the size's magnitude: a negative size mirrors the picture, not the box
        float x0 = c.X, x1 = c.X + MathF.Abs(c.W), y0 = c.Y, y1 = c.Y + MathF.Abs(c.H);
        if (c.Rotation != 0)
        {
            // the circle around the pivot through the farthest corner holds every turn of the box
            float px = c.X + c.PivotX, py = c.Y + c.PivotY;
            float dx = MathF.Max(px - x0, x1 - px), dy = MathF.Max(py - y0, y1 - py);
            float r = MathF.Sqrt(dx * dx + dy * dy);
            (x0, x1, y0, y1) = (px - r, px + r, py - r, py + r);
        }
        var a = box.ToScreen(new Vector2(x0, y0));
        var b = box.ToScreen(new Vector2(x1, y1));
        var clip = _clips.Peek();
        return b.X >= clip.X && a.X <= clip.X + clip.W && b.Y >= clip.Y && a.Y <= clip.Y + clip.H && clip.W > 0 && clip.H > 0;
    }

    /// <summary>The tiles of a picture rasterised at w × h that meet the clip, each where it lies in the picture's box
    /// (turned and mirrored with it).</summary>
    void DrawTiles(in DrawCommand c, Letterbox box, string key, int w, int h)
    {
        float bw = MathF.Abs(c.W), bh = MathF.Abs(c.H);
        float perX = bw / w, perY = bh / h;
        var clip = _clips.Peek();
        var clipA = box.ToDesign(new Vector2(clip.X, clip.Y));
        var clipB = box.ToDesign(new Vector2(clip.X + clip.W, clip.Y + clip.H));
        var visible = new DrawArea(clipA.X, clipA.Y, clipB.X, clipB.Y);
        var pivot = new Vector2(c.X + c.PivotX, c.Y + c.PivotY);
        float rad = c.Rotation * (MathF.PI / 180f);
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        var (columns, rows) = SvgTextures.Tiles(w, h);
        var tint = C(c.Color);
        for (int row = 0; row < rows; row++)
        {
            int py0 = row * SvgTextures.TileSize, py1 = Math.Min(h, py0 + SvgTextures.TileSize);
            // where the tile lies in the box, the box's own mirror taken into account
            float ty = c.H < 0 ? bh - py1 * perY : py0 * perY, th = (py1 - py0) * perY;
            for (int column = 0; column < columns; column++)
            {
                int px0 = column * SvgTextures.TileSize, px1 = Math.Min(w, px0 + SvgTextures.TileSize);
                float tx = c.W < 0 ? bw - px1 * perX : px0 * perX, tw = (px1 - px0) * perX;
                // the tile's bounds on the screen: its corners around the pivot
                float lx = tx - c.PivotX, ly = ty - c.PivotY;
                float ax = cos * tw, ay = sin * tw, bx = -sin * th, by = cos * th;
                float ox = pivot.X + cos * lx - sin * ly, oy = pivot.Y + sin * lx + cos * ly;
                if (!visible.Overlaps(ox + MathF.Min(0, ax) + MathF.Min(0, bx), oy + MathF.Min(0, ay) + MathF.Min(0, by),
                        ox + MathF.Max(0, ax) + MathF.Max(0, bx), oy + MathF.Max(0, ay) + MathF.Max(0, by)))
                    continue;
                if (_svg.GetTile(key, w, h, c.Grayed, column, row, out var src) is not { } t) return;
                if (c.W < 0) src.Width = -src.Width;
                if (c.H < 0) src.Height = -src.Height;
                Raylib.DrawTexturePro(t, src, new Rectangle(pivot.X, pivot.Y, tw, th), new Vector2(-lx, -ly), c.Rotation, tint);
            }
        }
    }

    static (int X, int Y, int W, int H) ScreenRect(Letterbox box, float x, float y, float w, float h)
    {
        var a = box.ToScreen(new Vector2(x, y));
        var b = box.ToScreen(new Vector2(x + w, y + h));
        int x0 = (int)MathF.Floor(a.X), y0 = (int)MathF.Floor(a.Y);
        return (x0, y0, Math.Max(0, (int)MathF.Ceiling(b.X) - x0), Math.Max(0, (int)MathF.Ceiling(b.Y) - y0));
    }

    void PushClip((int X, int Y, int W, int H) r)
    {
        var top = _clips.Peek();
        int x0 = Math.Max(r.X, top.X), y0 = Math.Max(r.Y, top.Y);
        int x1 = Math.Min(r.X + r.W, top.X + top.W), y1 = Math.Min(r.Y + r.H, top.Y + top.H);
        var clip = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _clips.Push(clip);
        Raylib.EndScissorMode();
        Raylib.BeginScissorMode(clip.Item1, clip.Item2, clip.Item3, clip.Item4);
    }

    void PopClip()
    {
        if (_clips.Count <= 1) return;
        _clips.Pop();
        var top = _clips.Peek();
        Raylib.EndScissorMode();
        Raylib.BeginScissorMode(top.X, top.Y, top.W, top.H);
    }

    static Color C(Rgba c) => new(c.R, c.G, c.B, c.A);

    public void Dispose() => _pictures.Dispose();
}

/// <summary>Decoded pictures (PNG, JPEG) as textures, one per picture object, kept while they are drawn.</summary>
sealed class PictureTextures : IDisposable
{
    readonly DrawnCache<(ImageTexture, bool), Texture2D> _textures =
        new(static t => Raylib.UnloadTexture(t), SvgTextures.KeepSeconds, SvgTextures.KeepDraws);
    readonly ConditionalWeakTable<ImageTexture, object> _undecodable = new();

    public int Count => _textures.Count;
    public long Bytes => _textures.Bytes;

    public void BeginDraw(double now) => _textures.BeginDraw(now);
    public void EndDraw() => _textures.Sweep();

    public Texture2D? Get(ImageTexture picture, bool grayed)
    {
        if (_textures.TryGet((picture, grayed), out var t)) return t;
        if (_undecodable.TryGetValue(picture, out _)) return null;
        var img = Raylib.LoadImageFromMemory(picture.FileType, picture.EncodedBytes);
        if (!Raylib.IsImageValid(img)) { _undecodable.AddOrUpdate(picture, picture); return null; }
        if (grayed) Raylib.ImageColorGrayscale(ref img);
        t = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        _textures.Add((picture, grayed), t, Raylib.GetPixelDataSize(t.Width, t.Height, t.Format));
        return t;
    }

    public void Dispose() => _textures.Clear();
}

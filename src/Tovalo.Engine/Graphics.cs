using System.Numerics;

namespace Tovalo.Engine.Graphics;

public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Transparent = new(0, 0, 0, 0);

    public Rgba WithAlpha(float alpha) => this with { A = (byte)Math.Clamp(A * alpha, 0, 255) };

    /// <summary>"#rgb", "#rrggbb" or "#aarrggbb"; null when malformed.</summary>
    public static Rgba? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text) || text[0] != '#') return null;
        var h = text.AsSpan(1);
        static bool Hex(ReadOnlySpan<char> s, out byte v) => byte.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out v);
        switch (h.Length)
        {
            case 3:
                if (Hex([h[0], h[0]], out var r3) && Hex([h[1], h[1]], out var g3) && Hex([h[2], h[2]], out var b3)) return new Rgba(r3, g3, b3);
                return null;
            case 6:
                if (Hex(h[..2], out var r) && Hex(h[2..4], out var g) && Hex(h[4..6], out var b)) return new Rgba(r, g, b);
                return null;
            case 8:
                if (Hex(h[..2], out var a) && Hex(h[2..4], out var r8) && Hex(h[4..6], out var g8) && Hex(h[6..8], out var b8)) return new Rgba(r8, g8, b8, a);
                return null;
            default: return null;
        }
    }
}

public enum DrawKind : byte { Rect, RectOutline, Ellipse, Polygon, Image, Text, Line, PushClip, PopClip, Texture }

/// <summary>One draw command in design space. X, Y, W, H is the box; Rotation turns it (degrees) around PivotX, PivotY.</summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public float X, Y, W, H, Rotation, PivotX, PivotY, Thickness, FontSize;
    public Rgba Color;
    /// <summary>Image key, font name or texture handle, by kind.</summary>
    public object? Key;
    public string? Text;
    /// <summary>Polygon points: a range of <see cref="DrawList.Points"/>.</summary>
    public int PointStart, PointCount;
    /// <summary>Image and texture: draw the picture in grey tones (a disabled control).</summary>
    public bool Grayed;
}

/// <summary>An axis-aligned area of design space, by its edges.</summary>
public readonly record struct DrawArea(float X0, float Y0, float X1, float Y1)
{
    public DrawArea Intersect(DrawArea o) =>
        new(MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));

    /// <summary>True when the two share some area; touching edges share none, and an empty area shares none.</summary>
    public bool Overlaps(float x0, float y0, float x1, float y1) =>
        x1 > X0 && x0 < X1 && y1 > Y0 && y0 < Y1 && X0 < X1 && Y0 < Y1;
}

/// <summary>What a frame draws, rebuilt every frame from pooled storage.</summary>
public sealed class DrawList
{
    DrawCommand[] _cmds = new DrawCommand[256];
    Vector2[] _points = new Vector2[256];
    DrawArea[] _clips = new DrawArea[8];
    int _clipDepth;
    DrawArea _visible;

    public DrawList() => _visible = ScreenArea;

    public int Count { get; private set; }
    public int PointCount { get; private set; }
    public Rgba Background { get; set; } = new(250, 244, 228);

    public ReadOnlySpan<DrawCommand> Commands => _cmds.AsSpan(0, Count);
    public ReadOnlySpan<Vector2> Points => _points.AsSpan(0, PointCount);

    /// <summary>The design screen: what lies wholly outside it never shows.</summary>
    public DrawArea ScreenArea { get; set; } = new(0, 0, Screen.DesignWidth, Screen.DesignHeight);

    /// <summary>What can show now: the screen narrowed by the clips pushed and not yet popped. Drawers may leave out
    /// what lies wholly outside it.</summary>
    public DrawArea Visible => _visible;

    /// <summary>True when a box, given by its edges in design space, can show some of itself.</summary>
    public bool CanShow(float x0, float y0, float x1, float y1) => !LeavesOutHidden || _visible.Overlaps(x0, y0, x1, y1);

    /// <summary>When false, drawers are told that everything can show: the list then holds the whole tree, as a
    /// reference to compare with.</summary>
    public bool LeavesOutHidden { get; set; } = true;

    public void Clear()
    {
        Count = 0;
        PointCount = 0;
        _clipDepth = 0;
        _visible = ScreenArea;
    }

    public ref DrawCommand Add(DrawKind kind)
    {
        if (Count == _cmds.Length) Array.Resize(ref _cmds, _cmds.Length * 2);
        ref var c = ref _cmds[Count++];
        c = default;
        c.Kind = kind;
        return ref c;
    }

    public void Rect(float x, float y, float w, float h, Rgba color)
    {
        ref var c = ref Add(DrawKind.Rect);
        c.X = x; c.Y = y; c.W = w; c.H = h; c.Color = color;
    }

    public void RectOutline(float x, float y, float w, float h, float thickness, Rgba color)
    {
        ref var c = ref Add(DrawKind.RectOutline);
        c.X = x; c.Y = y; c.W = w; c.H = h; c.Thickness = thickness; c.Color = color;
    }

    public void Ellipse(float x, float y, float w, float h, Rgba color)
    {
        ref var c = ref Add(DrawKind.Ellipse);
        c.X = x; c.Y = y; c.W = w; c.H = h; c.Color = color;
    }

    public void Line(Vector2 a, Vector2 b, float thickness, Rgba color)
    {
        ref var c = ref Add(DrawKind.Line);
        c.X = a.X; c.Y = a.Y; c.W = b.X - a.X; c.H = b.Y - a.Y; c.Thickness = thickness; c.Color = color;
    }

    public void Polygon(ReadOnlySpan<Vector2> points, Rgba color)
    {
        if (PointCount + points.Length > _points.Length)
            Array.Resize(ref _points, Math.Max(_points.Length * 2, PointCount + points.Length));
        points.CopyTo(_points.AsSpan(PointCount));
        ref var c = ref Add(DrawKind.Polygon);
        c.PointStart = PointCount; c.PointCount = points.Length; c.Color = color;
        PointCount += points.Length;
    }

    public void Image(object key, float x, float y, float w, float h, Rgba tint, float rotation = 0, float pivotX = 0, float pivotY = 0)
    {
        ref var c = ref Add(DrawKind.Image);
        c.Key = key; c.X = x; c.Y = y; c.W = w; c.H = h; c.Color = tint; c.Rotation = rotation; c.PivotX = pivotX; c.PivotY = pivotY;
    }

    public void Text(string text, string? font, float size, float x, float y, Rgba color)
    {
        ref var c = ref Add(DrawKind.Text);
        c.Text = text; c.Key = font; c.FontSize = size; c.X = x; c.Y = y; c.Color = color;
    }

    public void PushClip(float x, float y, float w, float h)
    {
        ref var c = ref Add(DrawKind.PushClip);
        c.X = x; c.Y = y; c.W = w; c.H = h;
        if (_clipDepth == _clips.Length) Array.Resize(ref _clips, _clips.Length * 2);
        _clips[_clipDepth++] = _visible;
        _visible = _visible.Intersect(new DrawArea(x, y, x + w, y + h));
    }

    public void PopClip()
    {
        Add(DrawKind.PopClip);
        // as the renderer does, a pop with nothing pushed leaves the screen as it is
        if (_clipDepth > 0) _visible = _clips[--_clipDepth];
    }
}

/// <summary>Measures text as the host will draw it. It takes a span, so a part of a text is measured without
/// cutting it out.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(ReadOnlySpan<char> text, string? font, float size);
}

/// <summary>A deterministic stand-in for headless runs: CJK glyphs a full em wide, others about half.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(ReadOnlySpan<char> text, string? font, float size)
    {
        float widest = 0, line = 0;
        int lines = 1;
        foreach (var ch in text)
        {
            if (ch == '\n') { widest = MathF.Max(widest, line); line = 0; lines++; continue; }
            line += ch >= 0x2E80 ? size : ch == ' ' ? size * 0.3f : size * 0.55f;
        }
        return new Vector2(MathF.Max(widest, line), lines * size * 1.25f);
    }
}

/// <summary>Something a component or system draws each frame.</summary>
public interface IRenderable
{
    /// <summary>Lower draws first.</summary>
    int RenderOrder => 0;
    void Render(DrawList list);
}

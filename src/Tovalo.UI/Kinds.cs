/*
 * Defines the visible objects of the UI toolkit: pictures, texts, shapes, groups, loaders and
 * movie clips, and the components that act as button, slider and progress bar. An object is first
 * filled from a parsed definition (SetImage, Configure, SetClip or ConstructKind). Its Draw then
 * turns the fields into draw commands, using the world matrix, alpha and grayed flag the caller
 * passes in. Text is laid out when it changes, so Draw only reads stored lines. A loader owns one
 * content object and draws it in its own box. Button, slider and progress bar have no drawing
 * here: they push their state into a controller or into children found by name.
 */
using System.Buffers;
using System.Numerics;
using Tovalo.Engine;
using Tovalo.Engine.Graphics;

namespace Tovalo.UI;

/// <summary>
/// Left and Top are zero, so an unset field means them, and the placement switches below give them
/// offset 0 through their default case.
/// </summary>
public enum TextAlign : byte { Left, Center, Right }
public enum TextVerticalAlign : byte { Top, Middle, Bottom }

/// <summary>Both: the box follows the text, one line per line break. Height: the width stays, lines wrap and the
/// height follows. None: the box stays, lines wrap.</summary>
public enum TextAutoSize : byte { Both, Height, None }

/// <summary>None: the content keeps its own size. Fit: scaled to lie inside, keeping its shape. Stretch: scaled to the box.</summary>
public enum LoaderFill : byte { None, Fit, Stretch }

/// <summary>A picture of a package.</summary>
public class UiImage : UiObject
{
    /// <summary>
    /// Null until SetImage runs, and nothing is drawn while it is null. UiLoader reads it too, to
    /// draw the picture with its own tint.
    /// </summary>
    internal string? _key;

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>The picture's asset key, as the renderer takes it ("ui/Package/file.svg").</summary>
    public string? ImageKey => _key;

    /// <summary>
    /// Writes the size fields directly, so the picture takes the definition's size without going
    /// through SetSize.
    /// </summary>
    internal void SetImage(ImageDef def)
    {
        _key = def.Key;
        _w = def.Width;
        _h = def.Height;
    }

    internal override void Draw(DrawList list, in Matrix3x2 world, float alpha, bool grayed) =>
        DrawPicture(list, _key, world, _w, _h, Color.WithAlpha(alpha), grayed);

    /// <summary>
    /// Shared by UiImage, UiMovieClip and UiLoader. The key is an asset key for pictures and the
    /// ImageTexture itself when kind is Texture; w and h are the size before the world matrix
    /// scales it.
    /// </summary>
    internal static void DrawPicture(DrawList list, object? key, in Matrix3x2 world, float w, float h, Rgba tint, bool grayed, DrawKind kind = DrawKind.Image)
    {
        // All reasons to draw nothing are tested before Add, because Add already puts a command in
        // the list. The tint's alpha includes the object's alpha here, so a fully faded picture
        // also ends at this line.
        if (key == null || w <= 0 || h <= 0 || tint.A == 0 || !DrawCull.CanShow(list, world, 0, 0, w, h)) return;
        var b = DrawBox.From(world, w, h);
        // The command is filled in place through the reference that Add returns.
        ref var c = ref list.Add(kind);
        c.Key = key;
        c.X = b.X;
        c.Y = b.Y;
        // Mirroring is passed on as a negative width: a flipped box 40 wide gives W = -40.
        c.W = b.FlipX ? -b.W : b.W;
        c.H = b.H;
        c.Rotation = b.Rotation;
        c.Color = tint;
        c.Grayed = grayed;
    }
}

/// <summary>A text with font, size, colour, alignment and auto size. Authored texts are translated by the string table.</summary>
public class UiTextField : UiObject
{
    /// <summary>
    /// Measures text while the engine is not running, so that layout has sizes to work with then
    /// too.
    /// </summary>
    static readonly ApproximateTextMeasurer Fallback = new();
    /// <summary>
    /// Never null: the Text setter turns null into "", and the layout reads its length without a
    /// check.
    /// </summary>
    string _text = "";
    string? _font;
    float _fontSize = 20;
    TextAlign _align;
    TextVerticalAlign _vAlign;
    TextAutoSize _autoSize = TextAutoSize.Both;
    // the laid-out lines and their widths, kept between layouts: a text that changes but keeps its lines'
    // shape (a countdown, a counter) is laid out again without allocating
    string?[] _lines = [];
    /// <summary>
    /// Grows together with _lines in AddLine, so an index valid in one is valid in the other. Only
    /// the first _lineCount entries belong to the current layout.
    /// </summary>
    float[] _lineWidths = [];
    int _lineCount;
    /// <summary>
    /// One height serves all lines of the text, so line i starts at i * _lineHeight below the
    /// first.
    /// </summary>
    float _lineHeight;
    /// <summary>
    /// True while Relayout sets the size itself; OnSizeChanged checks it so that this does not
    /// start another layout.
    /// </summary>
    bool _relayouting;

    /// <summary>
    /// Setting the same text again returns before any measuring, so code may assign it repeatedly
    /// at little cost.
    /// </summary>
    public override string? Text { get => _text; set { value ??= ""; if (value == _text) return; _text = value; Relayout(); } }
    /// <summary>Font name; null takes the toolkit's default font.</summary>
    public string? Font { get => _font; set { _font = value; Relayout(); } }
    /// <summary>
    /// Sizes under 1 are raised to 1, so assigning 0 lays the text out at size 1.
    /// </summary>
    public float FontSize { get => _fontSize; set { _fontSize = MathF.Max(1, value); Relayout(); } }
    public Rgba Color { get; set; } = Rgba.Black;
    /// <summary>
    /// Alignment does not change lines or widths. Draw works it out from the stored widths, so no
    /// new layout is needed here.
    /// </summary>
    public TextAlign Align { get => _align; set => _align = value; }
    public TextVerticalAlign VerticalAlign { get => _vAlign; set => _vAlign = value; }
    public TextAutoSize AutoSize { get => _autoSize; set { _autoSize = value; Relayout(); } }

    /// <summary>
    /// Empty lines between line breaks count too; an empty text has 0 lines.
    /// </summary>
    public int LineCount => _lineCount;
    /// <summary>The text's own size as laid out.</summary>
    public Vector2 TextSize
    {
        get
        {
            float w = 0;
            for (int i = 0; i < _lineCount; i++) w = MathF.Max(w, _lineWidths[i]);
            return new Vector2(w, _lineCount * _lineHeight);
        }
    }

    /// <summary>
    /// Sets the fields directly so that the text is laid out once, at the end. Width must be in
    /// place before Relayout, which wraps to it. A definition without width or height leaves that
    /// side as it is, for Relayout to set if the auto size asks for it.
    /// </summary>
    internal void Configure(ChildDef d, string text)
    {
        _font = d.FontName;
        _fontSize = d.FontSize;
        Color = d.Color ?? Rgba.Black;
        _align = d.Align;
        _vAlign = d.VerticalAlign;
        _autoSize = d.AutoSize;
        if (d.Width is { } w) _w = w;
        if (d.Height is { } h) _h = h;
        _text = text;
        Relayout();
    }

    /// <summary>
    /// With Both the size comes from the text, so a new size cannot change the lines. In the other
    /// modes a new width can wrap them differently.
    /// </summary>
    private protected override void OnSizeChanged()
    {
        if (!_relayouting && _autoSize != TextAutoSize.Both) Relayout();
    }

    /// <summary>
    /// Rebuilds the lines, then their widths, then the object's size, in that order because each
    /// step needs the one before. It must run after any change to text, font, font size or auto
    /// size; Draw trusts what it leaves behind.
    /// </summary>
    void Relayout()
    {
        var measurer = EngineRuntime.IsRunning ? EngineRuntime.Current.TextMeasurer : Fallback;
        var font = UiFonts.Resolve(_font);
        // "Ag" has a capital and a descender, so the height does not depend on which letters the
        // text holds.
        _lineHeight = measurer.Measure("Ag", font, _fontSize).Y;
        if (_lineHeight <= 0) _lineHeight = _fontSize * 1.25f;
        // Only the count is reset. The old strings stay in _lines so that AddLine can compare with
        // them and use them again.
        int before = _lineCount;
        _lineCount = 0;
        if (_text.Length > 0)
        {
            // Without a positive width there is nothing to wrap to, and each paragraph becomes one
            // line.
            bool wraps = _autoSize != TextAutoSize.Both && _w > 0;
            for (int start = 0; ;)
            {
                // A line break at the end gives an empty last line: for "a\n" the first pass adds
                // "a", the second starts at the end of the text, finds no break and adds "".
                int end = _text.IndexOf('\n', start);
                var para = _text.AsSpan(start, (end < 0 ? _text.Length : end) - start);
                if (wraps) Wrap(para, measurer, font);
                else AddLine(para);
                if (end < 0) break;
                start = end + 1;
            }
        }
        // lines no longer shown are let go
        if (before > _lineCount) Array.Clear(_lines, _lineCount, before - _lineCount);
        float widest = 0;
        for (int i = 0; i < _lineCount; i++)
        {
            // Widths are measured on the stored strings, after trimming, so trailing spaces cut
            // off by wrapping do not shift centred or right-aligned lines.
            _lineWidths[i] = _lines[i]!.Length == 0 ? 0 : measurer.Measure(_lines[i], font, _fontSize).X;
            widest = MathF.Max(widest, _lineWidths[i]);
        }
        float height = _lineCount * _lineHeight;
        // SetSize can lead back into OnSizeChanged. The finally block clears the flag even if that
        // throws, otherwise later resizes would no longer wrap the text.
        _relayouting = true;
        try
        {
            // Both takes width and height from the text, Height keeps the width, and None leaves
            // the box alone.
            if (_autoSize == TextAutoSize.Both) SetSize(widest, height);
            else if (_autoSize == TextAutoSize.Height) SetSize(_w, height);
        }
        finally { _relayouting = false; }
    }

    /// <summary>The next line: the text itself when it is one line, else the string that line held before when it
    /// reads the same, else a new one.</summary>
    void AddLine(ReadOnlySpan<char> line)
    {
        if (_lineCount == _lines.Length)
        {
            // Capacity goes 0, 1, 2, 4, 8, so a one-line text holds arrays of just one entry.
            int size = Math.Max(1, _lines.Length * 2);
            Array.Resize(ref _lines, size);
            Array.Resize(ref _lineWidths, size);
        }
        // The slot may still hold the string of the previous layout, which the comparison below
        // relies on.
        ref var slot = ref _lines[_lineCount++];
        // A line is always a slice of _text, so equal length means it is the whole text and no
        // copy is needed.
        if (line.Length == _text.Length) slot = _text;
        else if (slot == null || !line.SequenceEqual(slot)) slot = line.Length == 0 ? "" : line.ToString();
    }

    /// <summary>
    /// Fills lines greedily: it measures an ever longer run from start, and at the first character
    /// that no longer fits it cuts at the last break seen, or before that character if there was
    /// none. For "aaa bbb" in a box five equal characters wide, the sixth character overflows, the
    /// cut falls at index 4, and the lines are "aaa" and "bbb".
    /// </summary>
    void Wrap(ReadOnlySpan<char> para, ITextMeasurer m, string? font)
    {
        if (para.Length == 0 || m.Measure(para, font, _fontSize).X <= _w) { AddLine(para); return; }
        // lastBreak is the index where the next line would start, or -1 when the current line has
        // no place to break yet.
        int start = 0, lastBreak = -1;
        for (int i = 0; i < para.Length; i++)
        {
            char ch = para[i];
            // A space stays with the line it ends, so the next line would start one further on.
            if (ch == ' ') lastBreak = i + 1;
            else if (i > start && CanBreakBefore(para, i)) lastBreak = i;
            // A line takes at least one character even if that is wider than the box; without this
            // test the cut would fall at start and the loop would not move on.
            if (m.Measure(para[start..(i + 1)], font, _fontSize).X <= _w || i == start) continue;
            // When the overflowing character is itself a space, lastBreak is i + 1 and lies past
            // what fits. The cut is then at the space, so the whole word before it stays on the
            // line.
            int cut = lastBreak > start && lastBreak <= i ? lastBreak : i;
            AddLine(para[start..cut].TrimEnd());
            start = cut;
            while (start < para.Length && para[start] == ' ') start++;
            lastBreak = -1;
            // The loop's own i++ brings i back to start, so characters after the cut are looked at
            // again and their breaks found for the new line.
            i = start - 1;
        }
        // Nothing is left when the paragraph ended in spaces that were skipped after the last cut,
        // so no empty line is added.
        if (start < para.Length) AddLine(para[start..]);
    }

    // Chinese and Japanese lines may break between any two characters, but not before closing punctuation nor after
    // opening punctuation; Korean, like Latin, breaks at spaces.
    const string NoLineStart = "，。、．！？；：）］｝」』】〕〉》”’…‥・ー～ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ,.!?;:)]}%";
    const string NoLineEnd = "（［｛「『【〔〈《“‘([{";

    /// <summary>
    /// Latin letters lie below U+2E80 and give false. Hangul syllables, U+AC00 to U+D7AF, lie above
    /// it and are taken out by range.
    /// </summary>
    static bool BreaksAnywhere(char ch) =>
        ch >= 0x2E80 && ch is not (>= '\u1100' and <= '\u11FF') and not (>= '\u3130' and <= '\u318F') and not (>= '\uAC00' and <= '\uD7AF');

    /// <summary>
    /// Needs i of at least 1, because it reads the character before; Wrap ensures this by asking
    /// only for i &gt; start.
    /// </summary>
    static bool CanBreakBefore(ReadOnlySpan<char> para, int i) =>
        BreaksAnywhere(para[i]) && !NoLineStart.Contains(para[i]) && !NoLineEnd.Contains(para[i - 1]);

    /// <summary>
    /// Adds one text command per visible line, each with its own position, since the lines differ
    /// in width and alignment.
    /// </summary>
    internal override void Draw(DrawList list, in Matrix3x2 world, float alpha, bool grayed)
    {
        if (_lineCount == 0) return;
        // Grey is already mixed into the colour here, so the commands below do not set Grayed.
        var color = UiGraph.Shade(Color, alpha, grayed);
        if (color.A == 0) return;
        float total = _lineCount * _lineHeight;
        // The offset is negative when the text is taller than the box: a box of 40 with 60 of text
        // gives -10 for Middle and -20 for Bottom.
        float top = _vAlign switch { TextVerticalAlign.Middle => (_h - total) * 0.5f, TextVerticalAlign.Bottom => _h - total, _ => 0 };
        // A box of size 1 by 1 is used only to read the matrix's vertical scale and rotation: with
        // a scale of 1.5, b.H is 1.5 and a font of 20 is drawn at 30.
        var b = DrawBox.From(world, 1, 1);
        string? font = UiFonts.Resolve(_font);
        // glyphs may reach a little past their advances
        float overhang = _fontSize * 0.25f;
        for (int i = 0; i < _lineCount; i++)
        {
            // An empty line keeps its place in the height but needs no command.
            if (_lines[i]!.Length == 0) continue;
            float left = _align switch { TextAlign.Center => (_w - _lineWidths[i]) * 0.5f, TextAlign.Right => _w - _lineWidths[i], _ => 0 };
            // Culling goes line by line, so a long text in a scrolled view adds only the lines
            // that can show.
            if (!DrawCull.CanShow(list, world, left, top + i * _lineHeight, _lineWidths[i], _lineHeight, overhang)) continue;
            var p = Vector2.Transform(new Vector2(left, top + i * _lineHeight), world);
            ref var c = ref list.Add(DrawKind.Text);
            c.Text = _lines[i];
            c.Key = font;
            c.FontSize = _fontSize * b.H;
            c.X = p.X;
            c.Y = p.Y;
            c.Rotation = b.Rotation;
            c.Color = color;
        }
    }
}

/// <summary>A rectangle, ellipse or polygon. It takes touches whatever its alpha.</summary>
public class UiGraph : UiObject
{
    Vector2[] _points = [];
    /// <summary>
    /// Bounds of _points, used for culling. PointsChanged must run whenever _points is replaced.
    /// </summary>
    Vector2 _pointsMin, _pointsMax;

    public GraphShape Shape { get; set; }
    public Rgba FillColor { get; set; } = Rgba.White;
    public Rgba LineColor { get; set; } = Rgba.Black;
    public float LineSize { get; set; }
    public ReadOnlySpan<Vector2> Points => _points;

    public void SetPoints(ReadOnlySpan<Vector2> points)
    {
        // Takes a copy, so later changes to the caller's array do not reach the shape.
        _points = points.ToArray();
        PointsChanged();
    }

    void PointsChanged()
    {
        // Starts from the first point and not from zero, which would pull the origin into the
        // bounds: (10, 10) and (20, 30) must give a minimum of (10, 10).
        _pointsMin = _points.Length == 0 ? Vector2.Zero : _points[0];
        _pointsMax = _pointsMin;
        foreach (var p in _points)
        {
            _pointsMin = Vector2.Min(_pointsMin, p);
            _pointsMax = Vector2.Max(_pointsMax, p);
        }
    }

    internal void Configure(ChildDef d)
    {
        Shape = d.Shape;
        FillColor = d.Fill;
        LineColor = d.LineColor;
        LineSize = d.LineSize;
        // The definition holds x and y in turn, so 1, 2, 3, 4 becomes the points (1, 2) and (3,
        // 4).
        _points = new Vector2[d.Points.Length / 2];
        for (int i = 0; i < _points.Length; i++) _points[i] = new Vector2(d.Points[2 * i], d.Points[2 * i + 1]);
        PointsChanged();
    }

    /// <summary>
    /// Tests the shape itself, in local coordinates, so the corners of an ellipse's box let touches
    /// through.
    /// </summary>
    internal override UiObject? HitTest(Vector2 p)
    {
        switch (Shape)
        {
            case GraphShape.Ellipse:
                // A flat ellipse has no inside, and the next line would divide by zero.
                if (_w <= 0 || _h <= 0) return null;
                // Scales the point to a unit circle around the centre. In a box of 100 by 50, the
                // point (100, 25) gives dx = 1 and dy = 0, just on the edge, which still counts as
                // a hit.
                float dx = (p.X - _w / 2) / (_w / 2), dy = (p.Y - _h / 2) / (_h / 2);
                return dx * dx + dy * dy <= 1 ? this : null;
            case GraphShape.Polygon:
                return InPolygon(p) ? this : null;
            default:
                return Contains(p) ? this : null;
        }
    }

    /// <summary>
    /// Counts how many edges a ray from p to the right crosses; an odd count means inside. Where a
    /// polygon overlaps itself an even count can make the area outside.
    /// </summary>
    bool InPolygon(Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = _points.Length - 1; i < _points.Length; j = i++)
        {
            var a = _points[i];
            var b = _points[j];
            // The first test lets through only edges with one end above p.Y and the other not.
            // That rules out level edges, whose division would be by zero, and counts a corner
            // shared by two edges properly.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    internal override void Draw(DrawList list, in Matrix3x2 world, float alpha, bool grayed)
    {
        // an outline straddles the edge it follows
        if (Shape == GraphShape.Polygon
                ? _points.Length < 3 || !DrawCull.CanShow(list, world, _pointsMin.X, _pointsMin.Y, _pointsMax.X - _pointsMin.X, _pointsMax.Y - _pointsMin.Y, LineSize)
                : !DrawCull.CanShow(list, world, 0, 0, _w, _h, LineSize))
            return;
        // Polygons are culled by the bounds of their points and not by the box, since the points
        // need not lie inside it.
        var fill = Shade(FillColor, alpha, grayed);
        var line = Shade(LineColor, alpha, grayed);
        switch (Shape)
        {
            case GraphShape.Rect:
            {
                var b = DrawBox.From(world, _w, _h);
                if (b.FlipX) { b.FlipX = false; }
                if (fill.A > 0)
                {
                    ref var c = ref list.Add(DrawKind.Rect);
                    c.X = b.X; c.Y = b.Y; c.W = b.W; c.H = b.H; c.Rotation = b.Rotation; c.Color = fill;
                }
                if (LineSize > 0 && line.A > 0)
                {
                    // The outline command is given no rotation, so a turned rectangle is drawn as
                    // four separate lines instead.
                    if (b.Rotation == 0)
                    {
                        ref var c = ref list.Add(DrawKind.RectOutline);
                        c.X = b.X; c.Y = b.Y; c.W = b.W; c.H = b.H; c.Thickness = LineSize; c.Color = line;
                    }
                    else
                    {
                        // The corners go round the rectangle in order, because Outline joins each
                        // one to the next.
                        Span<Vector2> corners = [new(0, 0), new(_w, 0), new(_w, _h), new(0, _h)];
                        Outline(list, corners, world, line);
                    }
                }
                break;
            }
            case GraphShape.Ellipse:
            {
                if (fill.A == 0) break;
                var b = DrawBox.From(world, _w, _h);
                if (b.Rotation == 0 && !b.FlipX)
                {
                    ref var c = ref list.Add(DrawKind.Ellipse);
                    c.X = b.X; c.Y = b.Y; c.W = b.W; c.H = b.H; c.Color = fill;
                }
                else
                {
                    // the renderer's ellipses stand upright: a turned one goes as a polygon
                    Span<Vector2> pts = stackalloc Vector2[32];
                    for (int i = 0; i < pts.Length; i++)
                    {
                        float a = i * MathF.Tau / pts.Length;
                        // Transforming the points by the full matrix covers turning, scaling and
                        // mirroring at once. At i = 0 the point is the right end (_w, _h / 2), at
                        // i = 8 the bottom (_w / 2, _h).
                        pts[i] = Vector2.Transform(new Vector2(_w / 2 + _w / 2 * MathF.Cos(a), _h / 2 + _h / 2 * MathF.Sin(a)), world);
                    }
                    list.Polygon(pts, fill);
                }
                break;
            }
            case GraphShape.Polygon:
            {
                int n = _points.Length;
                if (n < 3) break;
                // Up to 64 points fit on the stack; more are borrowed from the shared pool. A
                // rented array may be longer than asked for, hence the slice to n.
                var rented = n > 64 ? ArrayPool<Vector2>.Shared.Rent(n) : null;
                Span<Vector2> pts = rented != null ? rented.AsSpan(0, n) : stackalloc Vector2[n];
                for (int i = 0; i < n; i++) pts[i] = Vector2.Transform(_points[i], world);
                if (fill.A > 0) list.Polygon(pts, fill);
                // Outline transforms by itself, so it gets the local points and not pts, which are
                // already in world coordinates.
                if (LineSize > 0 && line.A > 0) Outline(list, _points, world, line);
                // pts points into the rented array, so it must not be used after this.
                if (rented != null) ArrayPool<Vector2>.Shared.Return(rented);
                break;
            }
        }
    }

    /// <summary>
    /// Draws a closed line: the modulo joins the last point back to the first.
    /// </summary>
    void Outline(DrawList list, ReadOnlySpan<Vector2> local, in Matrix3x2 world, Rgba color)
    {
        for (int i = 0; i < local.Length; i++)
        {
            var a = Vector2.Transform(local[i], world);
            var b = Vector2.Transform(local[(i + 1) % local.Length], world);
            list.Line(a, b, LineSize, color);
        }
    }

    /// <summary>Flat colours turn grey here; pictures leave it to the renderer.</summary>
    internal static Rgba Shade(Rgba c, float alpha, bool grayed)
    {
        if (grayed)
        {
            // The weights add up to 1, so white stays 255, while pure red, 255, becomes 76. Alpha
            // is kept and applied afterwards.
            byte l = (byte)Math.Clamp(0.299f * c.R + 0.587f * c.G + 0.114f * c.B, 0, 255);
            c = new Rgba(l, l, l, c.A);
        }
        return c.WithAlpha(alpha);
    }
}

/// <summary>A named set of siblings: hiding it hides them, fading it fades them, moving it moves them.</summary>
public class UiGroup : UiObject
{
    /// <summary>
    /// Members are siblings and not children, so the move has to be handed to each of them. Going
    /// through SetPosition lets a nested group move its own members in turn.
    /// </summary>
    private protected override void OnPositionChanged(float dx, float dy)
    {
        if (Parent == null) return;
        var kids = Parent.Children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i].Group == this) kids[i].SetPosition(kids[i].X + dx, kids[i].Y + dy);
    }

    /// <summary>
    /// Members are tested in their own right as children of the parent, so the group must not catch
    /// touches over them.
    /// </summary>
    internal override UiObject? HitTest(Vector2 local) => null;
}

/// <summary>Shows a package item (picture, movie clip or component) by URL, or a texture, aligned and filled in its box.</summary>
public class UiLoader : UiObject
{
    string? _url;
    /// <summary>
    /// At most one of _content and _texture is set: each setter clears the other before storing its
    /// own.
    /// </summary>
    UiObject? _content;
    ImageTexture? _texture;
    TextAlign _align;
    TextVerticalAlign _vAlign;
    LoaderFill _fill;

    public string? Url { get => _url; set => SetUrl(value); }
    public override string? Icon { get => _url; set => SetUrl(value); }

    /// <summary>A picture read from bytes, shown instead of a package item; setting one clears the URL.
    /// It is drawn as a texture command whose key is the picture.</summary>
    public ImageTexture? Texture
    {
        get => _texture;
        // The old content is disposed, but a replaced texture is only let go: disposing it stays
        // with whoever supplied it. No Fit is needed, as Draw places a texture afresh each time.
        set
        {
            ClearContent();
            _url = null;
            _texture = value;
        }
    }

    /// <summary>The object shown: a picture, a movie clip or a component, null for none or a texture.</summary>
    public UiObject? Content => _content;
    public UiComponent? Component => _content as UiComponent;

    public TextAlign Align { get => _align; set { _align = value; Fit(); } }
    public TextVerticalAlign VerticalAlign { get => _vAlign; set { _vAlign = value; Fit(); } }
    public LoaderFill Fill { get => _fill; set { _fill = value; Fit(); } }
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>
    /// Only sets fields and does not fit anything, so it belongs before the URL is set; SetUrl then
    /// fits the content to these values.
    /// </summary>
    internal void Configure(ChildDef d)
    {
        _align = d.Align;
        _vAlign = d.VerticalAlign;
        _fill = d.FillMode;
        Color = d.Color ?? Rgba.White;
        if (d.Width is { } w) _w = w;
        if (d.Height is { } h) _h = h;
    }

    void SetUrl(string? url)
    {
        // The same URL is ignored while its content is shown, but tried again if the last attempt
        // found no item.
        if (url == _url && (_content != null || string.IsNullOrEmpty(url))) return;
        ClearContent();
        _texture = null;
        // Stored before the lookup, so Url reads back what was set even when no item was found.
        _url = url;
        if (string.IsNullOrEmpty(url)) return;
        var item = UiPackage.GetItemByUrl(url);
        if (item == null)
        {
            Log.Warning($"[UI] loader '{Name}': no item {url}");
            return;
        }
        UiObject content = item.Package.CreateItem(item);
        content._host = this;
        _content = content;
        // Content made while the loader is already on stage has missed the stage call and gets it
        // here; otherwise SetOnStage passes it on later.
        if (OnStage) content.SetOnStage(true);
        Fit();
    }

    void ClearContent()
    {
        var c = _content;
        if (c == null) return;
        // Both links are cut before Dispose, so if disposing leads back to ReleaseContent, it
        // finds nothing more to do.
        _content = null;
        c._host = null;
        c.Dispose();
    }

    /// <summary>
    /// Forgets the content without disposing it. An object that is no longer the current content is
    /// ignored.
    /// </summary>
    internal void ReleaseContent(UiObject content)
    {
        if (_content == content) _content = null;
    }

    private protected override void OnSizeChanged() => Fit();

    void ContentSize(out float cw, out float ch)
    {
        if (_texture != null) { cw = _texture.Width; ch = _texture.Height; return; }
        if (_content != null) { cw = _content._w; ch = _content._h; return; }
        cw = ch = 0;
    }

    /// <summary>
    /// Works out scale and offset of the content in the box. With Fit, a box of 100 by 50 and
    /// content of 200 by 200, the scale is min(0.5, 0.25) = 0.25, the content shows at 50 by 50,
    /// and centring puts it at x = 25.
    /// </summary>
    void Placement(out float x, out float y, out float sx, out float sy)
    {
        ContentSize(out var cw, out var ch);
        sx = sy = 1;
        // Empty content keeps scale 1, which avoids a division by zero.
        if (cw > 0 && ch > 0)
        {
            if (_fill == LoaderFill.Fit) sx = sy = MathF.Min(_w / cw, _h / ch);
            else if (_fill == LoaderFill.Stretch) { sx = _w / cw; sy = _h / ch; }
        }
        // The space left over, negative when unscaled content is larger than the box; Center then
        // lets it stick out equally on both sides.
        float dw = _w - cw * sx, dh = _h - ch * sy;
        x = _align switch { TextAlign.Center => dw * 0.5f, TextAlign.Right => dw, _ => 0 };
        y = _vAlign switch { TextVerticalAlign.Middle => dh * 0.5f, TextVerticalAlign.Bottom => dh, _ => 0 };
    }

    /// <summary>
    /// Must run after any change to the box, alignment, fill or content, since the content keeps
    /// its placement in its own fields.
    /// </summary>
    void Fit()
    {
        if (_content == null) return;
        Placement(out var x, out var y, out var sx, out var sy);
        // With the pivot at the top left, scaling leaves that corner at x and y, which is what
        // Placement assumes.
        _content.SetPivot(0, 0);
        _content._x = x;
        _content._y = y;
        _content.SetScale(sx, sy);
    }

    internal override void SetOnStage(bool onStage)
    {
        base.SetOnStage(onStage);
        _content?.SetOnStage(onStage);
    }

    private protected override void DisposeContent() => ClearContent();

    internal override void Draw(DrawList list, in Matrix3x2 world, float alpha, bool grayed)
    {
        var tint = Color.WithAlpha(alpha);
        if (_texture != null)
        {
            Placement(out var x, out var y, out var sx, out var sy);
            // Matrices apply from left to right: scale the texture, move it within the box, then
            // place the loader in the world.
            var m = Matrix3x2.CreateScale(sx, sy) * Matrix3x2.CreateTranslation(x, y) * world;
            UiImage.DrawPicture(list, _texture, m, _texture.Width, _texture.Height, tint, grayed, DrawKind.Texture);
            return;
        }
        // The loader draws its content itself, so it also has to respect the content's visibility.
        if (_content == null || !_content._visible) return;
        var cm = _content.LocalMatrix() * world;
        switch (_content)
        {
            // Pictures and clips are drawn with the loader's Color in place of their own. Other
            // content draws itself and receives only alpha and grey.
            case UiImage img:
                UiImage.DrawPicture(list, img._key, cm, img._w, img._h, tint, grayed || img._grayed);
                break;
            case UiMovieClip clip:
                UiImage.DrawPicture(list, clip.CurrentKey, cm, clip._w, clip._h, tint, grayed || clip._grayed);
                break;
            default:
                _content.Draw(list, cm, alpha * _content._alpha, grayed || _content._grayed);
                break;
        }
    }
}

/// <summary>A frame-by-frame picture, advanced in game time.</summary>
public class UiMovieClip : UiObject
{
    internal MovieClipDef? _def;
    int _frame;
    /// <summary>
    /// Time already spent on the current frame, in the same unit as the dt given to Advance.
    /// </summary>
    float _elapsed;
    bool _playing;
    internal bool Listed;

    public Rgba Color { get; set; } = Rgba.White;
    public int FrameCount => _def?.FrameKeys.Length ?? 0;

    public int Frame
    {
        get => _frame;
        set
        {
            // Values out of range go to the nearest frame, and a clip without frames stays at 0.
            // The chosen frame then starts with its full time.
            _frame = FrameCount == 0 ? 0 : Math.Clamp(value, 0, FrameCount - 1);
            _elapsed = 0;
        }
    }

    public bool Playing
    {
        get => _playing;
        set
        {
            if (_playing == value) return;
            _playing = value;
            // Starting registers the clip with the runtime. Stopping only clears the flag.
            if (value && !IsDisposed) UiRuntime.Current.Track(this);
        }
    }

    public void Play() => Playing = true;
    public void Stop() => Playing = false;

    internal string? CurrentKey => _def == null || _def.FrameKeys.Length == 0 ? null : _def.FrameKeys[_frame];

    internal void SetClip(MovieClipDef def, bool playing, int frame)
    {
        _def = def;
        _w = def.Width;
        _h = def.Height;
        // Needs _def to be set already, because the Frame setter clamps to its frame count; before
        // that, any frame would become 0.
        Frame = frame;
        Playing = playing;
    }

    /// <summary>
    /// Moves on by dt and can pass several frames in one call. It does not look at _playing, so
    /// that is for the caller to check.
    /// </summary>
    internal void Advance(float dt)
    {
        if (_def == null || _def.FrameKeys.Length < 2 || dt <= 0) return;
        _elapsed += dt;
        // The limit ends the loop when frame delays are 0 and subtracting them never brings
        // _elapsed below the next delay.
        for (int guard = 0; guard < 1000; guard++)
        {
            // The frame's own delay comes on top of the common interval: 0.1 plus 0.2 holds the
            // frame for 0.3.
            float delay = _def.Interval + _def.FrameDelays[_frame];
            if (_elapsed < delay) return;
            // The rest carries over, so uneven time steps do not slow the clip: 0.25 at 0.1 per
            // frame moves two frames and keeps 0.05.
            _elapsed -= delay;
            // At the end a looping clip starts over, while others stop and keep showing the last
            // frame.
            if (_frame + 1 < _def.FrameKeys.Length) _frame++;
            else if (_def.Loop) _frame = 0;
            else { _playing = false; _elapsed = 0; return; }
        }
    }

    internal override void Draw(DrawList list, in Matrix3x2 world, float alpha, bool grayed) =>
        UiImage.DrawPicture(list, CurrentKey, world, _w, _h, Color.WithAlpha(alpha), grayed);
}

/// <summary>A button: its first controller "button" shows the pages "up" and "down"; a check button keeps "down" while selected.</summary>
public class UiButton : UiComponent
{
    /// <summary>
    /// Null when the component has no controller; the button then keeps its flags but shows no
    /// change.
    /// </summary>
    UiController? _state;
    bool _selected, _pressed;
    UiEventListener? _onChanged;

    /// <summary>A check button toggles its selection on each click.</summary>
    public bool CheckMode { get; set; }

    public UiController? StateController => _state;

    public bool Selected
    {
        get => _selected;
        set
        {
            // Setting this from code changes the look but does not raise OnChanged; only Clicked
            // does.
            if (_selected == value) return;
            _selected = value;
            ShowState();
        }
    }

    /// <summary>Raised when a click toggles a check button.</summary>
    public UiEventListener OnChanged => _onChanged ??= new(this, UiEvents.Changed);

    /// <summary>
    /// With create false it returns only a listener that already exists, so looking for one does
    /// not make one.
    /// </summary>
    private protected override UiEventListener? OwnListener(string type, bool create) =>
        type == UiEvents.Changed ? create ? OnChanged : _onChanged : null;

    private protected override void ConstructKind(ComponentDef def, ChildDef? placement)
    {
        _state = GetController("button") ?? GetControllerAt(0);
        CheckMode = def.CheckMode;
        // Written to the field so that the state is shown once, by the call below, after
        // everything is read.
        if (placement?.Selected is { } s) _selected = s;
        ShowState();
    }

    internal void SetPressed(bool pressed)
    {
        if (_pressed == pressed) return;
        _pressed = pressed;
        ShowState();
    }

    internal void Clicked()
    {
        if (!CheckMode) return;
        // The selection changes before the event, so handlers read the new value.
        Selected = !_selected;
        _onChanged?.Call();
    }

    void ShowState()
    {
        if (_state == null) return;
        // Pressed and selected share one page, so releasing a selected button leaves it on "down".
        // If the page is missing the controller stays where it is.
        int page = _state.GetPageIndex(_pressed || _selected ? "down" : "up");
        if (page >= 0) _state.Select(page, notify: true);
    }
}

/// <summary>A value between min and max shown by the child "bar" (its width follows) and set by dragging the child "grip".</summary>
public class UiSlider : UiComponent
{
    float _min, _max = 100, _value;
    /// <summary>
    /// The bar's width and position as built. Refresh changes the bar's width, so the full width
    /// has to be remembered here.
    /// </summary>
    float _barFull, _barX;
    UiObject? _bar, _grip;
    UiEventListener? _onChanged;

    public float Min { get => _min; set { _min = value; Refresh(); } }
    public float Max { get => _max; set { _max = value; Refresh(); } }
    /// <summary>
    /// The upper limit is raised to _min if _max is lower, because Math.Clamp throws on a reversed
    /// range.
    /// </summary>
    public float Value { get => _value; set { _value = Math.Clamp(value, _min, MathF.Max(_min, _max)); Refresh(); } }

    /// <summary>Raised when dragging the grip changes the value.</summary>
    public UiEventListener OnChanged => _onChanged ??= new(this, UiEvents.Changed);

    internal UiObject? Grip => _grip;

    private protected override UiEventListener? OwnListener(string type, bool create) =>
        type == UiEvents.Changed ? create ? OnChanged : _onChanged : null;

    private protected override void ConstructKind(ComponentDef def, ChildDef? placement)
    {
        _bar = GetChild("bar");
        _grip = GetChild("grip");
        // Must be read before Value is set below, which already shortens the bar. Without a bar
        // the slider's own width is used.
        _barFull = _bar?.Width ?? _w;
        _barX = _bar?.X ?? 0;
        // The limits come before Value, which is clamped to them. Values given where the slider is
        // placed win over those of its definition.
        _min = placement?.Min ?? def.Min;
        _max = placement?.Max ?? def.Max;
        Value = placement?.Value ?? def.Value;
    }

    /// <summary>
    /// An empty or reversed range gives 0 and avoids dividing by zero.
    /// </summary>
    float Ratio => _max > _min ? (_value - _min) / (_max - _min) : 0;

    void Refresh()
    {
        float r = Ratio;
        if (_bar != null) _bar.Width = _barFull * r;
        // Centres the grip on the end of the bar: a bar at 10 with full width 200, ratio 0.5 and a
        // grip 20 wide gives 10 + 100 - 10 = 100.
        _grip?.SetPosition(_barX + _barFull * r - _grip.Width * 0.5f, _grip.Y);
    }

    /// <summary>Moves the value by a grip drag of dx in the slider's own coordinates.</summary>
    internal void DragGrip(float startValue, float dx)
    {
        // Without any width a distance cannot be turned into a value.
        if (_barFull <= 0) return;
        float old = _value;
        // Counts from startValue and not from the current value, so dx is the whole distance from
        // where that value held. On a bar of 200 with a range of 0 to 100, a dx of 50 adds 25.
        Value = startValue + dx / _barFull * (_max - _min);
        // Compares after clamping, so dragging on past either end raises nothing.
        if (_value != old) _onChanged?.Call();
    }
}

/// <summary>A value between min and max shown by the width of the child "bar".</summary>
public class UiProgressBar : UiComponent
{
    float _min, _max = 100, _value, _barFull;
    UiObject? _bar;

    public float Min { get => _min; set { _min = value; Refresh(); } }
    public float Max { get => _max; set { _max = value; Refresh(); } }
    public float Value { get => _value; set { _value = Math.Clamp(value, _min, MathF.Max(_min, _max)); Refresh(); } }

    private protected override void ConstructKind(ComponentDef def, ChildDef? placement)
    {
        _bar = GetChild("bar");
        // Taken before Value first resizes the bar, for it is the width that stands for the
        // maximum.
        _barFull = _bar?.Width ?? _w;
        _min = placement?.Min ?? def.Min;
        _max = placement?.Max ?? def.Max;
        Value = placement?.Value ?? def.Value;
    }

    void Refresh()
    {
        // With a full width of 200 and a range of 0 to 100, a value of 25 gives 50; an empty range
        // gives 0.
        if (_bar != null) _bar.Width = _max > _min ? _barFull * (_value - _min) / (_max - _min) : 0;
    }
}

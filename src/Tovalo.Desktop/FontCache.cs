using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using SkiaSharp;
using Tovalo.Engine.Graphics;

namespace Tovalo.Desktop;

/// <summary>
/// One pan-CJK face for every font name. Layout comes from the face's own advances (no rasterising needed to measure),
/// and glyphs are drawn from atlases per pixel size bucket, each holding only the glyphs wanted at that size;
/// a frame's new glyphs are added in one rebuild per bucket before it draws. An atlas not drawn for a few seconds is
/// released; one in use is rebuilt without its glyphs that have not been drawn for half a minute, once they are many.
/// </summary>
public sealed class FontCache : ITextMeasurer, IDisposable
{
    public const float LineSpacing = 1.25f;
    static readonly int[] Buckets = [16, 24, 32, 48, 64, 96, 128];
    /// <summary>Buckets up to this size start with every printable ASCII glyph, so that changing numbers and labels
    /// do not rebuild them; larger ones (titles, the logo) hold only the glyphs they are asked for.</summary>
    const float MetricsSize = 64;

    // the file is mapped, not read: of its 16 MB only the pages of the tables and glyphs in use are ever in memory
    readonly SKData _fontFile;
    readonly SKTypeface _face;
    readonly SKFont _metrics;
    readonly Dictionary<int, float> _advance = new();
    readonly Dictionary<int, Bucket> _buckets = new();
    readonly List<int> _stale = new();

    public const double KeepSeconds = 5, GlyphKeepSeconds = 30;
    public const int KeepDraws = 10;
    /// <summary>Glyphs every atlas starts with and keeps: printable ASCII.</summary>
    const int BaseFirst = 32, BaseEnd = 127;
    /// <summary>An atlas in use is rebuilt smaller only when this many of its other glyphs, and half of them, went unused.</summary>
    const int StaleGlyphsToShrink = 64;
    const double SweepSeconds = 1;

    long _draw;
    double _now, _lastSweep = double.NegativeInfinity;

    sealed class Bucket(int size)
    {
        public readonly int Size = size;
        public Font Font;
        public bool Loaded, Dirty = true;
        public long LastDraw;
        public double LastSeen;
        /// <summary>Each glyph wanted at this size and when it was last drawn.</summary>
        public readonly Dictionary<int, double> Wanted = new();
    }

    public FontCache(string fontPath)
    {
        _fontFile = SKData.Create(fontPath) ?? throw new FileNotFoundException($"the font '{fontPath}' cannot be read", fontPath);
        _face = SKTypeface.FromData(_fontFile) ?? throw new InvalidDataException($"'{fontPath}' is not a font");
        _metrics = new SKFont(_face, MetricsSize);
        // the atlases size glyphs so that ascent to descent spans the font size; advances follow the same scale
        var m = _metrics.Metrics;
        _emPerSize = MetricsSize / MathF.Max(1, m.Descent - m.Ascent);
    }

    readonly float _emPerSize;

    public static int BucketFor(float pixelSize)
    {
        foreach (var b in Buckets) if (b >= pixelSize) return b;
        return Buckets[^1];
    }

    /// <summary>The advance of a code point as a fraction of the font size.</summary>
    public float Advance(int codepoint)
    {
        if (_advance.TryGetValue(codepoint, out var a)) return a;
        Span<char> chars = stackalloc char[2];
        int n = new System.Text.Rune(codepoint).EncodeToUtf16(chars);
        a = _metrics.MeasureText(chars[..n]) / MetricsSize * _emPerSize;
        _advance[codepoint] = a;
        return a;
    }

    public Vector2 Measure(ReadOnlySpan<char> text, string? font, float size)
    {
        float widest = 0, line = 0;
        int lines = 1;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n') { widest = MathF.Max(widest, line); line = 0; lines++; continue; }
            line += Advance(rune.Value) * size;
        }
        return new Vector2(MathF.Max(widest, line), lines * size * LineSpacing);
    }

    /// <summary>The glyph atlases loaded now and their bytes.</summary>
    public (int Count, long Bytes) Atlases
    {
        get
        {
            int n = 0;
            long bytes = 0;
            foreach (var b in _buckets.Values)
            {
                if (!b.Loaded) continue;
                n++;
                bytes += Raylib.GetPixelDataSize(b.Font.Texture.Width, b.Font.Texture.Height, b.Font.Texture.Format);
            }
            return (n, bytes);
        }
    }

    /// <summary>Notes the glyphs a text needs at a pixel size; the next draw at that size loads them.</summary>
    public void Want(string text, float pixelSize)
    {
        var b = BucketOf(pixelSize);
        b.LastDraw = _draw;
        b.LastSeen = _now;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value < 32) continue;
            ref double seen = ref CollectionsMarshal.GetValueRefOrAddDefault(b.Wanted, rune.Value, out bool had);
            seen = _now;
            if (!had) b.Dirty = true;
        }
    }

    /// <summary>Starts a draw at a time of the renderer's clock, in seconds.</summary>
    public void BeginDraw(double now)
    {
        _now = now;
        _draw++;
    }

    /// <summary>Releases the atlases not drawn for a while and drops long-unused glyphs from the others.</summary>
    public void EndDraw()
    {
        if (_now - _lastSweep < SweepSeconds) return;
        _lastSweep = _now;
        foreach (var b in _buckets.Values)
        {
            if (_draw - b.LastDraw >= KeepDraws && _now - b.LastSeen >= KeepSeconds)
            {
                if (!b.Loaded && b.Wanted.Count == BaseEnd - BaseFirst) continue;
                if (b.Loaded) Raylib.UnloadFont(b.Font);
                b.Loaded = false;
                b.Dirty = true;
                b.Wanted.Clear();
                AddBase(b);
                continue;
            }
            _stale.Clear();
            foreach (var (cp, seen) in b.Wanted)
                if ((cp < BaseFirst || cp >= BaseEnd) && _now - seen >= GlyphKeepSeconds) _stale.Add(cp);
            int others = b.Wanted.Count - (BaseEnd - BaseFirst);
            if (_stale.Count < StaleGlyphsToShrink || _stale.Count * 2 < others) continue;
            foreach (var cp in _stale) b.Wanted.Remove(cp);
            b.Dirty = true;
        }
    }

    /// <summary>Draws one line with its top-left corner at the position, turned around that corner.</summary>
    public void Draw(string text, Vector2 position, float size, float rotation, Color color, float pixelScale)
    {
        Want(text, size * pixelScale);
        var font = FontOf(BucketOf(size * pixelScale));
        bool turned = rotation != 0;
        if (turned)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(position.X, position.Y, 0);
            Rlgl.Rotatef(rotation, 0, 0, 1);
            position = Vector2.Zero;
        }
        // the line box is taller than the em; centre the glyphs in it
        float x = position.X, y = position.Y + size * (LineSpacing - 1) / 2;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp > 32) Raylib.DrawTextCodepoint(font, cp, new Vector2(x, y), size, color);
            x += Advance(cp) * size;
        }
        if (turned) Rlgl.PopMatrix();
    }

    Bucket BucketOf(float pixelSize)
    {
        int size = BucketFor(pixelSize);
        if (!_buckets.TryGetValue(size, out var b))
        {
            _buckets[size] = b = new Bucket(size);
            AddBase(b);
        }
        return b;
    }

    void AddBase(Bucket b)
    {
        for (int c = BaseFirst; c < BaseEnd; c++) b.Wanted[c] = _now;
    }

    unsafe Font FontOf(Bucket b)
    {
        if (b.Dirty)
        {
            if (b.Loaded) Raylib.UnloadFont(b.Font);
            var cps = b.Wanted.Keys.ToArray();
            fixed (byte* type = ".otf\0"u8)
            fixed (int* codepoints = cps)
                b.Font = Raylib.LoadFontFromMemory((sbyte*)type, (byte*)_fontFile.Data, (int)_fontFile.Size, b.Size, codepoints, cps.Length);
            Raylib.SetTextureFilter(b.Font.Texture, TextureFilter.Bilinear);
            b.Loaded = true;
            b.Dirty = false;
        }
        return b.Font;
    }

    public void Dispose()
    {
        foreach (var b in _buckets.Values)
            if (b.Loaded) Raylib.UnloadFont(b.Font);
        _buckets.Clear();
        _metrics.Dispose();
        _face.Dispose();
        _fontFile.Dispose();
    }
}

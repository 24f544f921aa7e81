using System.Numerics;
using Raylib_cs;
using SkiaSharp;
using Tovalo.Engine.Graphics;

namespace Tovalo.Desktop;

/// <summary>
/// One pan-CJK face for every font name. Layout comes from the face's own advances (no rasterising needed to measure),
/// and glyphs are drawn from atlases per pixel size bucket, each holding only the glyphs wanted at that size;
/// a frame's new glyphs are added in one rebuild per bucket before it draws.
/// </summary>
public sealed class FontCache : ITextMeasurer, IDisposable
{
    public const float LineSpacing = 1.25f;
    static readonly int[] Buckets = [16, 24, 32, 48, 64, 96, 128];
    /// <summary>Buckets up to this size start with every printable ASCII glyph, so that changing numbers and labels
    /// do not rebuild them; larger ones (titles, the logo) hold only the glyphs they are asked for.</summary>
    const int AsciiUpTo = 48;
    const float MetricsSize = 64;

    // the file is mapped, not read: of its 16 MB only the pages of the tables and glyphs in use are ever in memory
    readonly SKData _fontFile;
    readonly SKTypeface _face;
    readonly SKFont _metrics;
    readonly Dictionary<int, float> _advance = new();
    readonly Dictionary<int, Bucket> _buckets = new();

    sealed class Bucket(int size)
    {
        public readonly int Size = size;
        public Font Font;
        public bool Loaded, Dirty = true;
        public readonly HashSet<int> Wanted = new();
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
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32 && b.Wanted.Add(rune.Value)) b.Dirty = true;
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
            if (size <= AsciiUpTo)
                for (int c = 32; c < 127; c++) b.Wanted.Add(c);
        }
        return b;
    }

    unsafe Font FontOf(Bucket b)
    {
        if (b.Dirty)
        {
            if (b.Loaded) Raylib.UnloadFont(b.Font);
            var cps = b.Wanted.ToArray();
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

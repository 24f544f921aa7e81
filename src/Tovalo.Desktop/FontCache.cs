using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using SkiaSharp;
using Tovalo.Engine.Graphics;

namespace Tovalo.Desktop;

/// <summary>
/// The game's faces by font name. A pan-CJK face serves every name; a name may also have a face of its own (the
/// engine's Latin font "Arial"), which draws each text whose every glyph it has: English keeps its own typography,
/// while a text with CJK in it stays in the CJK face whole, so that no line mixes two faces.
/// Layout comes from the faces' own advances (no rasterising needed to measure), and glyphs are drawn from atlases per
/// face and pixel size bucket, each holding only the glyphs wanted at that size; a frame's new glyphs are added in one
/// rebuild per bucket before it draws. An atlas not drawn for a few seconds is released; one in use is rebuilt without
/// its glyphs that have not been drawn for half a minute, once they are many.
/// </summary>
public sealed class FontCache : ITextMeasurer, IDisposable
{
    public const float LineSpacing = 1.25f;
    static readonly int[] Buckets = [16, 24, 32, 48, 64, 96, 128];
    /// <summary>Buckets up to this size start with every printable ASCII glyph, so that changing numbers and labels
    /// do not rebuild them; larger ones (titles, the logo) hold only the glyphs they are asked for.</summary>
    const float MetricsSize = 64;

    /// <summary>The pan-CJK face, under the assets folder.</summary>
    public const string DefaultFaceFile = "fonts/NotoSansCJKsc-Bold.otf";
    /// <summary>The font names with a face of their own, and its file under the assets folder.</summary>
    public static readonly IReadOnlyDictionary<string, string> NamedFaceFiles = new Dictionary<string, string>
    {
        ["Arial"] = "fonts/Nunito-Bold.ttf",
    };

    readonly Face _default;
    readonly Dictionary<string, Face> _named = new(StringComparer.Ordinal);
    readonly List<Face> _faces = new();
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

    /// <summary>One face: its file (mapped, not read: of a 16 MB face only the pages of the tables and glyphs in use
    /// are ever in memory), its advances, which glyphs it has, and its atlases.</summary>
    sealed class Face : IDisposable
    {
        public readonly SKData File;
        public readonly SKTypeface Typeface;
        public readonly SKFont Metrics;
        public readonly byte[] FileType;
        /// <summary>The atlases size glyphs so that ascent to descent spans the font size; advances follow the same scale.</summary>
        public readonly float EmPerSize;
        public readonly Dictionary<int, float> Advances = new();
        public readonly Dictionary<int, bool> Has = new();
        public readonly Dictionary<int, Bucket> Buckets = new();

        public Face(string path)
        {
            File = SKData.Create(path) ?? throw new FileNotFoundException($"the font '{path}' cannot be read", path);
            Typeface = SKTypeface.FromData(File) ?? throw new InvalidDataException($"'{path}' is not a font");
            Metrics = new SKFont(Typeface, MetricsSize);
            var m = Metrics.Metrics;
            EmPerSize = MetricsSize / MathF.Max(1, m.Descent - m.Ascent);
            FileType = System.Text.Encoding.ASCII.GetBytes(Path.GetExtension(path).ToLowerInvariant() + "\0");
        }

        public bool HasGlyph(int codepoint)
        {
            ref bool has = ref CollectionsMarshal.GetValueRefOrAddDefault(Has, codepoint, out bool known);
            if (!known) has = codepoint < 32 || Metrics.GetGlyph(codepoint) != 0;
            return has;
        }

        public void Dispose()
        {
            Metrics.Dispose();
            Typeface.Dispose();
            File.Dispose();
        }
    }

    /// <param name="defaultFace">The face that serves every font name.</param>
    /// <param name="namedFaces">Font names with a face of their own, and its file.</param>
    public FontCache(string defaultFace, IReadOnlyDictionary<string, string>? namedFaces = null)
    {
        _faces.Add(_default = new Face(defaultFace));
        if (namedFaces == null) return;
        foreach (var (name, path) in namedFaces)
        {
            var face = new Face(path);
            _faces.Add(face);
            _named[name] = face;
        }
    }

    /// <summary>The game's faces, from its assets folder.</summary>
    public static FontCache ForGame(string assetsRoot) =>
        new(Path.Combine(assetsRoot, DefaultFaceFile), NamedFaceFiles.ToDictionary(p => p.Key, p => Path.Combine(assetsRoot, p.Value)));

    /// <summary>The face that draws a text asked for in a font: the name's own face when it has every glyph of the
    /// text, else the pan-CJK face.</summary>
    Face FaceFor(ReadOnlySpan<char> text, string? font)
    {
        if (font == null || !_named.TryGetValue(font, out var face)) return _default;
        foreach (var rune in text.EnumerateRunes())
            if (!face.HasGlyph(rune.Value)) return _default;
        return face;
    }

    /// <summary>The family of the face that draws the text in the font.</summary>
    public string FamilyOf(string text, string? font) => FaceFor(text, font).Typeface.FamilyName;

    public static int BucketFor(float pixelSize)
    {
        foreach (var b in Buckets) if (b >= pixelSize) return b;
        return Buckets[^1];
    }

    /// <summary>The advance of a code point in a face as a fraction of the font size.</summary>
    static float Advance(Face face, int codepoint)
    {
        if (face.Advances.TryGetValue(codepoint, out var a)) return a;
        Span<char> chars = stackalloc char[2];
        int n = new System.Text.Rune(codepoint).EncodeToUtf16(chars);
        a = face.Metrics.MeasureText(chars[..n]) / MetricsSize * face.EmPerSize;
        face.Advances[codepoint] = a;
        return a;
    }

    public Vector2 Measure(ReadOnlySpan<char> text, string? font, float size)
    {
        var face = FaceFor(text, font);
        float widest = 0, line = 0;
        int lines = 1;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n') { widest = MathF.Max(widest, line); line = 0; lines++; continue; }
            line += Advance(face, rune.Value) * size;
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
            foreach (var face in _faces)
            foreach (var b in face.Buckets.Values)
            {
                if (!b.Loaded) continue;
                n++;
                bytes += Raylib.GetPixelDataSize(b.Font.Texture.Width, b.Font.Texture.Height, b.Font.Texture.Format);
            }
            return (n, bytes);
        }
    }

    /// <summary>Notes the glyphs a text in a font needs at a pixel size; the next draw at that size loads them.</summary>
    public void Want(string text, string? font, float pixelSize) => Want(text, BucketOf(FaceFor(text, font), pixelSize));

    void Want(string text, Bucket b)
    {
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
        foreach (var face in _faces)
        foreach (var b in face.Buckets.Values)
        {
            if (_draw - b.LastDraw >= KeepDraws && _now - b.LastSeen >= KeepSeconds)
            {
                if (!b.Loaded && b.Wanted.Count == BaseEnd - BaseFirst) continue;
                if (b.Loaded) Raylib.UnloadFont(b.Font);
                b.Loaded = false;
                b.Dirty = true;
                b.Wanted.Clear();
                AddBase(b, _now);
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

    /// <summary>Draws one line in a font with its top-left corner at the position, turned around that corner.</summary>
    public void Draw(string text, string? font, Vector2 position, float size, float rotation, Color color, float pixelScale)
    {
        var face = FaceFor(text, font);
        var bucket = BucketOf(face, size * pixelScale);
        Want(text, bucket);
        var atlas = AtlasOf(face, bucket);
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
            if (cp > 32) Raylib.DrawTextCodepoint(atlas, cp, new Vector2(x, y), size, color);
            x += Advance(face, cp) * size;
        }
        if (turned) Rlgl.PopMatrix();
    }

    Bucket BucketOf(Face face, float pixelSize)
    {
        int size = BucketFor(pixelSize);
        if (!face.Buckets.TryGetValue(size, out var b))
        {
            face.Buckets[size] = b = new Bucket(size);
            AddBase(b, _now);
        }
        return b;
    }

    static void AddBase(Bucket b, double now)
    {
        for (int c = BaseFirst; c < BaseEnd; c++) b.Wanted[c] = now;
    }

    static unsafe Font AtlasOf(Face face, Bucket b)
    {
        if (b.Dirty)
        {
            if (b.Loaded) Raylib.UnloadFont(b.Font);
            var cps = b.Wanted.Keys.ToArray();
            fixed (byte* type = face.FileType)
            fixed (int* codepoints = cps)
                b.Font = Raylib.LoadFontFromMemory((sbyte*)type, (byte*)face.File.Data, (int)face.File.Size, b.Size, codepoints, cps.Length);
            Raylib.SetTextureFilter(b.Font.Texture, TextureFilter.Bilinear);
            b.Loaded = true;
            b.Dirty = false;
        }
        return b.Font;
    }

    public void Dispose()
    {
        foreach (var face in _faces)
        {
            foreach (var b in face.Buckets.Values)
                if (b.Loaded) Raylib.UnloadFont(b.Font);
            face.Buckets.Clear();
            face.Dispose();
        }
    }
}

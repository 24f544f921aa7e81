using System.Numerics;
using Raylib_cs;
using Tovalo.Engine;
using Tovalo.Engine.Graphics;

namespace Tovalo.Desktop;

/// <summary>
/// One pan-CJK face, rasterised per pixel size bucket. Glyphs are added on demand: a string with code points
/// the bucket lacks rebuilds that bucket's atlas with them.
/// </summary>
public sealed class FontCache : ITextMeasurer, IDisposable
{
    static readonly int[] Buckets = [16, 24, 32, 48, 64, 96, 128];
    readonly byte[] _fontData;
    readonly Dictionary<int, Bucket> _buckets = new();
    readonly HashSet<int> _wanted = new();

    sealed class Bucket
    {
        public Font Font;
        public bool Loaded;
        public readonly HashSet<int> Codepoints = new();
    }

    public FontCache(string fontPath)
    {
        _fontData = File.ReadAllBytes(fontPath);
        for (int c = 32; c < 127; c++) _wanted.Add(c);
        foreach (var c in "…·、。，！？：；“”‘’（）《》「」『』【】～—") _wanted.Add(c);
    }

    public static int BucketFor(float pixelSize)
    {
        foreach (var b in Buckets) if (b >= pixelSize) return b;
        return Buckets[^1];
    }

    /// <summary>The font for drawing text at the given pixel size, with every glyph of the text loaded.</summary>
    public Font Get(string text, float pixelSize)
    {
        int size = BucketFor(pixelSize);
        if (!_buckets.TryGetValue(size, out var b)) _buckets[size] = b = new Bucket();
        bool missing = !b.Loaded;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp < 32) continue;
            if (!b.Codepoints.Contains(cp)) { _wanted.Add(cp); missing = true; }
        }
        if (missing) Rebuild(size, b);
        return b.Font;
    }

    void Rebuild(int size, Bucket b)
    {
        if (b.Loaded) Raylib.UnloadFont(b.Font);
        var cps = _wanted.ToArray();
        b.Font = Raylib.LoadFontFromMemory(".otf", _fontData, size, cps, cps.Length);
        Raylib.SetTextureFilter(b.Font.Texture, TextureFilter.Bilinear);
        b.Codepoints.Clear();
        b.Codepoints.UnionWith(cps);
        b.Loaded = true;
    }

    public Vector2 Measure(string text, string? font, float size)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, size * 1.25f);
        var f = Get(text, size);
        var m = Raylib.MeasureTextEx(f, text, size, 0);
        return m;
    }

    public void Dispose()
    {
        foreach (var b in _buckets.Values)
            if (b.Loaded) Raylib.UnloadFont(b.Font);
        _buckets.Clear();
    }
}

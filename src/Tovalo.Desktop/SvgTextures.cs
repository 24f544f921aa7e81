using Raylib_cs;
using SkiaSharp;
using Svg.Skia;
using Tovalo.Engine;

namespace Tovalo.Desktop;

/// <summary>
/// SVG pictures rasterised once per drawn pixel size and kept as textures; a picture whose size moves from frame to
/// frame borrows a near texture (see <see cref="TextureSizes"/>).
/// </summary>
public sealed class SvgTextures : IDisposable
{
    readonly string _assetsRoot;
    readonly Dictionary<string, SKPicture?> _pictures = new(StringComparer.Ordinal);
    readonly Dictionary<(string, int, int, bool), Texture2D> _textures = new();
    readonly TextureSizes _sizes = new();
    readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    readonly HashSet<uint> _opaque = new();

    /// <summary>Pictures at least this many pixels are checked for transparency when rasterised.</summary>
    const int OpaqueCheckPixels = 256 * 256;

    public SvgTextures(string assetsRoot) => _assetsRoot = assetsRoot;

    public int TextureCount => _textures.Count;

    /// <summary>Bytes of the textures held (4 a pixel).</summary>
    public long TextureBytes { get; private set; }

    // the picture library's first use loads a dozen assemblies and compiles its parser: most of the first frame's
    // time. Done on a worker while the window opens, the first real picture then reads in a few milliseconds.
    static Task? _warmUp;

    /// <summary>Starts preparing the SVG reader on a worker thread; the first picture read waits for it.</summary>
    public static void WarmUp()
    {
        _warmUp ??= Task.Run(() =>
        {
            try
            {
                var svg = new SKSvg();
                using var pic = svg.FromSvg(WarmUpPicture);
                if (pic == null) return;
                using var bitmap = new SKBitmap(new SKImageInfo(8, 8, SKColorType.Rgba8888, SKAlphaType.Unpremul));
                using var canvas = new SKCanvas(bitmap);
                canvas.DrawPicture(pic);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Warning("the picture reader could not be prepared ahead: " + e.Message);
            }
        });
    }

    /// <summary>A small picture with the elements and attributes the game's art uses.</summary>
    const string WarmUpPicture = """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 8 8" width="8" height="8">
          <defs>
            <linearGradient id="l" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#fff"/><stop offset="1" stop-color="#000" stop-opacity="0.5"/></linearGradient>
            <radialGradient id="r" cx="0.5" cy="0.5" r="0.5"><stop offset="0" stop-color="#f00"/><stop offset="1" stop-color="#00f"/></radialGradient>
          </defs>
          <g transform="translate(1 1) rotate(10) scale(0.9)" opacity="0.9">
            <rect x="0" y="0" width="4" height="3" rx="1" fill="url(#l)" stroke="#333" stroke-width="0.5"/>
            <circle cx="4" cy="4" r="2" fill="url(#r)"/>
            <ellipse cx="5" cy="2" rx="2" ry="1" fill="#0a0" fill-opacity="0.5"/>
            <path d="M0 6 C1 5 2 7 3 6 Q4 5 5 6 L6 7 Z" fill="none" stroke="#123456" stroke-linecap="round" stroke-linejoin="round"/>
            <polygon points="6,0 8,2 6,4" fill="rgb(10,20,30)"/>
            <polyline points="0,7 2,8 4,7" fill="none" stroke="black"/>
            <line x1="0" y1="0" x2="8" y2="8" stroke="white" stroke-dasharray="1 1"/>
          </g>
        </svg>
        """;

    /// <summary>Called once per drawn frame: the count that tells a size kept from a size passing through.</summary>
    public void NextFrame() => _sizes.NextFrame();

    /// <summary>Unloads every texture and keeps the read pictures: the sizes they were made for are gone (the
    /// window's scale changed); the new ones are rasterised as they are drawn.</summary>
    public void DropTextures()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
        _opaque.Clear();
        _sizes.Clear();
        TextureBytes = 0;
    }

    /// <summary>The texture for an asset-relative SVG path at the given pixel size; null when it cannot be read.</summary>
    public Texture2D? Get(string key, int width, int height, bool grayed = false)
    {
        width = Math.Clamp(width, 1, 4096);
        height = Math.Clamp(height, 1, 4096);
        var size = _sizes.Pick((key, grayed), width, height);
        if (_textures.TryGetValue((key, size.W, size.H, grayed), out var tex)) return tex;
        var pic = Picture(key);
        if (pic == null) return null;
        tex = Rasterise(pic, width, height, grayed, out bool opaque);
        if (opaque) _opaque.Add(tex.Id);
        _textures[(key, width, height, grayed)] = tex;
        _sizes.Made((key, grayed), width, height);
        TextureBytes += (long)width * height * 4;
        return tex;
    }

    SKPicture? Picture(string key)
    {
        if (_pictures.TryGetValue(key, out var pic)) return pic;
        _warmUp?.Wait();
        var slash = key.IndexOf('/');
        var path = slash > 0 ? AssetPaths.Resolve(_assetsRoot, key[..slash], key[(slash + 1)..]) : null;
        if (path != null && File.Exists(path))
        {
            try
            {
                var svg = new SKSvg();
                pic = svg.Load(path);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                pic = null;
                if (_reported.Add(key)) Log.Warning($"picture '{key}' could not be read: {e.Message}");
            }
        }
        else if (_reported.Add(key)) Log.Warning($"picture '{key}' not found");
        _pictures[key] = pic;
        return pic;
    }

    /// <summary>Whether a large texture of these has no transparent pixel at all (a background), which the renderer
    /// may copy to the screen without blending.</summary>
    public bool IsOpaque(Texture2D texture) => _opaque.Contains(texture.Id);

    static unsafe Texture2D Rasterise(SKPicture pic, int width, int height, bool grayed, out bool opaque)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            var cull = pic.CullRect;
            if (cull.Width > 0 && cull.Height > 0)
            {
                canvas.Scale(width / cull.Width, height / cull.Height);
                canvas.Translate(-cull.Left, -cull.Top);
            }
            if (grayed)
            {
                // a disabled control: the picture in grey tones
                using var paint = new SKPaint { ColorFilter = SKColorFilter.CreateColorMatrix(
                [
                    0.30f, 0.59f, 0.11f, 0, 0,
                    0.30f, 0.59f, 0.11f, 0, 0,
                    0.30f, 0.59f, 0.11f, 0, 0,
                    0, 0, 0, 1, 0,
                ]) };
                canvas.DrawPicture(pic, paint);
            }
            else canvas.DrawPicture(pic);
        }
        opaque = width * height >= OpaqueCheckPixels && NoTransparency(bitmap.GetPixelSpan());
        var image = new Image
        {
            Data = (void*)bitmap.GetPixels(),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        // a picture drawn a little larger or smaller than its texture must not pick up its opposite edge
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    static bool NoTransparency(ReadOnlySpan<byte> rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return true;
    }

    public void Dispose()
    {
        DropTextures();
        foreach (var p in _pictures.Values) p?.Dispose();
        _pictures.Clear();
    }
}

/// <summary>
/// Which texture size a picture is drawn from. A picture whose size moves from frame to frame (a scale tween) is drawn
/// from the nearest texture it has while the size moves, and gets a texture of its own at a size it keeps: a breathing
/// title costs two textures, not one for each pixel of its swing.
/// </summary>
internal sealed class TextureSizes
{
    /// <summary>How far (as a ratio either way) a texture's size may be from the drawn size it stands in for.</summary>
    public const float NearRatio = 1.05f;
    /// <summary>Exact sizes a picture gets before a moving size borrows a near texture.</summary>
    public const int ExactSizes = 2;
    /// <summary>Frames a size must be kept before it gets a texture of its own in place of a near one.</summary>
    public const int SteadyFrames = 8;

    readonly Dictionary<(string, bool), Sizes> _pictures = new();
    long _frame;

    /// <summary>The exact sizes of one picture's textures, and the size it was drawn at lately and since when.</summary>
    sealed class Sizes
    {
        public readonly List<(int W, int H)> Exact = new();
        public int LastW, LastH;
        public long Since, Seen = -2;
    }

    public void NextFrame() => _frame++;

    public void Clear() => _pictures.Clear();

    /// <summary>The size whose texture draws the picture at this size now: the size itself (made when missing), or a
    /// near size the picture has while its size moves.</summary>
    public (int W, int H) Pick((string, bool) picture, int width, int height)
    {
        if (!_pictures.TryGetValue(picture, out var sizes)) _pictures[picture] = sizes = new Sizes();
        if (sizes.LastW != width || sizes.LastH != height || sizes.Seen < _frame - 1)
        {
            sizes.LastW = width;
            sizes.LastH = height;
            sizes.Since = _frame;
        }
        sizes.Seen = _frame;
        if (sizes.Exact.Contains((width, height))) return (width, height);
        if (sizes.Exact.Count >= ExactSizes && _frame - sizes.Since < SteadyFrames && Near(sizes, width, height) is { } near)
            return near;
        return (width, height);
    }

    /// <summary>The picture has a texture of this size now.</summary>
    public void Made((string, bool) picture, int width, int height)
    {
        if (!_pictures.TryGetValue(picture, out var sizes)) _pictures[picture] = sizes = new Sizes();
        if (!sizes.Exact.Contains((width, height))) sizes.Exact.Add((width, height));
    }

    static (int W, int H)? Near(Sizes sizes, int width, int height)
    {
        (int W, int H)? best = null;
        float bestRatio = NearRatio;
        foreach (var s in sizes.Exact)
        {
            float ratio = MathF.Max(Ratio(s.W, width), Ratio(s.H, height));
            if (ratio <= bestRatio) { bestRatio = ratio; best = s; }
        }
        return best;
    }

    static float Ratio(int a, int b) => a > b ? (float)a / b : (float)b / a;
}

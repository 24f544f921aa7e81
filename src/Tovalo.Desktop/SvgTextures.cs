using System.Runtime.CompilerServices;
using Raylib_cs;
using SkiaSharp;
using Svg.Skia;
using Tovalo.Engine;

namespace Tovalo.Desktop;

/// <summary>
/// SVG pictures rasterised per drawn pixel size and kept as textures while they are drawn. A picture much larger than
/// the screen (a level's panorama) is rasterised in tiles, and only the tiles that show are made. A picture is made at
/// no more than a few sizes of its own at once: past them (a scale tween asks for a new size each frame) a size is
/// drawn from the next size up on a coarse ladder, until it has held still for a second and is made at that size.
/// </summary>
public sealed class SvgTextures : IDisposable
{
    /// <summary>Edge of a tile in pixels; each tile's texture holds one more pixel of the picture on its inner sides, so
    /// that filtering across a seam reads the neighbour's pixels and no seam shows.</summary>
    public const int TileSize = 256;
    /// <summary>Sizes of one picture (plain or grayed) made at their own size and held at once, before the ladder.</summary>
    public const int OwnSizes = 2;
    /// <summary>A size drawn from a ladder size alone for this long is at rest and made at its own size.</summary>
    public const double RestSeconds = 1;
    public const double KeepSeconds = 5, PictureKeepSeconds = 60;
    public const int KeepDraws = 10;

    readonly record struct RasterKey(string Key, int Width, int Height, bool Grayed, int Tile);

    /// <summary>One size of a picture: its texture (none when the size is drawn in tiles), whether it was made for its
    /// own size (counted by the look) and, for a ladder size, the size it stands in for and since when.</summary>
    struct Raster
    {
        public Texture2D Texture;
        public Look? Own;
        public int ServedWidth, ServedHeight;
        public double ServedSince;
    }

    /// <summary>One look (plain or grayed) of a picture: how many sizes are held made at their own size.</summary>
    sealed class Look
    {
        public int OwnSizes;
    }

    /// <summary>A parsed SVG and its two looks.</summary>
    sealed class Source(SKPicture? picture)
    {
        public readonly SKPicture? Picture = picture;
        public readonly Look Plain = new(), Grayed = new();
    }

    const int Whole = -1;
    readonly string _assetsRoot;
    readonly DrawnCache<string, Source> _pictures;
    readonly DrawnCache<RasterKey, Raster> _textures;
    readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    readonly HashSet<uint> _opaque = new();

    /// <summary>Pictures at least this many pixels are checked for transparency when rasterised.</summary>
    const int OpaqueCheckPixels = 256 * 256;

    public SvgTextures(string assetsRoot)
    {
        _assetsRoot = assetsRoot;
        _pictures = new(static s => s.Picture?.Dispose(), PictureKeepSeconds, KeepDraws, StringComparer.Ordinal);
        _textures = new(r =>
        {
            if (r.Texture.Id != 0)
            {
                // a released id is handed out again: it must not stay marked opaque
                _opaque.Remove(r.Texture.Id);
                Raylib.UnloadTexture(r.Texture);
            }
            if (r.Own != null) r.Own.OwnSizes--;
        }, KeepSeconds, KeepDraws);
    }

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

    /// <summary>Textures held now (tiles each count).</summary>
    public int TextureCount => _textures.SizedCount;

    /// <summary>Textures rasterised since the start, tiles each counted.</summary>
    public long Rasterised { get; private set; }

    /// <summary>Bytes of the textures held now (4 a pixel).</summary>
    public long TextureBytes => _textures.Bytes;

    /// <summary>Releases every texture and keeps the read pictures: the sizes they were made for are gone (the
    /// window's scale changed); the new ones are rasterised as they are drawn.</summary>
    public void DropTextures() => _textures.Clear();

    /// <summary>Whether a large texture of these has no transparent pixel at all (a background), which the renderer
    /// may copy to the screen without blending.</summary>
    public bool IsOpaque(Texture2D texture) => _opaque.Contains(texture.Id);

    public void BeginDraw(double now)
    {
        _textures.BeginDraw(now);
        _pictures.BeginDraw(now);
    }

    /// <summary>Releases the textures and pictures that the draws have left out for a while.</summary>
    public void EndDraw()
    {
        _textures.Sweep();
        _pictures.Sweep();
    }

    /// <summary>
    /// The texture for a picture drawn at width × height pixels, made now when needed; false when the picture cannot be
    /// read. The size becomes the size rasterised (a ladder size while the picture moves through sizes). A size above
    /// tileAbove pixels in area is tiled: the texture is then none, and <see cref="GetTile"/> gives its tiles.
    /// </summary>
    public bool Get(string key, ref int width, ref int height, bool grayed, long tileAbove, out Texture2D texture, out bool tiled)
    {
        width = Math.Clamp(width, 1, 4096);
        height = Math.Clamp(height, 1, 4096);
        ref var made = ref _textures.Find(new RasterKey(key, width, height, grayed, Whole));
        if (!Unsafe.IsNullRef(ref made))
        {
            texture = made.Texture;
            tiled = texture.Id == 0;
            return true;
        }
        texture = default;
        tiled = false;
        var src = Picture(key);
        if (src.Picture == null) return false;
        var look = grayed ? src.Grayed : src.Plain;
        if (look.OwnSizes >= OwnSizes)
        {
            int lw = Ladder(width), lh = Ladder(height);
            ref var step = ref _textures.Find(new RasterKey(key, lw, lh, grayed, Whole));
            if (!Unsafe.IsNullRef(ref step))
            {
                if (step.ServedWidth != width || step.ServedHeight != height)
                {
                    step.ServedWidth = width;
                    step.ServedHeight = height;
                    step.ServedSince = _textures.Now;
                }
                // a size that holds still is made at its own size
                if (_textures.Now - step.ServedSince < RestSeconds)
                {
                    (width, height) = (lw, lh);
                    texture = step.Texture;
                    tiled = texture.Id == 0;
                    return true;
                }
            }
            else
            {
                Make(src.Picture, key, lw, lh, grayed, tileAbove, own: null, out texture, out tiled);
                ref var fresh = ref _textures.Find(new RasterKey(key, lw, lh, grayed, Whole));
                (fresh.ServedWidth, fresh.ServedHeight, fresh.ServedSince) = (width, height, _textures.Now);
                (width, height) = (lw, lh);
                return true;
            }
        }
        Make(src.Picture, key, width, height, grayed, tileAbove, look, out texture, out tiled);
        return true;
    }

    void Make(SKPicture pic, string key, int width, int height, bool grayed, long tileAbove, Look? own, out Texture2D texture, out bool tiled)
    {
        tiled = (long)width * height > tileAbove;
        texture = default;
        if (!tiled)
        {
            texture = Rasterise(pic, width, height, 0, 0, width, height, grayed, out bool opaque);
            if (opaque) _opaque.Add(texture.Id);
            Rasterised++;
        }
        if (own != null) own.OwnSizes++;
        // a tiled size has an entry without a texture: it marks the size as tiled and as drawn
        _textures.Add(new RasterKey(key, width, height, grayed, Whole), new Raster { Texture = texture, Own = own }, tiled ? 0 : (long)width * height * 4);
    }

    /// <summary>The next size up on a ladder of eight steps an octave: a moving size makes at most that many textures an
    /// octave, each drawn at most an eighth smaller than it was made.</summary>
    public static int Ladder(int size)
    {
        if (size <= 16) return size;
        int step = 1 << (System.Numerics.BitOperations.Log2((uint)size) - 3);
        return Math.Min(4096, (size + step - 1) / step * step);
    }

    /// <summary>Columns and rows of tiles of a tiled size.</summary>
    public static (int Columns, int Rows) Tiles(int width, int height) => ((width + TileSize - 1) / TileSize, (height + TileSize - 1) / TileSize);

    /// <summary>One tile of a planned tiled size, and the part of its texture that is the tile; null when the picture
    /// cannot be read.</summary>
    public Texture2D? GetTile(string key, int width, int height, bool grayed, int column, int row, out Rectangle source)
    {
        int x0 = column * TileSize, y0 = row * TileSize;
        int x1 = Math.Min(width, x0 + TileSize), y1 = Math.Min(height, y0 + TileSize);
        // one pixel more on the sides that meet another tile
        int gx0 = Math.Max(0, x0 - 1), gy0 = Math.Max(0, y0 - 1), gx1 = Math.Min(width, x1 + 1), gy1 = Math.Min(height, y1 + 1);
        source = new Rectangle(x0 - gx0, y0 - gy0, x1 - x0, y1 - y0);
        var rk = new RasterKey(key, width, height, grayed, row * 4096 + column);
        if (_textures.TryGet(rk, out var made)) return made.Texture;
        var pic = Picture(key).Picture;
        if (pic == null) return null;
        var tex = Rasterise(pic, width, height, gx0, gy0, gx1 - gx0, gy1 - gy0, grayed, out _);
        Rasterised++;
        _textures.Add(rk, new Raster { Texture = tex }, (long)(gx1 - gx0) * (gy1 - gy0) * 4);
        return tex;
    }

    Source Picture(string key)
    {
        if (_pictures.TryGet(key, out var src)) return src;
        _warmUp?.Wait();
        SKPicture? pic = null;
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
        src = new Source(pic);
        _pictures.Add(key, src, 0);
        return src;
    }

    /// <summary>The part x, y, w, h (in pixels) of the picture rasterised at fullWidth × fullHeight.</summary>
    static unsafe Texture2D Rasterise(SKPicture pic, int fullWidth, int fullHeight, int x, int y, int w, int h, bool grayed, out bool opaque)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            if (x != 0 || y != 0) canvas.Translate(-x, -y);
            var cull = pic.CullRect;
            if (cull.Width > 0 && cull.Height > 0)
            {
                canvas.Scale(fullWidth / cull.Width, fullHeight / cull.Height);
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
        opaque = w * h >= OpaqueCheckPixels && NoTransparency(bitmap.GetPixelSpan());
        var image = new Image
        {
            Data = (void*)bitmap.GetPixels(),
            Width = w,
            Height = h,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        // a picture drawn from a near size, or a tile, must not pick up its opposite edge when filtered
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
        _textures.Clear();
        _pictures.Clear();
    }
}

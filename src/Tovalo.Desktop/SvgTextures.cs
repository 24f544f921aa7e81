using Raylib_cs;
using SkiaSharp;
using Svg.Skia;
using Tovalo.Engine;

namespace Tovalo.Desktop;

/// <summary>
/// SVG pictures rasterised per drawn pixel size and kept as textures while they are drawn. A picture much larger than
/// the screen (a level's panorama) is rasterised in tiles, and only the tiles that show are made. A picture whose drawn
/// size keeps changing (a scale tween) is drawn from a few sizes on a coarse ladder instead of one texture a frame;
/// once its size holds still it is rasterised at that size again.
/// </summary>
public sealed class SvgTextures : IDisposable
{
    /// <summary>Edge of a tile in pixels; each tile's texture holds one more pixel of the picture on its inner sides, so
    /// that filtering across a seam reads the neighbour's pixels and no seam shows.</summary>
    public const int TileSize = 256;
    /// <summary>A size made in an earlier draw this recently means the drawn size is moving.</summary>
    public const double MovingSeconds = 0.5;
    public const double KeepSeconds = 5, PictureKeepSeconds = 60;
    public const int KeepDraws = 10;

    readonly record struct RasterKey(string Key, int Width, int Height, bool Grayed, int Tile);

    /// <summary>A parsed SVG, the last drawn size that had no texture yet, and when that size last changed.</summary>
    sealed class Source(SKPicture? picture)
    {
        public readonly SKPicture? Picture = picture;
        public int MissWidth, MissHeight;
        public double ChangedAt = double.NegativeInfinity;
        public long ChangedInDraw;
    }

    const int Whole = -1;
    readonly string _assetsRoot;
    readonly DrawnCache<string, Source> _pictures;
    // a tiled size has an entry of its own without a texture (id 0), which marks the size as tiled and as drawn
    readonly DrawnCache<RasterKey, Texture2D> _textures;
    readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public SvgTextures(string assetsRoot)
    {
        _assetsRoot = assetsRoot;
        _pictures = new(static s => s.Picture?.Dispose(), PictureKeepSeconds, KeepDraws, StringComparer.Ordinal);
        _textures = new(static t => { if (t.Id != 0) Raylib.UnloadTexture(t); }, KeepSeconds, KeepDraws);
    }

    /// <summary>Textures held now (tiles each count).</summary>
    public int TextureCount => _textures.SizedCount;

    /// <summary>Textures rasterised since the start, tiles each counted.</summary>
    internal long Rasterised { get; private set; }

    /// <summary>Bytes of the textures held now (4 a pixel).</summary>
    public long TextureBytes => _textures.Bytes;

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
    /// The raster size for a picture drawn at width × height pixels, and whether it is drawn in tiles (a size above
    /// tileAbove pixels in area); false when the picture cannot be read.
    /// </summary>
    public bool Plan(string key, ref int width, ref int height, bool grayed, long tileAbove, out bool tiled)
    {
        width = Math.Clamp(width, 1, 4096);
        height = Math.Clamp(height, 1, 4096);
        if (_textures.TryGet(new RasterKey(key, width, height, grayed, Whole), out var made))
        {
            tiled = made.Id == 0;
            return true;
        }
        tiled = false;
        var src = Picture(key);
        if (src.Picture == null) return false;
        // the size moves while it changed in an earlier draw not long ago; sizes first seen together in one draw
        // (one picture drawn at two sizes) are not a move
        long draw = _textures.Draw;
        bool moving = src.ChangedInDraw != draw && _textures.Now - src.ChangedAt < MovingSeconds;
        if (width != src.MissWidth || height != src.MissHeight)
        {
            src.MissWidth = width;
            src.MissHeight = height;
            if (src.ChangedInDraw != draw)
            {
                src.ChangedAt = _textures.Now;
                src.ChangedInDraw = draw;
            }
        }
        if (moving)
        {
            width = Ladder(width);
            height = Ladder(height);
            if (_textures.TryGet(new RasterKey(key, width, height, grayed, Whole), out made))
            {
                tiled = made.Id == 0;
                return true;
            }
        }
        tiled = (long)width * height > tileAbove;
        if (tiled) _textures.Add(new RasterKey(key, width, height, grayed, Whole), default, 0);
        return true;
    }

    /// <summary>The next size up on a ladder of eight steps an octave: a moving size makes at most that many textures an
    /// octave, each drawn at most an eighth smaller than it was made.</summary>
    public static int Ladder(int size)
    {
        if (size <= 16) return size;
        int step = 1 << (System.Numerics.BitOperations.Log2((uint)size) - 3);
        return Math.Min(4096, (size + step - 1) / step * step);
    }

    /// <summary>The whole texture of a planned size that is not tiled; null when the picture cannot be read.</summary>
    public Texture2D? Get(string key, int width, int height, bool grayed)
    {
        var rk = new RasterKey(key, width, height, grayed, Whole);
        if (_textures.TryGet(rk, out var tex)) return tex.Id == 0 ? null : tex;
        var pic = Picture(key).Picture;
        if (pic == null) return null;
        tex = Rasterise(pic, width, height, 0, 0, width, height, grayed, clampEdges: false);
        Rasterised++;
        _textures.Add(rk, tex, (long)width * height * 4);
        return tex;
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
        if (_textures.TryGet(rk, out var tex)) return tex;
        var pic = Picture(key).Picture;
        if (pic == null) return null;
        tex = Rasterise(pic, width, height, gx0, gy0, gx1 - gx0, gy1 - gy0, grayed, clampEdges: true);
        Rasterised++;
        _textures.Add(rk, tex, (long)(gx1 - gx0) * (gy1 - gy0) * 4);
        return tex;
    }

    Source Picture(string key)
    {
        if (_pictures.TryGet(key, out var src)) return src;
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
    static unsafe Texture2D Rasterise(SKPicture pic, int fullWidth, int fullHeight, int x, int y, int w, int h, bool grayed, bool clampEdges)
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
        // a tile's outer edges read their own pixels when filtered, not the far side of the tile
        if (clampEdges) Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public void Dispose()
    {
        _textures.Clear();
        _pictures.Clear();
    }
}

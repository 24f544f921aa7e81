using Raylib_cs;
using SkiaSharp;
using Svg.Skia;
using Tovalo.Engine;

namespace Tovalo.Desktop;

/// <summary>SVG pictures rasterised once per drawn pixel size and kept as textures.</summary>
public sealed class SvgTextures : IDisposable
{
    readonly string _assetsRoot;
    readonly Dictionary<string, SKPicture?> _pictures = new(StringComparer.Ordinal);
    readonly Dictionary<(string, int, int, bool), Texture2D> _textures = new();
    readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public SvgTextures(string assetsRoot) => _assetsRoot = assetsRoot;

    public int TextureCount => _textures.Count;

    /// <summary>Bytes of the textures made so far (4 a pixel).</summary>
    public long TextureBytes { get; private set; }

    /// <summary>The texture for an asset-relative SVG path at the given pixel size; null when it cannot be read.</summary>
    public Texture2D? Get(string key, int width, int height, bool grayed = false)
    {
        width = Math.Clamp(width, 1, 4096);
        height = Math.Clamp(height, 1, 4096);
        if (_textures.TryGetValue((key, width, height, grayed), out var tex)) return tex;
        var pic = Picture(key);
        if (pic == null) return null;
        tex = Rasterise(pic, width, height, grayed);
        _textures[(key, width, height, grayed)] = tex;
        TextureBytes += (long)width * height * 4;
        return tex;
    }

    SKPicture? Picture(string key)
    {
        if (_pictures.TryGetValue(key, out var pic)) return pic;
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

    static unsafe Texture2D Rasterise(SKPicture pic, int width, int height, bool grayed)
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
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
        TextureBytes = 0;
        foreach (var p in _pictures.Values) p?.Dispose();
        _pictures.Clear();
    }
}

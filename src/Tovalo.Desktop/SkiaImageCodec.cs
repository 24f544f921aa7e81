using SkiaSharp;
using Tovalo.Engine;
using Tovalo.Engine.Graphics;

namespace Tovalo.Desktop;

/// <summary>
/// Pictures decoded and written with SkiaSharp. The screen comes from the host that draws it; without one the codec
/// has no screen to give. Decoding and encoding hold no state, so they run on any thread.
/// </summary>
public sealed class SkiaImageCodec(Func<ImageTexture?>? captureScreen = null) : IImageCodec
{
    public ImageTexture Decode(byte[] encoded)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        using var bitmap = Bitmap(encoded);
        // the engine keeps the bytes and the header's size; the decode above is the proof that they draw
        var picture = ImageTexture.Decode(encoded);
        if (picture.Width != bitmap.Width || picture.Height != bitmap.Height)
            throw new InvalidDataException($"the picture's header says {picture.Width} × {picture.Height}, its pixels {bitmap.Width} × {bitmap.Height}");
        return picture;
    }

    public byte[] EncodeJpeg(ImageTexture picture, int quality)
    {
        ArgumentNullException.ThrowIfNull(picture);
        using var bitmap = Bitmap(picture.EncodedBytes);
        // JPEG has no alpha: what is transparent becomes white, not black
        using var opaque = new SKBitmap(new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Opaque));
        using (var canvas = new SKCanvas(opaque))
        {
            canvas.Clear(SKColors.White);
            using var image = SKImage.FromBitmap(bitmap);
            canvas.DrawImage(image, 0, 0, SKSamplingOptions.Default);
        }
        using var data = opaque.Encode(SKEncodedImageFormat.Jpeg, Math.Clamp(quality, 1, 100));
        return data?.ToArray() ?? throw new InvalidDataException("the picture could not be written as JPEG");
    }

    public ImageTexture? CaptureScreen() => captureScreen?.Invoke();

    /// <summary>RGBA pixels, rows from the top, as a PNG picture.</summary>
    public static ImageTexture FromPixels(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) throw new ArgumentException("not enough pixels for the size");
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        rgba[..(width * height * 4)].CopyTo(bitmap.GetPixelSpan());
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return ImageTexture.Decode(data.ToArray());
    }

    /// <summary>A picture of one colour; the headless host's stand-in for a screen.</summary>
    public static ImageTexture Solid(int width, int height, Rgba color)
    {
        var pixels = new byte[width * height * 4];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = color.R;
            pixels[i + 1] = color.G;
            pixels[i + 2] = color.B;
            pixels[i + 3] = color.A;
        }
        return FromPixels(pixels, width, height);
    }

    static SKBitmap Bitmap(byte[] encoded)
    {
        SKBitmap? bitmap;
        // bytes that no codec takes make SkiaSharp complain of a missing codec
        try { bitmap = SKBitmap.Decode(encoded); }
        catch (ArgumentException) { bitmap = null; }
        if (bitmap == null) throw new InvalidDataException("the picture does not decode");
        if (bitmap.Width <= 0 || bitmap.Height <= 0)
        {
            bitmap.Dispose();
            throw new InvalidDataException("the picture has no pixels");
        }
        return bitmap;
    }
}

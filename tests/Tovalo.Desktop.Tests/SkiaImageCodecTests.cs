/*
 * Checks the Skia picture codec in memory: transparent pixels become white in a JPEG, damaged data
 * is refused with InvalidDataException, and there is no screen to capture without a window.
 */
using SkiaSharp;
using Tovalo.Engine;
using Tovalo.Engine.Graphics;

namespace Tovalo.Desktop.Tests;

/// <summary>The desktop's picture codec, without a window.</summary>
public class SkiaImageCodecTests
{
    readonly SkiaImageCodec _codec = new();

    [Fact]
    public void A_picture_is_written_as_a_JPEG_of_its_size_with_what_is_transparent_on_white()
    {
        var pixels = new byte[20 * 10 * 4];
        // Four bytes per pixel and 20 pixels per row make 800 bytes, so the first 400 are rows 0
        // to 4: red 200, fully opaque. Rows 5 to 9 stay all zero, which is transparent.
        for (int i = 0; i < pixels.Length / 2; i += 4) { pixels[i] = 200; pixels[i + 3] = 255; }
        var jpeg = _codec.EncodeJpeg(SkiaImageCodec.FromPixels(pixels, 20, 10), 75);
        var picture = ImageTexture.Decode(jpeg);
        Assert.Equal((".jpg", 20, 10), (picture.FileType, picture.Width, picture.Height));
        using var back = SKBitmap.Decode(jpeg);
        // One sample from each half, away from the border between them. The limits are loose
        // because JPEG does not keep exact values.
        var red = back.GetPixel(10, 2);
        var clear = back.GetPixel(10, 8);
        Assert.True(red.Red > 170 && red.Green < 40, $"{red}");
        Assert.True(clear.Red > 240 && clear.Green > 240 && clear.Blue > 240, $"the transparent half came out {clear}");
    }

    [Fact]
    public void A_picture_that_does_not_decode_is_refused_by_both_decoding_and_writing()
    {
        var whole = SkiaImageCodec.Solid(100, 50, new Rgba(10, 20, 30)).EncodedBytes;
        // Decode of the texture accepts the first 40 bytes, so the refusal has to come from the
        // codec, when it needs the pixels.
        var torn = ImageTexture.Decode(whole[..40]);
        Assert.Throws<InvalidDataException>(() => _codec.Decode(torn.EncodedBytes));
        Assert.Throws<InvalidDataException>(() => _codec.EncodeJpeg(torn, 75));
        Assert.Throws<InvalidDataException>(() => _codec.Decode("not a picture"u8.ToArray()));
        // The uncut bytes still decode, which ties the refusals above to the cut.
        Assert.Equal((100, 50), (_codec.Decode(whole).Width, _codec.Decode(whole).Height));
        Assert.Null(_codec.CaptureScreen());
    }
}

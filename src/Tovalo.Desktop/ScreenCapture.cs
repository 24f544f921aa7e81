using Raylib_cs;
using Tovalo.Engine;
using Tovalo.Engine.Graphics;

namespace Tovalo.Desktop;

/// <summary>
/// The screen as the game drew it this frame, at the design size: the frame's draw list rendered once more into a
/// texture of its own. It does not read the window, which the host leaves undrawn on frames that did not change and
/// which holds the letterbox bars.
/// </summary>
internal sealed class ScreenCapture(DrawListRenderer renderer, Func<DrawList> frame)
{
    public unsafe ImageTexture? Capture()
    {
        int w = (int)Letterbox.DesignWidth, h = (int)Letterbox.DesignHeight;
        var target = Raylib.LoadRenderTexture(w, h);
        if (target.Id == 0)
        {
            Log.Warning("the screen could not be captured: no render texture");
            return null;
        }
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Color.Black);
            renderer.Draw(frame(), Letterbox.Fit(w, h));
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                // render textures are stored bottom row first
                Raylib.ImageFlipVertical(ref image);
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
                return SkiaImageCodec.FromPixels(pixels, image.Width, image.Height);
            }
            finally { Raylib.UnloadImage(image); }
        }
        finally { Raylib.UnloadRenderTexture(target); }
    }
}

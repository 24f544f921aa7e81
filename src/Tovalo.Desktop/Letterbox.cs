/*
 * Fits the fixed-size design into a window or part of it at one uniform scale, centred; Fit
 * computes scale and offsets, and ToDesign and ToScreen apply them as inverses.
 */
using System.Numerics;

namespace Tovalo.Desktop;

/// <summary>The one screen-to-design transform, used for drawing and for hit testing alike.</summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY)
{
    public const float DesignWidth = 640, DesignHeight = 1136;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        // The smaller ratio keeps the whole design visible: 1280 by 1136 gives min(2, 1) = 1 and
        // OffsetX 320. The 0.01 floor keeps ToDesign from dividing by zero when the window has no
        // size.
        float scale = MathF.Max(0.01f, MathF.Min(windowWidth / DesignWidth, windowHeight / DesignHeight));
        return new Letterbox(scale, (windowWidth - DesignWidth * scale) / 2, (windowHeight - DesignHeight * scale) / 2);
    }

    /// <summary>The design fitted into a viewport given in fractions of the window (a camera's).</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight, Tovalo.Engine.ViewportRect viewport)
    {
        float vx = viewport.X * windowWidth, vy = viewport.Y * windowHeight;
        float vw = MathF.Max(1, viewport.Width * windowWidth), vh = MathF.Max(1, viewport.Height * windowHeight);
        float scale = MathF.Max(0.01f, MathF.Min(vw / DesignWidth, vh / DesignHeight));
        // Adding vx and vy keeps the offsets relative to the window, not the viewport.
        return new Letterbox(scale, vx + (vw - DesignWidth * scale) / 2, vy + (vh - DesignHeight * scale) / 2);
    }

    /// <summary>
    /// Nothing is clamped, so points in the bars fall outside the design's bounds.
    /// </summary>
    public Vector2 ToDesign(Vector2 screen) => new((screen.X - OffsetX) / Scale, (screen.Y - OffsetY) / Scale);
    public Vector2 ToScreen(Vector2 design) => new(design.X * Scale + OffsetX, design.Y * Scale + OffsetY);
}

using Tovalo.Engine.Graphics;

namespace Tovalo.Engine;

/// <summary>A rectangle in fractions of the screen, from its top-left corner.</summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    public static readonly ViewportRect Full = new(0, 0, 1, 1);
}

/// <summary>
/// How a scene's picture fills the screen: the viewport it is drawn into, the orthographic size of its world view and
/// the colour outside the picture. The game draws only in design space, so hosts honour the viewport (the design is
/// letterboxed inside it) and the background colour (alpha is ignored: the window is opaque); nothing is drawn in
/// world space, so the orthographic size is kept for whoever reads it.
/// </summary>
public sealed class Camera : Component
{
    public static readonly Rgba DefaultBackground = new(24, 22, 30);

    public ViewportRect Rect { get; set; } = ViewportRect.Full;
    public float OrthographicSize { get; set; } = 5;
    public Rgba BackgroundColor { get; set; } = DefaultBackground;

    /// <summary>The first camera of the running scenes, null when there is none.</summary>
    public static Camera? Main => FindObjectOfType<Camera>();
}

/// <summary>The size of the host's screen (the window's drawable area) in pixels.</summary>
public static class Screen
{
    sealed class State(EngineRuntime owner)
    {
        public readonly EngineRuntime Owner = owner;
        public int Width = (int)DesignWidth, Height = (int)DesignHeight;
    }

    public const float DesignWidth = 640, DesignHeight = 1136;

    static State? _state;

    static State S
    {
        get
        {
            var rt = EngineRuntime.Current;
            if (_state?.Owner != rt) _state = new State(rt);
            return _state;
        }
    }

    /// <summary>A headless run starts at the design size.</summary>
    public static int Width => S.Width;
    public static int Height => S.Height;

    /// <summary>Hosts report the size whenever it may have changed (tests set the screen they want).</summary>
    public static void SetSize(int width, int height)
    {
        var s = S;
        s.Width = Math.Max(1, width);
        s.Height = Math.Max(1, height);
    }
}

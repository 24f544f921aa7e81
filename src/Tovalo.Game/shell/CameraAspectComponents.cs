using Tovalo.Engine;

namespace Tovalo.Game;

/// <summary>
/// Fits the camera's viewport to the portrait design once, when created: a screen wider than the design gets bars left
/// and right, a taller one above and below. Values go to the nearest hundredth. It then removes itself.
/// The desktop host letterboxes the design into the camera's viewport on every frame, so this only narrows it.
/// </summary>
public sealed class CameraAspectComponents : Component
{
    public float _sizeH = 1136;
    public float _sizeW = 640;

    protected override void Awake()
    {
        var camera = GetComponent<Camera>();
        if (camera == null) Log.Warning($"{nameof(CameraAspectComponents)} on '{name}' has no camera beside it");
        else if (Fit(_sizeH, _sizeW, Screen.Width, Screen.Height) is { } rect) camera.Rect = rect;
        Destroy(this);
    }

    /// <summary>The viewport for a screen, or null when the screen has the design's shape.</summary>
    public static ViewportRect? Fit(float sizeH, float sizeW, int screenWidth, int screenHeight)
    {
        double design = (double)sizeH / sizeW;
        double screen = (double)screenHeight / screenWidth;
        if (design > screen) return new ViewportRect(Hundredth((1 - screen / design) * 0.5), 0, Hundredth(screen / design), 1);
        if (design < screen) return new ViewportRect(0, Hundredth((1 - design / screen) * 0.5), 1, Hundredth(design / screen));
        return null;
    }

    // an exact half goes to the even hundredth
    static float Hundredth(double v) => (float)Math.Round(v, 2, MidpointRounding.ToEven);
}

using Tovalo.Engine;
using Tovalo.Engine.Graphics;

namespace Tovalo.Game;

/// <summary>
/// Fits an orthographic camera once, when created: on a screen narrower than 9:16 the view grows so the design width
/// still fits, over a faint black background. Nothing of this game is drawn in world space, so on the desktop only
/// the background colour shows (in the bars around the letterboxed design).
/// </summary>
public sealed class CameraAspectComponents2 : Component
{
    public float DefaultOrthographicSize = 5;
    public int MaxDesignWidth = 640;
    /// <summary>Not read: the width decides.</summary>
    public int MaxDesignHeight = 1136;
    public float DesignRatioW = 9;
    public float DesignRatioH = 16;

    public static readonly Rgba NarrowBackground = new(0, 0, 0, (byte)MathF.Round(0.1f * 255));

    protected override void Awake()
    {
        var camera = GetComponent<Camera>();
        if (camera == null)
        {
            Log.Warning($"{nameof(CameraAspectComponents2)} on '{name}' has no camera beside it");
            return;
        }
        camera.OrthographicSize = DefaultOrthographicSize;
        if ((float)Screen.Width / Screen.Height < DesignRatioW / DesignRatioH)
        {
            camera.BackgroundColor = NarrowBackground;
            camera.OrthographicSize = (float)Screen.Height / Screen.Width * MaxDesignWidth * 0.5f;
        }
    }
}

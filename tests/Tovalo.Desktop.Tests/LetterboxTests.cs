/*
 * Checks Letterbox.Fit in two ways: a full viewport must give the same box as the plain window
 * overload, and a partial one must scale, centre and map points back within its own area.
 */
using System.Numerics;
using Tovalo.Engine;

namespace Tovalo.Desktop.Tests;

public class LetterboxTests
{
    [Theory]
    [InlineData(480, 852)]
    [InlineData(1280, 1024)]
    [InlineData(400, 1200)]
    public void A_full_viewport_letterboxes_as_the_window_does(int w, int h) =>
        Assert.Equal(Letterbox.Fit(w, h), Letterbox.Fit(w, h, ViewportRect.Full));

    [Fact]
    public void The_design_is_fitted_and_centred_inside_a_cameras_viewport()
    {
        // The viewport covers x 500 to 1000 and y 250 to 750, so its horizontal centre is 500 +
        // 500 / 2 = 750.
        var box = Letterbox.Fit(1000, 1000, new ViewportRect(0.5f, 0.25f, 0.5f, 0.5f));
        var topLeft = box.ToScreen(Vector2.Zero);
        var bottomRight = box.ToScreen(new Vector2(Letterbox.DesignWidth, Letterbox.DesignHeight));
        // 500 × 500 of window: the height limits, the width is centred in it
        Assert.Equal(500 / Letterbox.DesignHeight, box.Scale, 4);
        Assert.Equal(250, topLeft.Y, 2);
        Assert.Equal(750, bottomRight.Y, 2);
        Assert.Equal(750, (topLeft.X + bottomRight.X) / 2, 2);
        Assert.Equal(Vector2.Zero, box.ToDesign(topLeft));
    }
}

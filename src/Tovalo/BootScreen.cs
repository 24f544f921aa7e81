/*
 * Keeps a running clock in Update and turns it into a gentle bob of the dog in Render, while sky,
 * sun, ground and text stay where they are. Shapes go into the list from back to front, so moving
 * a call changes what covers what.
 */
using System.Numerics;
using Tovalo.Engine;
using Tovalo.Engine.Graphics;

namespace Tovalo;

/// <summary>The first screen until the game's own entry scene takes over: the title, the dog, a line in each language.</summary>
public sealed class BootScreen : Component, IRenderable
{
    public string title = "Tovalo";
    public string[] greetings = [];

    float _t;
    readonly Vector2[] _ear = new Vector2[3];

    protected override void Update() => _t += Time.DeltaTime;

    public void Render(DrawList d)
    {
        var ink = new Rgba(51, 41, 38);
        d.Background = new Rgba(255, 236, 196);
        d.Rect(0, 0, 640, 300, new Rgba(120, 196, 232));
        d.Ellipse(420, 60, 140, 140, new Rgba(255, 214, 92));
        d.Rect(0, 860, 640, 276, new Rgba(130, 196, 110));

        // The sine moves cy between 550 and 570, one cycle in about 2.1 seconds (2π / 3). The
        // dog's parts are all placed from cx and cy, so they move as one.
        float bob = MathF.Sin(_t * 3) * 10;
        float cx = 320, cy = 560 + bob;
        // Each ink ellipse is 8 units larger on every side than the coloured one drawn over it,
        // which leaves an outline.
        d.Ellipse(cx - 150, cy - 10, 300, 190, ink);
        d.Ellipse(cx - 142, cy - 2, 284, 174, new Rgba(214, 160, 104));
        d.Ellipse(cx - 110, cy - 170, 220, 200, ink);
        d.Ellipse(cx - 102, cy - 162, 204, 184, new Rgba(232, 184, 128));
        _ear[0] = new Vector2(cx - 96, cy - 120); _ear[1] = new Vector2(cx - 150, cy - 30); _ear[2] = new Vector2(cx - 70, cy - 60);
        d.Polygon(_ear, new Rgba(150, 96, 60));
        _ear[0] = new Vector2(cx + 96, cy - 120); _ear[1] = new Vector2(cx + 70, cy - 60); _ear[2] = new Vector2(cx + 150, cy - 30);
        d.Polygon(_ear, new Rgba(150, 96, 60));
        d.Ellipse(cx - 50, cy - 100, 26, 30, ink);
        d.Ellipse(cx + 24, cy - 100, 26, 30, ink);
        d.Ellipse(cx - 18, cy - 60, 36, 26, ink);
        d.Rect(cx - 3, cy - 40, 6, 18, ink);

        d.Text(title, null, 96, 170, 130, ink);
        for (int i = 0; i < greetings.Length; i++)
            d.Text(greetings[i], null, 34, 60, 890 + i * 44, ink);
    }
}

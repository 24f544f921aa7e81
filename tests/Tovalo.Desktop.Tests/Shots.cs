using System.Globalization;
using System.Numerics;
using SkiaSharp;
using Tovalo.Engine;
using Tovalo.Engine.Hosting;
using Tovalo.Game;
using Tovalo.UI;

namespace Tovalo.Desktop.Tests;

/// <summary>What the window tests read of their screenshots, and how their scripts write times.</summary>
static class Shots
{
    /// <summary>A time in a harness script.</summary>
    public static string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>Colours seen on a grid of every other pixel, and how many of its points differ from another shot.</summary>
    public static (int Colours, int Differs) Look(string shot, string? other)
    {
        using var bmp = SKBitmap.Decode(shot);
        Assert.NotNull(bmp);
        using var cmp = other == null ? null : SKBitmap.Decode(other);
        var colours = new HashSet<uint>();
        int differs = 0;
        for (int y = 0; y < bmp.Height; y += 2)
        for (int x = 0; x < bmp.Width; x += 2)
        {
            var c = bmp.GetPixel(x, y);
            colours.Add((uint)c);
            if (cmp != null && cmp.GetPixel(x, y) != c) differs++;
        }
        return (colours.Count, differs);
    }
}

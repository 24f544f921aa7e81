/*
 * Rasterises the SVG pictures of the UI packages off screen and reports in one list those that are
 * missing, unreadable, without a size or fully transparent. The test joins the files on disk with
 * the pictures named in each package.json and hands them to Problem, which returns null for a good
 * picture or else the reason. ImageSizes supplies the pixel size to draw at.
 */
using System.Text.Json;
using SkiaSharp;
using Svg.Skia;

namespace Tovalo.Game.Tests.Packages;

/// <summary>The art of every package loads and draws, as the desktop renderer rasterises it.</summary>
public class PackageArtTests
{
    [Fact]
    public void Every_svg_of_every_package_loads_and_rasterises_to_a_picture_that_is_not_blank()
    {
        var failures = new List<string>();
        int checkedFiles = 0;
        foreach (var folder in PackageRun.PackageFolders())
        {
            var package = Path.GetFileName(folder);
            var sizes = ImageSizes(folder);
            // Joining both sources catches a named file that is absent as well as a file that
            // package.json does not name. Backslashes become slashes so that both spellings of a
            // path match and Distinct can drop the duplicate.
            var files = Directory.GetFiles(folder, "*.svg", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/'))
                .Concat(sizes.Keys).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal);
            foreach (var file in files)
            {
                checkedFiles++;
                var (w, h) = sizes.TryGetValue(file, out var s) ? s : (128, 128);
                if (Problem(Path.Combine(folder, file), w, h) is { } why) failures.Add($"ui/{package}/{file}: {why}");
            }
        }
        // Without this, an empty UI folder would pass with no failures.
        Assert.True(checkedFiles > 0, "no SVG found under " + PackageRun.UiFolder);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>The drawn size of each picture the package file names (its natural size, at most 512 a side).</summary>
    static Dictionary<string, (int, int)> ImageSizes(string folder)
    {
        var sizes = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "package.json")));
        if (!doc.RootElement.TryGetProperty("images", out var images)) return sizes;
        foreach (var img in images.EnumerateArray())
        {
            var file = img.GetProperty("file").GetString()!;
            // Rounds up and then clamps, so 20.3 gives 21, 0 gives 1 and 900 gives 512; a bitmap
            // needs at least one pixel a side.
            int w = (int)Math.Clamp(Math.Ceiling(img.GetProperty("width").GetDouble()), 1, 512);
            int h = (int)Math.Clamp(Math.Ceiling(img.GetProperty("height").GetDouble()), 1, 512);
            sizes.TryAdd(file, (w, h));
        }
        return sizes;
    }

    static string? Problem(string path, int width, int height)
    {
        if (!File.Exists(path)) return "the package names it but it does not exist";
        SKPicture? picture;
        try
        {
            using var svg = new SKSvg();
            picture = svg.Load(path);
            if (picture == null) return "does not load as SVG";
            var cull = picture.CullRect;
            if (cull.Width <= 0 || cull.Height <= 0) return "has no size (no viewBox or width and height)";
            using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                // A point is moved first and scaled second, although the calls read the other way.
                // With a cull rectangle from x 10 to 30 and a width of 40, x 10 lands on 0 and x
                // 30 on 40.
                canvas.Scale(width / cull.Width, height / cull.Height);
                canvas.Translate(-cull.Left, -cull.Top);
                canvas.DrawPicture(picture);
            }
            int shown = 0;
            foreach (var px in bitmap.Pixels) if (px.Alpha > 0) shown++;
            if (shown == 0) return $"draws nothing at {width} × {height}";
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Turning the exception into a reason lets the remaining files still be checked.
            return "does not load: " + e.Message;
        }
        return null;
    }
}

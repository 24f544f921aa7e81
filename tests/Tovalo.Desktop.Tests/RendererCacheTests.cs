using Raylib_cs;
using Tovalo.Engine;
using Tovalo.Engine.Graphics;
using Tovalo.LevelFixture;

namespace Tovalo.Desktop.Tests;

/// <summary>How long the renderer's caches keep what they made, with no window or textures involved.</summary>
public class DrawnCacheTests
{
    /// <summary>A cache of named entries and the names released, drawn as a schedule says: each step is (seconds
    /// since the last draw, names drawn).</summary>
    static (DrawnCache<string, string> Cache, List<string> Released) Play(params (double After, string[] Drawn)[] draws)
    {
        var released = new List<string>();
        var cache = new DrawnCache<string, string>(released.Add, keepSeconds: 5, keepDraws: 10);
        double now = 0;
        foreach (var (after, drawn) in draws)
        {
            now += after;
            cache.BeginDraw(now);
            foreach (var name in drawn)
                if (!cache.TryGet(name, out _)) cache.Add(name, name, 100);
            cache.Sweep();
        }
        return (cache, released);
    }

    static IEnumerable<(double, string[])> Frames(int count, double step, params string[] drawn) =>
        Enumerable.Repeat((step, drawn), count);

    [Fact]
    public void An_entry_left_out_of_the_draws_for_both_bounds_goes_and_one_drawn_stays()
    {
        // the menu for 10 s after the loading screen: the loading screen's picture goes, the menu's stays
        var (cache, released) = Play([.. Frames(60, 1 / 60.0, "loading"), .. Frames(600, 1 / 60.0, "menu")]);
        Assert.Equal(["loading"], released);
        Assert.Equal(1, cache.Count);
        Assert.Equal(100, cache.Bytes);
    }

    [Fact]
    public void A_blinking_or_alternating_picture_stays_and_a_long_stall_between_two_draws_drops_nothing()
    {
        // on for a frame every two seconds, for half a minute
        var blink = Enumerable.Range(0, 15).SelectMany(_ => new[] { (2.0, new[] { "menu", "blink" }) }.Concat(Frames(3, 0.01, "menu")));
        var (_, released) = Play([.. blink]);
        Assert.Empty(released);

        // a level loading for 8 s between two draws: what the next draw leaves out is kept for its own ten draws
        (_, released) = Play([.. Frames(30, 1 / 60.0, "menu", "card"), (8, ["level"]), .. Frames(9, 1 / 60.0, "level")]);
        Assert.Empty(released);
        (_, released) = Play([.. Frames(30, 1 / 60.0, "menu", "card"), (8, ["level"]), .. Frames(70, 1 / 60.0, "level")]);
        Assert.Equal(["card", "menu"], released.Order());
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(16, 16)]
    [InlineData(17, 18)]
    [InlineData(200, 208)]
    [InlineData(437, 448)]
    [InlineData(448, 448)]
    [InlineData(1441, 1536)]
    [InlineData(4000, 4096)]
    public void A_moving_size_is_drawn_from_the_next_size_up_on_a_ladder_of_eight_steps_an_octave(int size, int ladder)
    {
        Assert.Equal(ladder, SvgTextures.Ladder(size));
        Assert.InRange(ladder, size, Math.Max(size, size * 9 / 8 + 1));
        Assert.Equal(ladder, SvgTextures.Ladder(ladder));
    }
}

/// <summary>One hidden raylib window for the tests that draw in this process.</summary>
public sealed class RaylibWindow : IDisposable
{
    public RaylibWindow()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display: run them under xvfb-run -a");
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "renderer tests");
        Assert.True(Raylib.IsWindowReady(), "no window");
    }

    public void Dispose() => Raylib.CloseWindow();
}

/// <summary>The renderer in this process, drawing into a texture at the window's default size: tiles, ladder sizes and
/// releasing what is no longer drawn, on a clock of the test's.</summary>
public sealed class RendererCacheTests : IClassFixture<RaylibWindow>, IDisposable
{
    const int Width = 480, Height = 852;
    const string Dog = "ui/LevelFixture/dog.svg", Sun = "ui/LevelFixture/sun.svg";
    static readonly Letterbox Box = Letterbox.Fit(Width, Height);
    readonly FontCache _fonts = FontCache.ForGame(AssetPaths.FindAssetsRoot());
    readonly List<(SvgTextures Svg, DrawListRenderer Renderer)> _made = new();
    double _now;

    (SvgTextures Svg, DrawListRenderer Renderer) Make(float tileAboveScreens = 1.5f)
    {
        var svg = new SvgTextures(FixtureAssets.Root);
        var r = new DrawListRenderer(_fonts, svg, () => _now) { TileAboveScreens = tileAboveScreens };
        _made.Add((svg, r));
        return (svg, r);
    }

    public void Dispose()
    {
        foreach (var (svg, r) in _made)
        {
            r.Dispose();
            svg.Dispose();
        }
        _fonts.Dispose();
    }

    static void Picture(DrawList list, string key, float x, float y, float w, float h, float rotation = 0, bool grayed = false)
    {
        ref var c = ref list.Add(DrawKind.Image);
        c.Key = key;
        c.X = x; c.Y = y; c.W = w; c.H = h; c.Rotation = rotation;
        c.Color = Rgba.White;
        c.Grayed = grayed;
    }

    /// <summary>Draws the list into a texture of the window's default size and reads its pixels (RGBA).</summary>
    static unsafe byte[] Render(DrawListRenderer renderer, DrawList list)
    {
        var target = Raylib.LoadRenderTexture(Width, Height);
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Color.Black);
            renderer.Draw(list, Box);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new ReadOnlySpan<byte>(image.Data, Width * Height * 4).ToArray();
            Raylib.UnloadImage(image);
            return pixels;
        }
        finally { Raylib.UnloadRenderTexture(target); }
    }

    /// <summary>Pixels whose colour differs clearly between two renderings.</summary>
    static int Differing(byte[] a, byte[] b)
    {
        int n = 0;
        for (int i = 0; i < a.Length; i += 4)
            if (Math.Max(Math.Abs(a[i] - b[i]), Math.Max(Math.Abs(a[i + 1] - b[i + 1]), Math.Abs(a[i + 2] - b[i + 2]))) > 40) n++;
        return n;
    }

    [Theory]
    [InlineData(-640.3f, 0.6f, 1920, 1136, 0, false, false)]   // the right view of a panorama, off the pixel grid
    [InlineData(-1280, 0, 1920, 1136, 0, true, false)]         // grayed
    [InlineData(-700, 0, -1920, 1136, 0, false, false)]        // mirrored in its box
    [InlineData(-300, -200, 1600, 1300, 17, false, false)]     // turned
    [InlineData(-700, 100, 1920, -1136, 0, false, false)]      // flipped upside down
    [InlineData(-500, -100, 1920, 1136, 0, false, true)]       // inside a clip
    public void A_picture_drawn_in_tiles_looks_as_drawn_whole_and_holds_less(float x, float y, float w, float h, float rotation, bool grayed, bool clip)
    {
        var list = new DrawList();
        if (clip) list.PushClip(100, 200, 300, 500);
        Picture(list, Dog, x, y, w, h, rotation, grayed);
        if (clip) list.PopClip();
        var (wholeSvg, whole) = Make(tileAboveScreens: 1e9f);
        var (tiledSvg, tiled) = Make(tileAboveScreens: 0);
        var a = Render(whole, list);
        var b = Render(tiled, list);
        Assert.True(a.Where((_, i) => i % 4 == 0).Distinct().Count() > 4, "nothing was drawn");
        int differing = Differing(a, b);
        Assert.True(differing < Width * Height / 500, $"{differing} pixels differ between the whole picture and its tiles");
        Assert.True(tiledSvg.TextureBytes < wholeSvg.TextureBytes * 3 / 4, $"tiles {tiledSvg.TextureBytes} B, whole {wholeSvg.TextureBytes} B");
    }

    [Fact]
    public void A_scale_tween_makes_a_few_textures_and_the_size_it_stops_at_is_made_once_it_holds_still()
    {
        var (svg, r) = Make();
        var list = new DrawList();
        // a pulse from 200 to 260 design pixels and back, for three seconds at 60 frames a second
        for (int f = 0; f < 180; f++)
        {
            _now += 1 / 60.0;
            float s = 230 + 30 * MathF.Sin(f / 30f);
            list.Clear();
            Picture(list, Sun, 100, 100, s, s);
            Render(r, list);
        }
        long during = svg.Rasterised;
        Assert.InRange(during, 1, 8);
        // held at one size: a ladder size first, then, a second on, that very size
        for (int f = 0; f < 90; f++)
        {
            _now += 1 / 60.0;
            list.Clear();
            Picture(list, Sun, 100, 100, 237.5f, 237.5f);
            Render(r, list);
        }
        Assert.Equal(during + 1, svg.Rasterised);
        // two sizes of one picture seen together first are each made at their size, and nothing after
        list.Clear();
        Picture(list, Dog, 0, 0, 100, 100);
        Picture(list, Dog, 200, 0, 140, 140);
        for (int f = 0; f < 30; f++)
        {
            _now += 1 / 60.0;
            Render(r, list);
        }
        Assert.Equal(during + 3, svg.Rasterised);
    }

    [Fact]
    public void Pictures_and_atlases_no_longer_drawn_are_released_and_what_shows_is_never_made_again()
    {
        var (svg, r) = Make();
        var first = new DrawList();
        Picture(first, Dog, 0, 0, 640, 1136);
        Picture(first, Sun, 100, 100, 200, 200);
        first.Text("Loading", null, 128, 10, 10, Rgba.Black);
        var second = new DrawList();
        Picture(second, Sun, 100, 100, 200, 200);
        second.Text("Menu", null, 30, 10, 10, Rgba.Black);
        for (int f = 0; f < 60; f++)
        {
            _now += 1 / 60.0;
            Render(r, first);
        }
        Assert.Equal(2, svg.TextureCount);
        Assert.Equal(1, _fonts.Atlases.Count);
        long made = svg.Rasterised;

        for (int f = 0; f < 360; f++)
        {
            _now += 1 / 60.0;
            Render(r, second);
        }
        Assert.Equal(1, svg.TextureCount);
        Assert.Equal(200 * 0.75 * (200 * 0.75) * 4, svg.TextureBytes);
        Assert.Equal(1, _fonts.Atlases.Count);
        Assert.Equal(made, svg.Rasterised);
    }
}

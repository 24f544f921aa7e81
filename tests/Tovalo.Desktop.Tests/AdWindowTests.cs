/*
 * Starts the real desktop program in a window, plays two rewarded videos by fed taps and then
 * checks stamina, notes, log lines and screenshots. Two schedules run side by side and have to fit
 * together: the Player routine taps and reads state at set seconds, and the harness script takes
 * its pictures in between. The assertions start once the host has returned, from lists and image
 * files filled during the run. A second test needs no window and checks that the shipped font
 * covers the ad texts.
 */
using System.Collections;
using System.Numerics;
using SkiaSharp;
using Tovalo.Engine;
using Tovalo.Game;
using Tovalo.Game.Sdk;
using Tovalo.Platform;
using Tovalo.UI;
using UITovalo;

namespace Tovalo.Desktop.Tests;

/// <summary>
/// The desktop ad module in the real window: the program's own start, its entry scene and dialogs, with a player's
/// finger fed to the pointer. The entry scene does not carry the services start-up yet, so the run makes its two
/// advertising calls itself, in its order, before the first frame.
/// </summary>
public class AdWindowTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "tovalo-ads-window-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit creates a new instance for each test, so every test gets its own folder here and
    /// removes it in Dispose.
    /// </summary>
    public AdWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // KEEPSHOTS=1 keeps the screenshots to look at
        if (Environment.GetEnvironmentVariable("KEEPSHOTS") != null) return;
        // A file that is still held open must not turn a passed test into a failed one, so an
        // IOException leaves the folder behind.
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    /// <summary>Plays two stamina videos: one watched to the end, one closed early. Times are real seconds.</summary>
    sealed class Player : Component
    {
        /// <summary>
        /// Filled by the routine while the program runs and read by the test after the host has
        /// returned.
        /// </summary>
        public readonly List<string> Notes = new();
        public readonly List<int> Stamina = new();

        protected override void Start() => StartRoutine(Play());

        /// <summary>
        /// Waits for a point on the real clock and not for a span, so a step that comes late does
        /// not push back those after it. If the moment has already passed, it ends without waiting
        /// a frame.
        /// </summary>
        static IEnumerator At(double t)
        {
            while (Time.RealtimeSinceStartup < t) yield return null;
        }

        static void Tap(Vector2 p)
        {
            Input.Feed(new PointerEvent(PointerAction.Down, p));
            Input.Feed(new PointerEvent(PointerAction.Up, p));
        }

        /// <summary>
        /// Goes through the game's own dialog and its Yes button, so the path from the button to
        /// the ad is tested too. The dialog is looked up right after the call, so it must already
        /// be a child of the root by then.
        /// </summary>
        void AskForStamina()
        {
            GameController.inst!.ShowTiLINotEnough();
            var dialog = (UI_UITiLi)UiRoot.Instance.GetChild(GameController.TiLiDialogName)!;
            var yes = dialog.m_btnYes;
            Tap(UiPointer.TouchPoint(yes));
        }

        IEnumerator Play()
        {
            yield return At(3.6);
            // A fixed start makes the later readings exact: 50 before the first video, and 60
            // after it when the reward of 10 arrives.
            Prefs.TiLiNum = 50;
            Stamina.Add(DataController.inst!.getTiLi());
            AskForStamina();
            yield return At(4.8);
            Notes.Add("card " + AdModuleStandIn.Current.Card);
            // the countdown is 5 s of real time from about 4.0
            yield return At(10.0);
            Notes.Add("watched " + AdModuleStandIn.Current.VideoWatched);
            // At 10.0 the countdown of about 4.0 to 9.0 is over, so this tap closes a video whose
            // reward is earned.
            Tap(AdModuleStandIn.CloseButtonCenter);
            yield return At(11.0);
            Stamina.Add(DataController.inst!.getTiLi());
            AskForStamina();
            yield return At(12.5);
            Notes.Add("card " + AdModuleStandIn.Current.Card);
            // The second video was asked for at 11.0, so at 12.5 its 5 seconds cannot have passed
            // and the tap closes it early.
            Tap(AdModuleStandIn.CloseButtonCenter);
            // With the same delay as the first time, the second countdown would have ended at
            // about 16.4. Reading stamina after that also catches a reward that arrives late in
            // spite of the closing.
            yield return At(16.5);
            Notes.Add("card " + AdModuleStandIn.Current.Card);
            Stamina.Add(DataController.inst!.getTiLi());
            App.Quit();
        }
    }

    /// <summary>
    /// Turns a point of the 640 by 1136 layout into a pixel, with one scale for both axes and the
    /// picture centred in what is left. A 480 by 852 shot gives a scale of 0.75 and no offsets, so
    /// (320, 1125) becomes (240, 843) after truncation.
    /// </summary>
    static (int X, int Y) Pixel(SKBitmap shot, float x, float y)
    {
        float scale = MathF.Min(shot.Width / 640f, shot.Height / 1136f);
        float offX = (shot.Width - 640 * scale) / 2, offY = (shot.Height - 1136 * scale) / 2;
        return ((int)(offX + x * scale), (int)(offY + y * scale));
    }

    static SKColor At(SKBitmap shot, float x, float y)
    {
        var (px, py) = Pixel(shot, x, y);
        return shot.GetPixel(px, py);
    }

    /// <summary>
    /// Adds up the differences of the three colour channels and ignores alpha. A colour off by 10
    /// in each channel gives 30 and passes, while 14 in each gives 42 and fails.
    /// </summary>
    static void Near(SKColor want, SKColor got, string what) =>
        Assert.True(Math.Abs(want.Red - got.Red) + Math.Abs(want.Green - got.Green) + Math.Abs(want.Blue - got.Blue) < 40, $"{what}: {got}");

    /// <summary>
    /// Counts matching pixels in a rectangle of the layout, with the right and bottom edges left
    /// out. Callers ask for a minimum count, which proves that something is drawn there but not
    /// what it says.
    /// </summary>
    static int Ink(SKBitmap shot, float x0, float y0, float x1, float y1, Func<SKColor, bool> isInk)
    {
        var (a, b) = Pixel(shot, x0, y0);
        var (c, d) = Pixel(shot, x1, y1);
        int n = 0;
        for (int y = b; y < d; y++)
        for (int x = a; x < c; x++)
            if (isInk(shot.GetPixel(x, y))) n++;
        return n;
    }

    [Fact]
    public void A_rewarded_video_watched_to_the_end_gives_10_stamina_and_one_closed_early_gives_nothing()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display: run them under xvfb-run -a");
        string bannerShot = Path.Combine(_dir, "banner.png"), cardShot = Path.Combine(_dir, "video.png"), watchedShot = Path.Combine(_dir, "watched.png");
        // The times fit between the player's steps: 3.4 is before the first dialog at 3.6, 6.0
        // falls within the countdown, and 9.8 lies after its end but before the closing tap at
        // 10.0. The quit at 30 ends the run if the player never gets to its own.
        var script = HarnessScript.Parse($"3.4 shot {bannerShot}\n6.0 shot {cardShot}\n9.8 shot {watchedShot}\n30 quit\n");
        var lines = new List<string>();
        void Record(LogLevel level, string text)
        {
            // The lock keeps the list whole if lines are logged from more than one thread.
            lock (lines) lines.Add($"[{level}] {text}");
        }
        Player? player = null;
        Log.Written += Record;
        int exit;
        try
        {
            // The callback composes the program first and then adds the player to it. The player
            // must outlive scene changes, or its routine would end with the scene it started in.
            exit = DesktopHost.Run(new DesktopOptions { DataFolder = Path.Combine(_dir, "data"), Script = script, WindowWidth = 480, WindowHeight = 852 }, rt =>
            {
                Program.Compose(rt);
                AdModuleStandIn.Language = () => SystemLanguage.English;
                var go = new GameObject("player");
                EngineObject.DontDestroyOnLoad(go);
                // The finally block below removes the log handler even when the run throws;
                // otherwise it would go on receiving lines from later runs in the same process.
                player = go.AddComponent<Player>();
            });
        }
        finally { Log.Written -= Record; }

        // The collected log becomes the failure message, so a bad exit code shows what led to it.
        Assert.True(exit == 0, string.Join("\n", lines));
        Assert.Equal(["card RewardedVideo", "watched True", "card RewardedVideo", "card None"], player!.Notes);
        // The readings are taken before the first video, after it was watched to the end and after
        // the second was closed early: 50, then 10 more, then no change.
        Assert.Equal([50, 60, 60], player.Stamina);
        Assert.Contains("[Info] ad module stand-in: no real ad is shown; it answers Fill (ads.standIn)", lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("[Error]"));

        // the banner: a dark strip along the bottom with its yellow mark
        using (var banner = SKBitmap.Decode(bannerShot))
        {
            Near(new SKColor(30, 36, 52), At(banner, 320, 1125), "banner strip");
            Near(new SKColor(255, 196, 77), At(banner, 30, 1090), "banner mark");
            Assert.True(Ink(banner, 108, 1046, 620, 1130, c => c.Red > 200 && c.Green > 200) > 100, "the banner has no text");
        }
        // the card: the game dimmed away, the picture, and its texts
        using (var card = SKBitmap.Decode(cardShot))
        {
            Near(new SKColor(16, 18, 26), At(card, 30, 200), "dimmed screen");
            Near(new SKColor(255, 248, 232), At(card, 80, 320), "card picture");
            Near(new SKColor(30, 36, 52), At(card, 260, 490), "play button");
            Assert.True(Ink(card, 120, 60, 520, 110, c => c.Red > 200 && c.Green > 200) > 100, "the card has no title");
            Assert.True(Ink(card, 100, 860, 540, 905, c => c.Red > 200) > 50, "the card has no countdown");
        }
        // This picture is taken after the countdown but before the tap, so the button is still on
        // screen in its lit colour.
        using (var watched = SKBitmap.Decode(watchedShot))
            Near(new SKColor(255, 196, 77), At(watched, 576, 60), "the close button lights up when the reward is earned");
    }

    [Fact]
    public void The_shipped_font_has_every_glyph_of_the_ad_module_stand_in()
    {
        using var face = SKTypeface.FromFile(Path.Combine(AssetPaths.FindAssetsRoot(), DesktopHost.FontFile));
        // Control characters and white space are left out because they need no drawing. Glyph 0 is
        // what a font returns for a character it lacks, and going by runes keeps characters
        // outside the basic plane in one piece.
        var missing = AdModuleStandIn.Texts.SelectMany(t => t.EnumerateRunes()).Where(r => r.Value > 32 && !System.Text.Rune.IsWhiteSpace(r))
            .Select(r => r.ToString()).Distinct().Where(s => face.GetGlyphs(s).Any(g => g == 0)).ToList();
        Assert.True(missing.Count == 0, "no glyph for: " + string.Join(" ", missing));
    }
}

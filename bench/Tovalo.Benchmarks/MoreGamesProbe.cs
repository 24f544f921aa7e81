/*
 * Times frames while pictures download and while nothing does, so the two can be compared in one
 * process. Run starts one PictureServer for all rounds and calls Measure twice a round. Measure
 * opens a new host on its own data folder, lets RealTimeFrames.RunUntil collect the frame times,
 * checks what a download left behind, and prints one row. The download run writes its duration to
 * LastDownloadSeconds and the idle run takes its length from there, so the download has to come
 * first in a round.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using SkiaSharp;
using Tovalo.Desktop;
using Tovalo.Engine;
using Tovalo.Engine.Hosting;
using Tovalo.Game;

namespace Tovalo.Benchmarks;

/// <summary>
/// A timed headless run (not a BenchmarkDotNet job): the more-games download of ten pictures from a loopback server,
/// with the desktop's picture codec, while frames run at 60 a second on real time; prints the longest frame of the
/// download beside the longest of as many idle frames, taken in turn in one run. Run with <c>-- --more-games</c>.
/// </summary>
public static class MoreGamesProbe
{
    const int Pictures = 10;

    public static void Run(int rounds = 5)
    {
        using var server = new PictureServer(Pictures);
        Console.WriteLine($"{Pictures} pictures of 800 × 400 (PNG, {server.PictureBytes / 1024} KB each), frames paced at 60 a second");
        Console.WriteLine("round  what      took (s)  frames  longest frame (ms)  99th pct (ms)  mean (ms)");
        for (int round = 1; round <= rounds; round++)
        {
            Measure(round, "download", server, download: true);
            Measure(round, "idle", server, download: false);
        }
    }

    static void Measure(int round, string what, PictureServer server, bool download)
    {
        // A folder of its own for each call keeps the file count below honest: pictures stored by
        // an earlier round can't be counted again.
        var data = Path.Combine(Path.GetTempPath(), "tovalo-more-games-probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try block, so the host is disposed before the finally block
            // deletes the folder it uses.
            using var host = new HeadlessHost(dataFolder: data, imageCodec: new SkiaImageCodec(),
                settings: new Dictionary<string, string> { [httpController.BaseAddressSetting] = download ? server.BaseAddress : "" });
            Language.ResetForNewRun();
            host.Frame();
            var frames = new List<double>();
            var clock = Stopwatch.StartNew();
            var http = new GameObject("httpController").AddComponent<httpController>();
            // an idle run lasts as long as the downloads took
            var idleUntil = TimeSpan.FromSeconds(download ? 0 : server.LastDownloadSeconds);
            // While Download is still null the pattern is false and frames go on. After 30 seconds
            // the run stops anyway, and the row then carries a note.
            bool ended = RealTimeFrames.RunUntil(host, () => download ? http.Download is { IsDone: true } : clock.Elapsed >= idleUntil,
                TimeSpan.FromSeconds(30), TimeSpan.FromSeconds(1.0 / 60), frames);
            double took = clock.Elapsed.TotalSeconds;
            if (download)
            {
                // This check follows a timed-out run too, so a partly stored download throws
                // instead of printing a figure.
                server.LastDownloadSeconds = took;
                int stored = Directory.GetFiles(Path.Combine(data, "data"), "kelpo_recommended_*.jpg").Length;
                if (stored != Pictures || Language.Instance.imgTexture.Count != Pictures)
                    throw new InvalidOperationException($"the download stored {stored} pictures and listed {Language.Instance.imgTexture.Count}");
            }
            // Ascending order puts the longest frame last and lets the percentile be read by
            // index: with 200 frames, index 198 is the second longest. At least one frame is
            // needed, or the indexing throws.
            frames.Sort();
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,5}  {1,-8}  {2,8:F3}  {3,6}  {4,18:F3}  {5,13:F3}  {6,9:F3}{7}",
                round, what, took, frames.Count, frames[^1], frames[(int)(frames.Count * 0.99)], frames.Average(), ended ? "" : "  (did not end within 30 s)"));
        }
        finally
        {
            // Language is shared by the whole process, and its imgTexture count is part of the
            // check above, so it is reset after the run as well as before it, even when the check
            // throws.
            Language.ResetForNewRun();
            // A folder that is still in use is left behind rather than ending the run; only
            // IOException is tolerated.
            try { Directory.Delete(data, true); }
            catch (IOException) { }
        }
    }

    /// <summary>The games document and its pictures on 127.0.0.1; each picture a grainy gradient banner.</summary>
    sealed class PictureServer : IDisposable
    {
        readonly LoopbackHttp _http;
        readonly byte[][] _pictures;
        readonly byte[] _document;

        public PictureServer(int count)
        {
            // The listener comes first because its address is written into the icon links of the
            // document. Answer reads the two other fields only on a request, and Run passes the
            // address on after this constructor has returned.
            _http = new LoopbackHttp(Answer);
            _pictures = Enumerable.Range(0, count).Select(Banner).ToArray();
            // The size in the printed heading is that of the first picture; the others compress to
            // sizes of their own.
            PictureBytes = _pictures[0].Length;
            var items = string.Join(",", Enumerable.Range(0, count).Select(i =>
                $"{{\"icon\":\"{BaseAddress}/img/{i}.png\",\"androidlink\":\"https://store.test/{i}\"}}"));
            _document = Encoding.UTF8.GetBytes("{\"data\":[" + items + "]}");
        }

        public string BaseAddress => _http.BaseAddress;
        public int PictureBytes { get; }
        /// <summary>
        /// Starts at one second, the length of an idle run that no download has preceded.
        /// </summary>
        public double LastDownloadSeconds { get; set; } = 1;

        /// <summary>
        /// The slice drops the 5 characters of "/img/" and the 4 of ".png", so "/img/7.png" gives
        /// picture 7. What remains must be an index within the array, or the call throws; other
        /// unknown targets give null.
        /// </summary>
        byte[]? Answer(string target) =>
            target == httpController.DocumentPath ? _document
            : target.StartsWith("/img/", StringComparison.Ordinal) ? _pictures[int.Parse(target[5..^4], CultureInfo.InvariantCulture)]
            : null;

        static byte[] Banner(int i)
        {
            using var bmp = new SKBitmap(800, 400);
            using (var canvas = new SKCanvas(bmp))
            using (var paint = new SKPaint())
            {
                paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(800, 400),
                    [SKColor.FromHsl(i * 36, 80, 55), SKColor.FromHsl(i * 36 + 60, 80, 35)], SKShaderTileMode.Clamp);
                canvas.DrawRect(0, 0, 800, 400, paint);
                // A paint with a shader takes its colours from the shader, so it is removed before
                // the circles are drawn in translucent white.
                paint.Shader = null;
                paint.Color = SKColors.White.WithAlpha(90);
                for (int k = 0; k < 12; k++) canvas.DrawCircle(60 + k * 65, 200 + 120 * MathF.Sin(k + i), 30 + 4 * k, paint);
            }
            // grain, so the picture weighs what a photograph does
            var rng = new Random(i);
            // Seeding with the picture's index gives the same grain on each run. Next excludes its
            // upper bound, so a byte shifts by -12 to 12, and the clamp stops 250 + 12 from
            // wrapping round to 6.
            var pixels = bmp.GetPixelSpan();
            for (int p = 0; p < pixels.Length; p++) pixels[p] = (byte)Math.Clamp(pixels[p] + rng.Next(-12, 13), 0, 255);
            using var png = bmp.Encode(SKEncodedImageFormat.Png, 100);
            return png.ToArray();
        }

        public void Dispose() => _http.Dispose();
    }
}

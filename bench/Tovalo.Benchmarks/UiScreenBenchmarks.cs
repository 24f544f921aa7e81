/*
 * Builds a small UI package on disk, shows its screen on a headless host, and measures the
 * toolkit's update, its render walk and the full frame on that same live screen. Setup writes the
 * JSON from Package, loads it, starts transition t0 and runs 60 frames before anything is
 * measured. The benchmarks share the host, the runtime and one draw list, so the transition's
 * position carries over from one call to the next. Cleanup disposes the host before the folder is
 * deleted.
 */
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Tovalo.Engine.Graphics;
using Tovalo.Engine.Hosting;
using Tovalo.UI;

namespace Tovalo.Benchmarks;

/// <summary>A screen of 300 objects (pictures and texts, a third of them nested in item components) with one transition
/// running: the toolkit's share of a frame, and the whole headless frame.</summary>
[MemoryDiagnoser]
public class UiScreenBenchmarks
{
    string _assets = "";
    HeadlessHost _host = null!;
    UiRuntime _ui = null!;
    /// <summary>
    /// One list serves all Render calls, so creating it is not part of the measured cost.
    /// </summary>
    readonly DrawList _list = new();

    [GlobalSetup]
    public void Setup()
    {
        _assets = Path.Combine(Path.GetTempPath(), "tovalo-bench-" + Guid.NewGuid().ToString("N"));
        var folder = Path.Combine(_assets, "ui", "Bench");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "dot.svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\"><circle cx=\"5\" cy=\"5\" r=\"4\"/></svg>");
        File.WriteAllText(Path.Combine(folder, "package.json"), Package());
        // The asset root is handed over here, so the host has to exist before AddPackage looks up
        // "Bench", and both files must be written by then.
        _host = new HeadlessHost(assetsRoot: _assets);
        UiPackage.AddPackage("Bench");
        var screen = (UiComponent)UiPackage.CreateObject("Bench", "Screen");
        UiRoot.Instance.AddChild(screen);
        screen.GetTransition("t0")!.Play(-1);
        // Kept so that Update and Render can call the toolkit directly, without the rest of the
        // host's frame.
        _ui = UiRuntime.Current;
        _host.Frame(60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        UiPackage.RemoveAllPackages();
        try { Directory.Delete(_assets, true); } catch (IOException) { }
    }

    /// <summary>Transitions, tweens, clips, timers and list layout of one frame.</summary>
    [Benchmark]
    public void Update() => _ui.LateUpdate();

    /// <summary>Walking the tree into draw commands.</summary>
    [Benchmark]
    public int Render()
    {
        _list.Clear();
        _ui.Render(_list);
        // BenchmarkDotNet consumes a returned value, which keeps the work from being optimised
        // away.
        return _list.Count;
    }

    /// <summary>A whole engine frame on the headless host, the screen included.</summary>
    [Benchmark]
    public void Frame() => _host.Frame();

    /// <summary>
    /// Joins fixed JSON text with two generated runs of children. The transition finds its targets
    /// by name, so n0, p0 and title must keep their names in both places.
    /// </summary>
    static string Package()
    {
        // 100 items of (component, picture, text) = 300 objects, plus the screen's own 10 pictures and one text
        var ci = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("""
            { "format": 1, "name": "Bench", "id": "bench001",
              "images": [ { "id": "i1", "file": "dot.svg", "width": 40, "height": 40 } ],
              "components": [
                { "id": "it1", "name": "Item", "kind": "component", "width": 60, "height": 80,
                  "children": [ { "name": "pic", "kind": "image", "src": "i1" }, { "name": "label", "kind": "text", "y": 44, "text": "item", "fontSize": 16 } ] },
                { "id": "sc1", "name": "Screen", "kind": "component", "width": 640, "height": 1136,
                  "children": [
            """);
        // Integer division and remainder lay the items out ten to a row: item 37 lands at x 7 * 64
        // = 448, y 3 * 90 = 270. The last row starts at y 810, above the pictures at 1000.
        for (int i = 0; i < 100; i++)
            sb.Append(ci, $"{{ \"name\": \"n{i}\", \"kind\": \"component\", \"src\": \"it1\", \"x\": {i % 10 * 64}, \"y\": {i / 10 * 90} }},");
        for (int i = 0; i < 10; i++)
            sb.Append(ci, $"{{ \"name\": \"p{i}\", \"kind\": \"image\", \"src\": \"i1\", \"x\": {i * 64}, \"y\": 1000, \"rotation\": {i * 9} }},");
        // Both loops end their entries with a comma, so another child has to follow; title is that
        // last child and closes the array.
        sb.Append("""
                    { "name": "title", "kind": "text", "text": "Bench", "x": 10, "y": 1080, "fontSize": 32 } ],
                  "transitions": [ { "name": "t0", "labels": [ { "name": "half", "time": 0.5 } ], "tracks": [
                    { "target": "n0", "property": "xy", "keys": [ { "time": 0, "value": [0, 0] }, { "time": 1, "value": [100, 0], "ease": "inOutQuad" } ] },
                    { "target": "p0", "property": "alpha", "keys": [ { "time": 0, "value": 1 }, { "time": 1, "value": 0.2 } ] },
                    { "target": "title", "property": "visible", "keys": [ { "time": 0.5, "value": false }, { "time": 0.9, "value": true } ] } ] } ] }
              ] }
            """);
        return sb.ToString();
    }
}

/*
 * Gathers the loading tips and the string labels stored in two comic scene files, then checks that
 * the shipped font has a glyph for each visible character in them.
 */
using System.Text.Json;
using SkiaSharp;
using Tovalo.Engine;

namespace Tovalo.Desktop.Tests;

/// <summary>Texts the menu and the comics draw that live outside the text resources: the loading tips and the labels of
/// the comic scenes' engine UI.</summary>
public class MenuGlyphTests
{
    static IEnumerable<string> Texts()
    {
        foreach (var tips in UITovalo.UI_UILoadingWithBack.Tips.Values)
            foreach (var t in tips) yield return t;
        foreach (var scene in new[] { "ManHua01", "ManHua02" })
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AssetPaths.FindAssetsRoot(), "scenes", scene + ".scene.json")));
            // Components without `fields`, and values that are not strings, are passed over.
            foreach (var o in doc.RootElement.GetProperty("objects").EnumerateArray())
                foreach (var c in o.GetProperty("components").EnumerateArray())
                    if (c.TryGetProperty("fields", out var f))
                        foreach (var name in new[] { "label", "text" })
                            if (f.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String) yield return v.GetString()!;
        }
    }

    [Fact]
    public void The_shipped_face_draws_every_loading_tip_and_comic_label()
    {
        using var face = SKTypeface.FromFile(Path.Combine(AssetPaths.FindAssetsRoot(), DesktopHost.FontFile));
        var texts = Texts().ToList();
        Assert.Contains("▶▶", texts);
        // Guards against a gathering that silently finds too little; adding or removing a text
        // longer than 10 UTF-16 units means updating the count.
        Assert.Equal(20, texts.Count(t => t.Length > 10));
        // Runes keep a surrogate pair together as one character. Glyph 0 is the font's "missing"
        // glyph, so a character that maps to it is reported, once however often it occurs.
        var missing = texts.SelectMany(t => t.EnumerateRunes()).Where(r => r.Value > 32 && !System.Text.Rune.IsWhiteSpace(r))
            .Select(r => r.ToString()).Distinct().Where(s => face.GetGlyphs(s).Any(g => g == 0)).ToList();
        Assert.True(missing.Count == 0, "no glyph for: " + string.Join(" ", missing));
    }
}

/*
 * Checks the game's shipped fonts in two ways. The glyph test gathers text lazily from JSON and
 * XML resources and from UI package files, then looks up each visible character in the one shipped
 * font file and reports all gaps together. The face tests ask a FontCache built on the same assets
 * folder which family it picks for a text and how wide it measures.
 */
using System.Text.Json;
using System.Xml.Linq;
using SkiaSharp;
using Tovalo.Engine;

namespace Tovalo.Desktop.Tests;

/// <summary>The shipped face must hold a glyph for every character any text resource shows, in every language.</summary>
public class GlyphCoverageTests
{
    static string Assets => AssetPaths.FindAssetsRoot();

    static IEnumerable<string> AllTexts()
    {
        var res = Path.Combine(Assets, "resources");
        foreach (var file in Directory.GetFiles(res, "*.json"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var s in Strings(doc.RootElement)) yield return s;
        }
        // Only elements named "string" without a namespace match, and Value joins the text of any
        // nested elements.
        foreach (var file in Directory.GetFiles(res, "*.xml"))
            foreach (var e in XDocument.Load(file).Descendants("string")) yield return e.Value;
        foreach (var file in Directory.GetFiles(Path.Combine(Assets, "ui"), "package.json", SearchOption.AllDirectories))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var s in Strings(doc.RootElement)) yield return s;
        }
    }

    /// <summary>
    /// Walks the JSON tree depth first and yields string values only: property names, numbers,
    /// booleans and nulls are passed over, so {"a":["x",1]} gives just "x".
    /// </summary>
    static IEnumerable<string> Strings(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String: yield return e.GetString()!; break;
            case JsonValueKind.Array: foreach (var x in e.EnumerateArray()) foreach (var s in Strings(x)) yield return s; break;
            case JsonValueKind.Object: foreach (var p in e.EnumerateObject()) foreach (var s in Strings(p.Value)) yield return s; break;
        }
    }

    [Fact]
    public void Every_character_of_every_text_resource_has_a_glyph_in_the_shipped_font()
    {
        using var face = SKTypeface.FromFile(Path.Combine(Assets, DesktopHost.FontFile));
        Assert.NotNull(face);
        var missing = new SortedSet<string>();
        int checkedChars = 0;
        foreach (var text in AllTexts())
        {
            // Runes join surrogate pairs, so a character beyond U+FFFF is looked up once as a
            // whole, not as two halves.
            foreach (var rune in text.EnumerateRunes())
            {
                if (rune.Value < 32 || System.Text.Rune.IsWhiteSpace(rune)) continue;
                checkedChars++;
                var s = rune.ToString();
                // Glyph id 0 is the font's "missing" glyph. The sorted set lists a character once
                // however often it occurs.
                if (face.GetGlyphs(s).Any(g => g == 0)) missing.Add($"U+{rune.Value:X4} '{s}'");
            }
        }
        // Without this floor, resources that yielded no text would pass with nothing missing.
        // Repeated characters count each time.
        Assert.True(checkedChars > 5000, $"only {checkedChars} characters were checked");
        Assert.True(missing.Count == 0, "no glyph for: " + string.Join(", ", missing));
    }
}

/// <summary>Which face draws a text: the Latin face for a text in the engine's "Arial" whose every glyph it has, the
/// pan-CJK face for everything else, so a line never mixes the two.</summary>
public class FaceChoiceTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test case, so every case starts with its own cache and
    /// disposes it.
    /// </summary>
    readonly FontCache _fonts = FontCache.ForGame(AssetPaths.FindAssetsRoot());

    public void Dispose() => _fonts.Dispose();

    /// <summary>
    /// "50/100" appears under two font names to show that the requested name matters as well as the
    /// characters.
    /// </summary>
    [Theory]
    [InlineData("One stroke of the pen and “No Dogs” became “Dogs Welcome”.", "Arial", "Nunito")]
    [InlineData("50/100", "Arial", "Nunito")]
    [InlineData("笔一挥，“禁止狗入内”变成了“欢迎狗入内”", "Arial", "Noto Sans CJK SC")]
    [InlineData("ゲーム情報", "Arial", "Noto Sans CJK SC")]
    [InlineData("▶▶", "Arial", "Noto Sans CJK SC")]
    [InlineData("50/100", "站酷快乐体2016修订版", "Noto Sans CJK SC")]
    [InlineData("One stroke", null, "Noto Sans CJK SC")]
    public void A_text_is_drawn_whole_in_one_face(string text, string? font, string family) =>
        Assert.Equal(family, _fonts.FamilyOf(text, font));

    /// <summary>The CJK face's quotation marks are a full em wide, with the gaps around them that English has not.</summary>
    [Fact]
    public void English_quotation_marks_are_narrow()
    {
        // Text and size are equal in both calls, so only the face can change the width; a null
        // font selects the CJK face.
        float latin = _fonts.Measure("“No Dogs”", "Arial", 30).X, cjk = _fonts.Measure("“No Dogs”", null, 30).X;
        float quotes = _fonts.Measure("“”", "Arial", 30).X;
        Assert.True(quotes < 0.5f * _fonts.Measure("“”", null, 30).X, $"quotes {quotes} wide");
        Assert.True(latin < cjk, $"{latin} against {cjk}");
    }
}

/*
 * Checks the string tables of five languages, and the texts that code fills in at run time,
 * against the authored components of the UI packages. A table id goes through Resolve, which
 * follows component, child, list item or gear page to a Target, the text child that shows it.
 * Overflow then lays the text out in that child and compares the result with its box. The run-time
 * texts skip Resolve and name their component and child directly. The package list, the branch,
 * the fonts and the language are static state, so a PackageRun must be alive throughout and
 * InFontOf must wrap the measuring of each language.
 */
using System.Globalization;
using System.Xml.Linq;
using Tovalo.Desktop;
using Tovalo.Engine;
using Tovalo.UI;

namespace Tovalo.Game.Tests.Packages;

/// <summary>
/// The string tables against the packages: every id names a text that a child shows, and every text fits the box of
/// the child that shows it in all five languages, measured with the shipped face as the desktop draws it.
/// </summary>
public class PackageTextTests
{
    /// <summary>
    /// Each name serves three purposes: the file name under resources, the branch that Branched
    /// looks up, and the value given to Language.currentLanguage. A new entry must be valid for all
    /// of them.
    /// </summary>
    static readonly string[] Tables = ["Chinese", "Japan", "English", "TraditionalChinese", "Korean"];

    /// <summary>The text child that shows a table text: the owner component's child (or the title of what a child or a
    /// list item embeds), with its path for messages.</summary>
    sealed record Target(PackageDef Package, ComponentDef Owner, ChildDef Field, string Path);

    /// <summary>
    /// Elements without a name are dropped, and when a name occurs twice the last value wins, so a
    /// duplicate never throws in ToDictionary.
    /// </summary>
    static Dictionary<string, string> Table(string language) =>
        XDocument.Load(Path.Combine(PackageRun.AssetsRoot, "resources", language + ".xml")).Root!.Elements("string")
            .Where(e => e.Attribute("name") != null)
            .GroupBy(e => e.Attribute("name")!.Value)
            .ToDictionary(g => g.Key, g => g.Last().Value, StringComparer.Ordinal);

    [Fact]
    public void Every_id_of_every_string_table_names_a_child_list_item_or_text_gear_page_that_shows_text()
    {
        // Needed although it is not read again: its constructor fills the static package list that
        // Packages reads, and its Dispose empties it.
        using var run = new PackageRun();
        var packages = Packages();
        var failures = new List<string>();
        // With a null branch the ids are checked against the unbranched components only. Failures
        // are collected rather than asserted one by one, so a single run reports every bad id.
        foreach (var language in Tables)
            foreach (var id in Table(language).Keys)
                if (Resolve(id, packages, branch: null, out var why) == null) failures.Add($"{language}.xml: {id}: {why}");
        Assert.True(failures.Count == 0, failures.Count + " ids show nowhere:\n" + string.Join("\n", failures));
    }

    [Fact]
    public void Every_string_table_text_fits_the_box_of_the_child_that_shows_it_in_all_five_languages()
    {
        // Declared before the run because using variables are disposed in reverse order: the host
        // that measures with these fonts goes first, then the fonts.
        using var fonts = FontCache.ForGame(PackageRun.AssetsRoot);
        using var run = new PackageRun(measurer: fonts);
        var packages = Packages();
        var failures = new List<string>();
        int measured = 0;
        foreach (var language in Tables)
        {
            // Scoped to one pass of the loop, so the fonts, branch and language are undone before
            // the next language sets its own.
            using var font = InFontOf(language);
            foreach (var (id, text) in Table(language))
            {
                // an id that shows nowhere is the other test's failure
                if (Resolve(id, packages, language, out _) is not { } target) continue;
                // Counts resolved texts only. Without the check on this count, a run in which no
                // id resolved would measure nothing and still pass.
                measured++;
                if (Overflow(target, text, fonts) is { } why) failures.Add($"{language}.xml: {id}: {why}");
            }
        }
        Assert.True(measured > 0, "no table text shows anywhere");
        Assert.True(failures.Count == 0, failures.Count + " texts overflow their boxes:\n" + string.Join("\n", failures));
    }

    /// <summary>The texts that the code puts into children at run time, from the records and from its own lists, in all
    /// five languages: the endings on the win, lose and detail panels, level names on the level card and the detail,
    /// hints and messages in the dialogs, the trash's question, the toasts and the loading tips.</summary>
    [Fact]
    public void Every_text_the_code_fills_in_at_run_time_fits_its_box_in_all_five_languages()
    {
        using var fonts = FontCache.ForGame(PackageRun.AssetsRoot);
        using var run = new PackageRun(measurer: fonts);
        var main = UiPackage.GetByName("UITovalo")!.Def;
        var endings = RecordJson.ParseList<Achievements>(Resources.LoadText("Achievements"), "Achievements");
        var levels = RecordJson.ParseList<LevelScenes>(Resources.LoadText("LevelScenes"), "LevelScenes");
        var tips = RecordJson.ParseList<LevelTips>(Resources.LoadText(DataController.TipsResource), DataController.TipsResource);
        // The keys are lowercased here but the tips' own keys are not, so a tip matches only if
        // its prefix is already in lower case.
        var levelKeys = levels.Select(l => RecordJson.LevelKey(l.SceneName).ToLowerInvariant()).ToHashSet();
        // A level hint's key is a level key, an underscore and a suffix: "abc_2" is looked up as
        // "abc". A key without an underscore makes LastIndexOf return -1, which Max turns into an
        // empty prefix instead of an invalid range.
        var hints = tips.Where(t => levelKeys.Contains(t.level[..Math.Max(0, t.level.LastIndexOf('_'))])).ToList();
        // Exact counts keep a filter that silently matches less from shrinking the test. They must
        // be changed together with the records.
        Assert.Equal(80, hints.Count);
        Assert.Equal(97, endings.Count);

        // Single throws when a key is missing or occurs twice, so a renamed tip fails the test
        // instead of going unmeasured.
        IEnumerable<string> Tips(string language, params string[] keys) =>
            keys.Select(k => DataController.TipIn(tips.Single(t => t.level == k), language));
        // Takes the language from Language.Instance when it is called, not from a parameter. The
        // sequences built on it are lazy, so they must be enumerated while InFontOf is in force.
        string Ending(Achievements e) => Language.Instance.Achievements_lenguage(e, e.Content);
        string LevelName(LevelScenes r) => Language.Instance.LevelScenes_lenguage(r, r.Name);
        // Pairs each child with the texts it can receive. Endings whose index ends in "_1" go to
        // the win panel and the others to the lose panel, while the detail panel is measured with
        // both kinds.
        var filled = new (string Component, string Child, Func<string, IEnumerable<string>> Texts)[]
        {
            ("UIWin", "txtWinContent", l => endings.Where(e => e.Index.EndsWith("_1", StringComparison.Ordinal)).Select(Ending)),
            ("UILose", "txtLoseContent", l => endings.Where(e => !e.Index.EndsWith("_1", StringComparison.Ordinal)).Select(Ending)),
            ("UIAchievementDetail", "txtWinContent", l => endings.Select(Ending)),
            ("UIAchievementDetail", "lblTitle", l => levels.Select(LevelName)),
            ("UIWhichDay", "lblLevelName", l => levels.Select(LevelName)),
            ("UIYes", "lblContent", l => hints.Select(h => DataController.TipIn(h, l)).Concat(Tips(l, "ItemsMoreThanFour"))),
            ("UIYes", "lblTitle", l => Tips(l, "notice")),
            ("UIYesNo", "lblTitle", l => Tips(l, "notice")),
            ("UIYesNo", "lblContent", l => Tips(l, "watchVideoGetHelp", "watchUnLockedStory")),
            ("UIYesNo2", "lblTitle", l => Tips(l, "notice")),
            ("UIYesNo2", "lblContent", l => Tips(l, "areYouSureToDropIt")),
            ("UITiLiEffect", "ntili", l => Tips(l, MainSceneController.ToastStoryLocked, MainSceneController.ToastTiLiFull, GameController.ToastLevelNotReady)),
            ("UILoadingWithBack", "lblTips", l => UITovalo.UI_UILoadingWithBack.Tips[l]),
        };
        var failures = new List<string>();
        int measured = 0;
        foreach (var language in Tables)
        {
            using var font = InFontOf(language);
            foreach (var (component, child, texts) in filled)
            {
                // The box comes from the language's variant of the component where there is one,
                // so a variant that lacks the child throws here.
                var owner = Branched(main, main.ComponentsByName[component], language);
                var field = Child(owner, child) ?? throw new InvalidOperationException($"{component} has no child {child}");
                var target = new Target(main, owner, field, $"components[{owner.Name}].children[{child}]");
                foreach (var text in texts(language))
                {
                    measured++;
                    if (Overflow(target, text, fonts) is { } why) failures.Add($"{language}: {why}");
                }
            }
        }
        // The asserted counts alone exceed this floor: 97 endings on win or lose, 97 on the detail
        // and 80 hints make 274 per language, or 1370 in five.
        Assert.True(measured > 1000, $"only {measured} texts were measured");
        Assert.True(failures.Count == 0, failures.Count + " texts overflow their boxes:\n" + string.Join("\n", failures));
    }

    /// <summary>Texts laid out in the language's font, as the game sets it; undone on dispose.</summary>
    static IDisposable InFontOf(string language)
    {
        var lang = Language.Instance;
        lang.currentLanguage = language;
        lang.ApplyBranchAndFont();
        // These settings are static, so leaving them set would carry one language's font and
        // branch into the next measurement or test.
        return new Undo(() =>
        {
            UiFonts.Clear();
            UiPackage.Branch = "";
            Language.ResetForNewRun();
        });
    }

    sealed class Undo(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    /// <summary>
    /// The order matters when two packages share a component id, since Resolve takes the first
    /// package that has it.
    /// </summary>
    static List<PackageDef> Packages() => UiPackage.Packages.Select(p => p.Def).ToList();

    // ---- which child shows an id -----------------------------------------------------------------------

    /// <summary>"&lt;component id&gt;-&lt;child&gt;", "&lt;component id&gt;-&lt;child&gt;-&lt;page&gt;" (a text gear) or
    /// "&lt;component id&gt;-&lt;list&gt;-&lt;item index&gt;"; null with the reason when nothing shows it.</summary>
    static Target? Resolve(string id, List<PackageDef> packages, string? branch, out string why)
    {
        why = "";
        int dash = id.IndexOf('-');
        // Covers both an id without a dash (-1) and one that starts with a dash (0), which would
        // leave an empty component id.
        if (dash <= 0) { why = "is not <component id>-<child name>"; return null; }
        var componentId = id[..dash];
        var rest = id[(dash + 1)..];
        // When nothing matches, FirstOrDefault yields a tuple of nulls, not null itself, which is
        // why the Component inside it is tested next.
        var owner = packages.Select(p => (Package: p, Component: p.ComponentsById.GetValueOrDefault(componentId))).FirstOrDefault(x => x.Component != null);
        if (owner.Component == null) { why = $"no package has a component '{componentId}'"; return null; }
        var (pkg, comp) = (owner.Package, Branched(owner.Package, owner.Component!, branch));

        // The whole remainder is tried as a child name first, because a name may contain dashes.
        // In "ab12-btn-2" a child "btn-2" wins over page or item "2" of a child "btn".
        if (Child(comp, rest) is { } whole) return Shown(pkg, comp, whole, packages, branch, out why);
        int last = rest.LastIndexOf('-');
        var child = last > 0 ? Child(comp, rest[..last]) : null;
        if (child == null) { why = $"component '{comp.Name}' has no child '{(last > 0 ? rest[..last] : rest)}'"; return null; }
        var suffix = rest[(last + 1)..];

        if (child.Kind == ChildKind.List)
        {
            // NumberStyles.None accepts digits only, so a sign or a space is refused and the index
            // cannot be negative. Only the upper bound is left to check.
            if (!int.TryParse(suffix, NumberStyles.None, CultureInfo.InvariantCulture, out var index) || index >= child.Items.Length)
            {
                why = $"list '{child.Name}' of '{comp.Name}' has {child.Items.Length} authored items, no item {suffix}";
                return null;
            }
            // An item without a source of its own is built from the list's default item.
            var item = Embedded(pkg, child.Items[index].Src ?? child.DefaultItem, packages, branch);
            return Title(item, $"list '{child.Name}' item {index}", out why);
        }
        // The page only has to exist. The box measured is the child's own, whichever page the text
        // belongs to.
        if (!child.Gears.Any(g => g.Kind == GearKind.Text && g.Values.ContainsKey(suffix)))
        {
            why = $"child '{child.Name}' of '{comp.Name}' has no text gear with a page '{suffix}'";
            return null;
        }
        return Shown(pkg, comp, child, packages, branch, out why);
    }

    static ChildDef? Child(ComponentDef c, string name) => c.Children.FirstOrDefault(ch => ch.Name == name);

    /// <summary>
    /// Falls back to the component itself when there is no branch, the package lacks that branch or
    /// the branch has no variant of it. A variant id that the package does not hold throws.
    /// </summary>
    static ComponentDef Branched(PackageDef p, ComponentDef c, string? branch) =>
        branch != null && p.Branches.TryGetValue(branch, out var map) && map.TryGetValue(c.Id, out var variant) ? p.ComponentsById[variant] : c;

    /// <summary>A text child shows its text; a component child shows it in what it embeds, in its child "title".</summary>
    static Target? Shown(PackageDef pkg, ComponentDef owner, ChildDef child, List<PackageDef> packages, string? branch, out string why)
    {
        why = "";
        if (child.Kind == ChildKind.Text) return new Target(pkg, owner, child, $"components[{owner.Name}].children[{child.Name}]");
        if (child.Kind == ChildKind.Component) return Title(Embedded(pkg, child.Src, packages, branch), $"child '{child.Name}' of '{owner.Name}'", out why);
        why = $"child '{child.Name}' of '{owner.Name}' is a {child.Kind.ToString().ToLowerInvariant()}, which shows no text";
        return null;
    }

    static (PackageDef Package, ComponentDef Component)? Embedded(PackageDef pkg, string? src, List<PackageDef> packages, string? branch)
    {
        // A source is either a bare component id in the same package or a URL: the prefix, eight
        // characters of package id, then the component id. After the prefix, "pkgabcdexy12" means
        // component "xy12" of package "pkgabcde".
        if (src == null) return null;
        var (package, id) = (pkg, src);
        if (src.StartsWith(UiPackage.UrlPrefix, StringComparison.Ordinal))
        {
            var pid = src.Substring(UiPackage.UrlPrefix.Length, 8);
            package = packages.FirstOrDefault(p => p.Id == pid)!;
            id = src[(UiPackage.UrlPrefix.Length + 8)..];
            if (package == null) return null;
        }
        return package.ComponentsById.TryGetValue(id, out var c) ? (package, Branched(package, c, branch)) : null;
    }

    static Target? Title((PackageDef Package, ComponentDef Component)? embedded, string what, out string why)
    {
        why = "";
        // The pattern fails only on null and otherwise unpacks the pair, so pkg and comp are set
        // from here on.
        if (embedded is not var (pkg, comp)) { why = $"{what} embeds no component of the packages"; return null; }
        if (Child(comp, "title") is { Kind: ChildKind.Text } title) return new Target(pkg, comp, title, $"components[{comp.Name}].children[title]");
        why = $"{what} embeds '{comp.Name}', which has no text child \"title\" to show it";
        return null;
    }

    // ---- does it fit --------------------------------------------------------------------------------------

    /// <summary>Lays the text out as the toolkit does at the child's size and font size; null when it fits.</summary>
    static string? Overflow(Target t, string text, FontCache fonts)
    {
        var d = t.Field;
        var field = new UiTextField();
        field.Configure(d, text);
        var size = field.TextSize;
        // the box: as authored; what a size leaves open is bounded by the component that holds the text
        float boxW = d.Width ?? MathF.Max(0, t.Owner.Width - d.X), boxH = d.Height ?? MathF.Max(0, t.Owner.Height - d.Y);
        string Says(string what) =>
            $"\"{Short(text)}\" at {F(d.FontSize)} px {what}; the box of {t.Package.DisplayPath} {t.Path} is {F(boxW)} × {F(boxH)} (autoSize {d.AutoSize.ToString().ToLowerInvariant()})";

        // Words are measured singly because the size of the wrapped text need not reveal a word
        // wider than its line. A field that sizes itself both ways is judged by its total size
        // alone.
        if (d.AutoSize != TextAutoSize.Both)
        {
            if (boxW <= 0) return Says("has no width to wrap in");
            foreach (var word in Words(text))
            {
                float w = fonts.Measure(word, UiFonts.Resolve(d.FontName), d.FontSize).X;
                if (w > boxW + 0.5f) return Says($"holds the word '{word}', {F(w)} wide, which no line can hold");
            }
        }
        // Half a pixel of slack absorbs rounding in the measurement: a box 200 wide accepts 200.5
        // and refuses 200.6.
        if (size.X > boxW + 0.5f || size.Y > boxH + 0.5f) return Says($"measures {F(size.X)} × {F(size.Y)} in {field.LineCount} lines");
        return null;
    }

    /// <summary>Runs of letters that a line may not break (a CJK text breaks between any two characters).</summary>
    static IEnumerable<string> Words(string text)
    {
        int start = -1;
        for (int i = 0; i <= text.Length; i++)
        {
            // The extra step at the text's length closes a last word that runs to the end, and
            // being tested first it keeps the index in range. "go, 你ok" yields "go," and "ok": the
            // character 你 lies above 0x2E80 and only separates.
            bool breaks = i == text.Length || char.IsWhiteSpace(text[i]) || text[i] >= 0x2E80;
            if (!breaks && start < 0) start = i;
            else if (breaks && start >= 0)
            {
                yield return text[start..i];
                start = -1;
            }
        }
    }

    static string Short(string s) => (s.Length > 40 ? s[..40] + "…" : s).Replace("\n", "\\n");

    /// <summary>
    /// Rounds for the message only, so a reported overflow can show equal numbers: 200.4 in a box
    /// of 199.6 prints 200 for both.
    /// </summary>
    static string F(float f) => MathF.Round(f).ToString(CultureInfo.InvariantCulture);
}

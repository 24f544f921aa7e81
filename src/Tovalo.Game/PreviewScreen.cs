using System.Globalization;
using Tovalo.Engine;
using Tovalo.UI;

namespace Tovalo.Game;

/// <summary>What one preview shows: a component of a package, its controllers' pages, its transitions' moments, a language.</summary>
public sealed class PreviewRequest
{
    public string Package = "", Component = "";
    public readonly List<(string Controller, string Page)> Pages = new();
    public readonly List<(string Transition, float Time)> Moments = new();
    public string? Language;

    /// <summary>"UITovalo/UIMain"</summary>
    public static PreviewRequest Parse(string what)
    {
        int slash = what.IndexOf('/');
        // Rejects a missing slash (-1) and an empty half on either side. Only the first slash
        // splits, so "A/B/C" gives the component "B/C".
        if (slash <= 0 || slash == what.Length - 1) throw new ArgumentException($"--preview needs PACKAGE/COMPONENT, not '{what}'");
        return new PreviewRequest { Package = what[..slash], Component = what[(slash + 1)..] };
    }

    public void AddPage(string pair)
    {
        var (k, v) = Split(pair, "--page");
        Pages.Add((k, v));
    }

    public void AddMoment(string pair)
    {
        var (k, v) = Split(pair, "--at");
        // The invariant culture makes "0.5" read the same under any system locale; text that is
        // not a number throws a FormatException.
        Moments.Add((k, float.Parse(v, NumberStyles.Float, CultureInfo.InvariantCulture)));
    }

    static (string, string) Split(string pair, string option)
    {
        int eq = pair.IndexOf('=');
        // Only the name must be non-empty. The first equals sign splits, so "a=b=c" gives "a" and
        // "b=c", and "a=" gives an empty value that is left to the caller.
        if (eq <= 0) throw new ArgumentException($"{option} needs NAME=VALUE, not '{pair}'");
        return (pair[..eq], pair[(eq + 1)..]);
    }
}

/// <summary>Shows one component alone on the root, every package registered and bound as the game does, time frozen.</summary>
public static class PreviewScreen
{
    public static UiComponent Show(PreviewRequest request)
    {
        var lang = Language.Instance;
        if (request.Language != null)
        {
            if (!lang.languages.Contains(request.Language))
                throw new ArgumentException($"no language '{request.Language}'; one of {string.Join(", ", lang.languages)}");
            lang.currentLanguage = request.Language;
        }
        lang.SetUIText();
        lang.ApplyBranchAndFont();

        // the main package first: the others embed its components
        UiPackage.AddPackage("UITovalo");
        UiPackageRegistry.GetBinder("UITovalo")?.Invoke();
        foreach (var name in UiPackageRegistry.Names)
        {
            UiPackage.AddPackage(name);
            UiPackageRegistry.GetBinder(name)?.Invoke();
        }

        var package = UiPackage.GetByName(request.Package)
            ?? throw new ArgumentException($"no package '{request.Package}'; one of {string.Join(", ", UiPackage.Packages.Select(p => p.Name).Order(StringComparer.Ordinal))}");
        if (package.GetItemByName(request.Component) is not { Kind: UiItemKind.Component })
            throw new ArgumentException($"package '{request.Package}' has no component '{request.Component}'; one of " +
                string.Join(", ", package.Items.Where(i => i.Kind == UiItemKind.Component).Select(i => i.Name)));
        UiConfig.GearTweensEnabled = false;
        var comp = (UiComponent)UiPackage.CreateObject(request.Package, request.Component);
        var root = UiRoot.Instance;
        comp.SetPosition(MathF.Max(0, (root.Width - comp.Width) / 2), MathF.Max(0, (root.Height - comp.Height) / 2));
        root.AddChild(comp);

        foreach (var (ctrlName, page) in request.Pages)
        {
            var c = comp.GetController(ctrlName)
                ?? throw new ArgumentException($"{request.Component} has no controller '{ctrlName}'; it has: {string.Join(", ", comp.Controllers.Select(k => k.Name))}");
            int index = int.TryParse(page, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : c.GetPageIndex(page);
            if (index < 0 || index >= c.PageCount)
                throw new ArgumentException($"controller '{ctrlName}' of {request.Component} has no page '{page}'; it has: {string.Join(", ", c.PageNames)}");
            c.SelectedIndex = index;
        }
        foreach (var (transName, time) in request.Moments)
        {
            // "n48.t0" is a transition of the embedded component n48 (a banner that pops in by itself)
            var owner = comp;
            var name = transName;
            int dot = transName.LastIndexOf('.');
            if (dot > 0)
            {
                owner = comp.GetChild(transName[..dot]) as UiComponent
                    ?? throw new ArgumentException($"{request.Component} has no component child '{transName[..dot]}'; it has: " +
                        string.Join(", ", comp.Children.OfType<UiComponent>().Select(c => c.Name)));
                name = transName[(dot + 1)..];
            }
            var ownerName = owner == comp ? request.Component : owner.Name;
            var t = owner.GetTransition(name)
                ?? throw new ArgumentException($"{ownerName} has no transition '{name}'; it has: {string.Join(", ", owner.Transitions.Select(k => k.Name))}");
            t.Seek(time);
        }
        TranslateRecordTexts(comp, lang);
        // what is shown stays as it is: no autoplay, clip or tween moves on
        Time.TimeScale = 0;
        Log.Info($"preview of {request.Package}/{request.Component} ({comp.Width} × {comp.Height}) in {lang.currentLanguage}");
        return comp;
    }

    /// <summary>The texts that the code fills in at run time (a level's name, an ending, a hint, a dialog's text) are
    /// authored as the records' Chinese texts: each shows its record's text in the preview's language.</summary>
    static void TranslateRecordTexts(UiComponent comp, Language lang)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var r in RecordJson.ParseList<LevelScenes>(Resources.LoadText("LevelScenes"), "LevelScenes"))
            texts.TryAdd(Bare(r.Name), lang.LevelScenes_lenguage(r, r.Name));
        foreach (var a in RecordJson.ParseList<Achievements>(Resources.LoadText("Achievements"), "Achievements"))
            texts.TryAdd(Bare(a.Content), lang.Achievements_lenguage(a, a.Content));
        foreach (var t in RecordJson.ParseList<LevelTips>(Resources.LoadText(DataController.TipsResource), DataController.TipsResource))
            texts.TryAdd(Bare(t.tip), DataController.TipIn(t, lang.currentLanguage));
        texts.Remove("");
        Translate(comp);

        void Translate(UiComponent c)
        {
            foreach (var child in c.Children)
            {
                if (child is UiTextField { Text: { Length: > 0 } text } field && texts.TryGetValue(Bare(text), out var shown)) field.Text = shown;
                else if (child is UiComponent inner) Translate(inner);
            }
        }
    }

    // an authored text may break its lines where the record does not
    static string Bare(string s) => string.Concat(s.Where(ch => !char.IsWhiteSpace(ch)));
}

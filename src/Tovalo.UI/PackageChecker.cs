/*
 * Validates UI packages and collects what is wrong as a list of problems instead of stopping at
 * the first. Check reads each file, indexes the packages by name and by id, then makes a second
 * pass over references that cross packages, and last compares the packages with what code expects.
 * The second pass needs the complete id index, since a package may refer to one read after it. The
 * index and the problem list travel together in Ctx, so each helper appends to the same list the
 * caller gets back. Expectations can also be checked alone, against packages that are already
 * loaded.
 */
using Tovalo.Format;

namespace Tovalo.UI;

/// <summary>A bound field expects the child at this index to have this name and kind ("image", "text", "graph", "group",
/// "loader", "list", "movieClip", "component"); for a component, optionally the name of the component it embeds.</summary>
public sealed record ExpectedChild(string Package, string Component, int Index, string Name, string Kind, string? Embeds = null);

/// <summary>
/// Index is the position in the component's controller array and must be zero or more, because it
/// is used directly as an array index. Name is what must stand at that position.
/// </summary>
public sealed record ExpectedController(string Package, string Component, int Index, string Name);

/// <summary>
/// Follows the same index and name rule as ExpectedController, applied to the component's
/// transition array.
/// </summary>
public sealed record ExpectedTransition(string Package, string Component, int Index, string Name);

/// <summary>Labels that code hooks on a transition. <c>Request</c> says who asked, for the message.</summary>
public sealed record ExpectedLabels(string Package, string Component, string Transition, IReadOnlyList<string> Labels, string? Request = null);

/// <summary>A page that code selects, by name (Page) or by index (Page null).</summary>
public sealed record ExpectedPage(string Package, string Component, string Controller, string? Page, int Index = -1, string? Request = null);

/// <summary>A child wired as a drop target: the component it embeds needs a transition named "selected". An empty
/// Child names the component itself.</summary>
public sealed record ExpectedDropTarget(string Package, string Component, string Child, string? Request = null);

/// <summary>A child wired as a tap target: it must exist and be a component.</summary>
public sealed record ExpectedTapTarget(string Package, string Component, string Child, string? Request = null);

/// <summary>What the game's code relies on in the packages.</summary>
public sealed class PackageExpectations
{
    /// <summary>
    /// Entries in Children, Controllers and Transitions are matched by position and require the
    /// component's Bind flag. The other lists find their component without that requirement.
    /// </summary>
    public List<ExpectedChild> Children { get; } = new();
    public List<ExpectedController> Controllers { get; } = new();
    public List<ExpectedTransition> Transitions { get; } = new();
    public List<ExpectedLabels> Labels { get; } = new();
    public List<ExpectedPage> Pages { get; } = new();
    public List<ExpectedDropTarget> DropTargets { get; } = new();
    public List<ExpectedTapTarget> TapTargets { get; } = new();
}

/// <summary>Checks package files against the format, against each other (references between packages) and against
/// what code expects of them. Returns every problem; an empty list means the packages are fit.</summary>
public static class PackageChecker
{
    /// <summary>
    /// Compared exactly, case included, with the transition names of a drop target's component.
    /// </summary>
    public const string SelectedTransition = "selected";

    /// <summary>Checks every package folder (one holding package.json) under the ui folder.</summary>
    public static IReadOnlyList<PackageProblem> CheckFolder(string uiFolder, PackageExpectations? expectations = null)
    {
        // Stays empty when the ui folder does not exist. Check then has no packages, so only
        // expectations, if given, can produce problems.
        var files = new List<string>();
        if (Directory.Exists(uiFolder))
            foreach (var dir in Directory.GetDirectories(uiFolder).OrderBy(d => d, StringComparer.Ordinal))
            {
                // A folder without this file is passed over with no problem. The ordinal sort
                // above keeps the order of problems stable and decides which of two packages with
                // the same name or id counts as the first.
                var f = Path.Combine(dir, "package.json");
                if (File.Exists(f)) files.Add(f);
            }
        return Check(files, expectations);
    }

    /// <summary>Checks the given package files together.</summary>
    public static IReadOnlyList<PackageProblem> Check(IEnumerable<string> packageFiles, PackageExpectations? expectations = null)
    {
        var problems = new List<PackageProblem>();
        var packages = new List<PackageDef>();
        foreach (var file in packageFiles)
        {
            // The path is made absolute first so that a bare relative file name still yields its
            // folder. For "x/ui/Shop/package.json" the folder is "Shop" and the display path
            // "ui/Shop/package.json", wherever the file lies on disk.
            var folder = Path.GetFileName(Path.GetDirectoryName(Path.GetFullPath(file))) ?? "";
            var display = "ui/" + folder + "/package.json";
            string text;
            try { text = File.ReadAllText(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unreadable file costs one problem and the rest are still checked. Its package
                // is then absent from the indexes, so references to it from other packages are
                // reported as well.
                problems.Add(new PackageProblem(display, "", "cannot be read: " + e.Message));
                continue;
            }
            // The loader gets the same problem list to add to. A null result means there is no
            // definition to work with, so the file takes no part in the later checks.
            var def = PackageLoader.Read(text, display, Path.GetDirectoryName(Path.GetFullPath(file)), problems);
            if (def == null) continue;
            // A wrong name is reported but the package is kept, indexed under the name it declares
            // and not under its folder.
            if (def.Name != folder) problems.Add(new PackageProblem(display, "name", $"'{def.Name}' differs from its folder '{folder}'"));
            packages.Add(def);
        }

        var byName = new Dictionary<string, PackageDef>(StringComparer.Ordinal);
        var byId = new Dictionary<string, PackageDef>(StringComparer.Ordinal);
        foreach (var p in packages)
        {
            // TryAdd keeps the first holder of a name or id, so later lookups go to that one. The
            // second package is reported, yet it stays in the list and its own references are
            // still checked.
            if (!byName.TryAdd(p.Name, p)) problems.Add(new PackageProblem(p.DisplayPath, "name", $"'{p.Name}' is the name of another package too"));
            if (!byId.TryAdd(p.Id, p)) problems.Add(new PackageProblem(p.DisplayPath, "id", $"'{p.Id}' is the id of package '{byId[p.Id].Name}' too"));
        }
        var ctx = new Ctx(byId, problems);
        foreach (var p in packages) CheckReferences(p, ctx);
        if (expectations != null) CheckExpectations(expectations, byName, ctx);
        return problems;
    }

    /// <summary>Checks what code expects against packages already read (those a run of the game loaded).</summary>
    internal static IReadOnlyList<PackageProblem> CheckExpectations(PackageExpectations expectations, IEnumerable<PackageDef> packages)
    {
        // A fresh list, so the result holds only what the expectation checks find; the walk over
        // all references is not run here. In the loop below a repeated name or id replaces the
        // earlier package without a problem.
        var problems = new List<PackageProblem>();
        var byName = new Dictionary<string, PackageDef>(StringComparer.Ordinal);
        var byId = new Dictionary<string, PackageDef>(StringComparer.Ordinal);
        foreach (var p in packages)
        {
            byName[p.Name] = p;
            byId[p.Id] = p;
        }
        CheckExpectations(expectations, byName, new Ctx(byId, problems));
        return problems;
    }

    /// <summary>
    /// Carries the id index used to follow references and the list that receives problems. The list
    /// is the caller's own object, so whatever is added here appears in the caller's result.
    /// </summary>
    sealed record Ctx(Dictionary<string, PackageDef> ById, List<PackageProblem> Problems)
    {
        public void Add(PackageDef p, string path, string message) => Problems.Add(new PackageProblem(p.DisplayPath, path, message));
    }

    /// <summary>The component a reference (same-package id or URL) names, or null with a problem when none does.</summary>
    static ComponentDef? Resolve(PackageDef p, string reference, string path, Ctx ctx, bool report = true)
    {
        // A plain reference is taken as an item id inside p, so the package id starts as p's own
        // and is replaced only when the reference carries the URL prefix. A prefixed reference
        // that cannot be split gives null with no problem added here.
        string pid = p.Id, iid = reference;
        if (reference.StartsWith(UiPackage.UrlPrefix, StringComparison.Ordinal) && !UiPackage.TrySplitUrl(reference, out pid, out iid)) return null;
        if (!ctx.ById.TryGetValue(pid, out var target))
        {
            if (report) ctx.Add(p, path, $"{reference}: no package with id '{pid}' is among the checked packages");
            return null;
        }
        if (target.ComponentsById.TryGetValue(iid, out var c)) return c;
        if (report) ctx.Add(p, path, $"{reference}: package '{target.Name}' has no component '{iid}'");
        return null;
    }

    /// <summary>
    /// Checks a URL that may point at a component, an image or a movie clip, so an id found in any
    /// of the three tables is enough. Empty values, text that is not a package URL and URLs into p
    /// itself are passed over.
    /// </summary>
    static void CheckItemUrl(PackageDef p, string? url, string path, Ctx ctx)
    {
        if (string.IsNullOrEmpty(url) || !UiPackage.TrySplitUrl(url, out var pid, out var iid) || pid == p.Id) return;
        if (!ctx.ById.TryGetValue(pid, out var target)) { ctx.Add(p, path, $"{url}: no package with id '{pid}' is among the checked packages"); return; }
        if (!target.ComponentsById.ContainsKey(iid) && !target.Images.ContainsKey(iid) && !target.MovieClips.ContainsKey(iid))
            ctx.Add(p, path, $"{url}: package '{target.Name}' has no item '{iid}'");
    }

    /// <summary>An image or movie clip child that shows another package's picture names one of the right kind.</summary>
    static void CheckPictureUrl(PackageDef p, ChildDef ch, string path, Ctx ctx)
    {
        // The caller must make sure Src is not null. As in CheckItemUrl, plain ids and URLs into
        // the same package end here; only pictures taken from another package are looked up.
        if (!UiPackage.TrySplitUrl(ch.Src!, out var pid, out var iid) || pid == p.Id) return;
        if (!ctx.ById.TryGetValue(pid, out var target)) { ctx.Add(p, path, $"{ch.Src}: no package with id '{pid}' is among the checked packages"); return; }
        bool found = ch.Kind == ChildKind.Image ? target.Images.ContainsKey(iid) : target.MovieClips.ContainsKey(iid);
        if (!found) ctx.Add(p, path, $"{ch.Src}: package '{target.Name}' has no {(ch.Kind == ChildKind.Image ? "image" : "movie clip")} '{iid}'");
    }

    /// <summary>The path of each child as the loader names it: by name when unique, else by index.</summary>
    internal static string[] ChildPaths(ComponentDef c)
    {
        // The result runs parallel to c.Children, so entry i belongs to child i. The label array
        // is reused and each label overwritten with its full path.
        var labels = FormatWalker.Labels(c.Children.Select(ch => (string?)ch.Name).ToArray());
        for (int i = 0; i < labels.Length; i++) labels[i] = $"components[{c.Name}].children{labels[i]}";
        return labels;
    }

    /// <summary>
    /// Walks the components of one package and follows the places where a URL can name another
    /// package: child sources, list items, icons, icon gears and icon keys in transitions. Plain
    /// ids without the URL prefix are not looked up here.
    /// </summary>
    static void CheckReferences(PackageDef p, Ctx ctx)
    {
        foreach (var c in p.Components)
        {
            string cp = $"components[{c.Name}]";
            var childPaths = ChildPaths(c);
            for (int i = 0; i < c.Children.Length; i++)
            {
                var ch = c.Children[i];
                string path = childPaths[i];
                if (ch.Kind == ChildKind.Component && ch.Src != null && ch.Src.StartsWith(UiPackage.UrlPrefix, StringComparison.Ordinal))
                    Resolve(p, ch.Src, path + ".src", ctx);
                // The "or" belongs to the pattern and binds tighter than "&&", so the null test
                // covers both kinds. CheckPictureUrl relies on it.
                if (ch.Kind is ChildKind.Image or ChildKind.MovieClip && ch.Src != null) CheckPictureUrl(p, ch, path + ".src", ctx);
                if (ch.Kind == ChildKind.List)
                {
                    // The default item and each item's source must resolve to components, while an
                    // item's icon may be any kind of item.
                    if (ch.DefaultItem != null && ch.DefaultItem.StartsWith(UiPackage.UrlPrefix, StringComparison.Ordinal)) Resolve(p, ch.DefaultItem, path + ".defaultItem", ctx);
                    var itemLabels = FormatWalker.Labels(ch.Items.Select(it => it.Name).ToArray());
                    for (int k = 0; k < ch.Items.Length; k++)
                    {
                        var it = ch.Items[k];
                        var ip = path + ".items" + itemLabels[k];
                        if (it.Src != null && it.Src.StartsWith(UiPackage.UrlPrefix, StringComparison.Ordinal)) Resolve(p, it.Src, ip + ".src", ctx);
                        CheckItemUrl(p, it.Icon, ip + ".icon", ctx);
                    }
                }
                CheckItemUrl(p, ch.Url, path + ".url", ctx);
                CheckItemUrl(p, ch.Icon, path + ".icon", ctx);
                // Only icon gears hold URLs to check, one per controller page. GearPaths is
                // parallel to Gears, so index g gives the path of the same gear.
                for (int g = 0; g < ch.Gears.Length; g++)
                    if (ch.Gears[g].Kind == GearKind.Icon)
                        foreach (var (page, v) in ch.Gears[g].Values) CheckItemUrl(p, v.S, ch.GearPaths[g] + ".values." + page, ctx);
            }
            foreach (var t in c.Transitions)
                for (int i = 0; i < t.Tracks.Length; i++)
                    if (t.Tracks[i].Property == TrackProperty.Icon)
                        for (int k = 0; k < t.Tracks[i].Keys.Length; k++)
                            CheckItemUrl(p, t.Tracks[i].Keys[k].S, $"{cp}.transitions[{t.Name}].tracks[{i}].keys[{k}].value", ctx);
        }
    }

    /// <summary>
    /// Compares each list of expectations with the packages. A missing package or component skips
    /// only the entry at hand, so one run reports as much as possible.
    /// </summary>
    static void CheckExpectations(PackageExpectations e, Dictionary<string, PackageDef> byName, Ctx ctx)
    {
        // Packages already reported as missing. Ten expectations on one absent package therefore
        // give a single problem, whereas a missing component is reported for each entry that names
        // it.
        var unknown = new HashSet<string>(StringComparer.Ordinal);

        ComponentDef? Find(string package, string component, out PackageDef? pkg, bool mustBind)
        {
            // When Find returns a component, pkg is not null, which is what the "pkg!" uses below
            // depend on.
            pkg = byName.GetValueOrDefault(package);
            if (pkg == null)
            {
                if (unknown.Add(package)) ctx.Problems.Add(new PackageProblem("ui/" + package + "/package.json", "", "the package is expected but missing"));
                return null;
            }
            if (!pkg.ComponentsByName.TryGetValue(component, out var c))
            {
                ctx.Add(pkg, "components", $"no component '{component}'");
                return null;
            }
            // An unbound component is reported but still returned, so its controllers, transitions
            // and children are compared too.
            if (mustBind && !c.Bind) ctx.Add(pkg, $"components[{component}].bind", "the component has a binding class, so it must be bound");
            return c;
        }

        foreach (var x in e.Controllers)
        {
            if (Find(x.Package, x.Component, out var pkg, true) is not { } c) continue;
            // With two controllers, index 2 is reported as missing. Index 1 exists, so there the
            // names are compared, and the problem's path shows the name actually found.
            if (x.Index >= c.Controllers.Length) ctx.Add(pkg!, $"components[{c.Name}].controllers[{x.Index}]", $"controller '{x.Name}' is missing");
            else if (c.Controllers[x.Index].Name != x.Name)
                ctx.Add(pkg!, $"components[{c.Name}].controllers[{c.Controllers[x.Index].Name}].name", $"is '{c.Controllers[x.Index].Name}' at index {x.Index}, bound as '{x.Name}'");
        }
        foreach (var x in e.Transitions)
        {
            if (Find(x.Package, x.Component, out var pkg, true) is not { } c) continue;
            if (x.Index >= c.Transitions.Length) ctx.Add(pkg!, $"components[{c.Name}].transitions[{x.Index}]", $"transition '{x.Name}' is missing");
            else if (c.Transitions[x.Index].Name != x.Name)
                ctx.Add(pkg!, $"components[{c.Name}].transitions[{c.Transitions[x.Index].Name}].name", $"is '{c.Transitions[x.Index].Name}' at index {x.Index}, bound as '{x.Name}'");
        }
        foreach (var x in e.Children)
        {
            if (Find(x.Package, x.Component, out var pkg, true) is not { } c) continue;
            if (x.Index >= c.Children.Length) { ctx.Add(pkg!, $"components[{c.Name}].children[{x.Index}]", $"child '{x.Name}' is missing"); continue; }
            var ch = c.Children[x.Index];
            var path = ChildPaths(c)[x.Index];
            // A wrong name does not end the check, so a wrong kind at the same index is reported
            // as well. A wrong kind does end it, since the embedded component has meaning only for
            // the right kind.
            if (ch.Name != x.Name) ctx.Add(pkg!, path + ".name", $"is '{ch.Name}' at index {x.Index}, bound as '{x.Name}'");
            var kind = KindName(ch.Kind);
            if (kind != x.Kind) { ctx.Add(pkg!, path + ".kind", $"is '{kind}', bound as '{x.Kind}'"); continue; }
            // Resolve reports a reference it cannot follow, so only a component that was found but
            // has the wrong name needs a message here.
            if (x.Embeds != null && ch.Src != null && Resolve(pkg!, ch.Src, path + ".src", ctx) is { } inner && inner.Name != x.Embeds)
                ctx.Add(pkg!, path + ".src", $"embeds '{inner.Name}', bound as '{x.Embeds}'");
        }
        foreach (var x in e.Labels)
        {
            if (Find(x.Package, x.Component, out var pkg, false) is not { } c) continue;
            TransitionDef? t = null;
            // There is no break, so if several transitions share the name, the last one supplies
            // the labels.
            foreach (var candidate in c.Transitions) if (candidate.Name == x.Transition) t = candidate;
            if (t == null) { ctx.Add(pkg!, $"components[{c.Name}].transitions", $"no transition '{x.Transition}' to hook{By(x.Request)}"); continue; }
            foreach (var label in x.Labels)
                if (System.Array.IndexOf(t.LabelNames, label) < 0)
                    ctx.Add(pkg!, $"components[{c.Name}].transitions[{t.Name}].labels", $"no label '{label}', which code hooks{By(x.Request)}");
        }
        foreach (var x in e.Pages)
        {
            if (Find(x.Package, x.Component, out var pkg, false) is not { } c) continue;
            var ctrl = System.Array.Find(c.Controllers, k => k.Name == x.Controller);
            if (ctrl == null) { ctx.Add(pkg!, $"components[{c.Name}].controllers", $"no controller '{x.Controller}', whose page code selects{By(x.Request)}"); continue; }
            var path = $"components[{c.Name}].controllers[{ctrl.Name}].pages";
            // A page name takes precedence and Index is then ignored. Without a name the index
            // must lie within the pages: with three pages, 0 to 2 pass and 3 gives "no page 3
            // (there are 3)". The default of -1 is reported too.
            if (x.Page != null && System.Array.IndexOf(ctrl.Pages, x.Page) < 0)
                ctx.Add(pkg!, path, $"no page '{x.Page}', which code selects{By(x.Request)}");
            else if (x.Page == null && (x.Index < 0 || x.Index >= ctrl.Pages.Length))
                ctx.Add(pkg!, path, $"no page {x.Index} (there are {ctrl.Pages.Length}), which code selects{By(x.Request)}");
        }
        foreach (var x in e.DropTargets)
        {
            if (Find(x.Package, x.Component, out var pkg, false) is not { } c) continue;
            if (x.Child.Length == 0)
            {
                if (!System.Array.Exists(c.Transitions, t => t.Name == SelectedTransition))
                    ctx.Add(pkg!, $"components[{c.Name}].transitions", $"the drop target '{c.Name}' has no transition \"{SelectedTransition}\"{By(x.Request)}");
                continue;
            }
            if (TargetChild(c, x.Child, "drop", x.Request, pkg!, ctx) is not { } target) continue;
            var (ch, path) = target;
            // TargetChild returns only children with a source, so Src is not null here. A source
            // that leads nowhere is reported by Resolve and the transition test is skipped.
            if (Resolve(pkg!, ch.Src!, path + ".src", ctx) is not { } inner) continue;
            if (!System.Array.Exists(inner.Transitions, t => t.Name == SelectedTransition))
                ctx.Add(pkg!, path, $"drop target '{x.Child}' embeds '{inner.Name}', which has no transition \"{SelectedTransition}\"{By(x.Request)}");
        }
        foreach (var x in e.TapTargets)
        {
            // An entry with an empty child is skipped before Find, so not even its package or
            // component is checked. For the others the result of TargetChild is dropped, because
            // the problems it adds are all that is wanted.
            if (x.Child.Length == 0 || Find(x.Package, x.Component, out var pkg, false) is not { } c) continue;
            TargetChild(c, x.Child, "tap", x.Request, pkg!, ctx);
        }
    }

    /// <summary>The component child a drop or tap target names, or null with a problem.</summary>
    static (ChildDef Child, string Path)? TargetChild(ComponentDef c, string name, string what, string? request, PackageDef pkg, Ctx ctx)
    {
        // Takes the first child with this name. The index is kept because ChildPaths is looked up
        // by position.
        int index = System.Array.FindIndex(c.Children, ch => ch.Name == name);
        if (index < 0) { ctx.Add(pkg, $"components[{c.Name}].children", $"no {what} target child '{name}'{By(request)}"); return null; }
        var ch = c.Children[index];
        var path = ChildPaths(c)[index];
        if (ch.Kind != ChildKind.Component || ch.Src == null) { ctx.Add(pkg, path + ".kind", $"a {what} target must be a component{By(request)}"); return null; }
        return (ch, path);
    }

    /// <summary>
    /// The leading space lets callers append the result directly: "shop" becomes " (shop)", and
    /// null leaves the message unchanged.
    /// </summary>
    static string By(string? request) => request == null ? "" : " (" + request + ")";

    /// <summary>
    /// These strings must match the Kind values in ExpectedChild exactly. Any kind without its own
    /// line falls through to "component", so a newly added kind needs a line here to be told apart.
    /// </summary>
    static string KindName(ChildKind k) => k switch
    {
        ChildKind.Image => "image",
        ChildKind.Text => "text",
        ChildKind.Graph => "graph",
        ChildKind.Group => "group",
        ChildKind.Loader => "loader",
        ChildKind.List => "list",
        ChildKind.MovieClip => "movieClip",
        _ => "component",
    };
}

using System.Xml.Linq;
using Tovalo.Engine;

namespace Tovalo.UI;

public enum UiItemKind : byte { Component, Image, MovieClip }

/// <summary>One item of a package: a component, a picture or a movie clip, with its URL "ui://" + package id + item id.</summary>
public sealed class UiPackageItem
{
    internal UiPackageItem(UiPackage package, string id, string name, UiItemKind kind, float width, float height)
    {
        Package = package;
        Id = id;
        Name = name;
        Kind = kind;
        Width = width;
        Height = height;
        Url = UiPackage.UrlPrefix + package.Id + id;
    }

    public UiPackage Package { get; }
    public string Id { get; }
    public string Name { get; }
    public UiItemKind Kind { get; }
    public string Url { get; }
    public float Width { get; }
    public float Height { get; }

    public override string ToString() => $"{Package.Name}/{Name} ({Url})";
}

/// <summary>
/// A package of components, pictures and movie clips loaded from assets/ui/&lt;name&gt;/package.json, registered by
/// name and by id. Registering a package again changes nothing; a removed package can be added again, built afresh.
/// </summary>
public sealed class UiPackage
{
    public const string UrlPrefix = "ui://";
    const int PackageIdLength = 8;
    const int MaxDepth = 64;

    static readonly Dictionary<string, UiPackage> ByName = new(StringComparer.Ordinal);
    static readonly Dictionary<string, UiPackage> ById = new(StringComparer.Ordinal);

    readonly Dictionary<string, UiPackageItem> _items = new(StringComparer.Ordinal);
    readonly List<UiPackageItem> _itemList = new();

    internal PackageDef Def { get; }

    UiPackage(PackageDef def)
    {
        Def = def;
        foreach (var c in def.Components) AddItem(new UiPackageItem(this, c.Id, c.Name, UiItemKind.Component, c.Width, c.Height));
        foreach (var i in def.Images.Values) AddItem(new UiPackageItem(this, i.Id, i.Name, UiItemKind.Image, i.Width, i.Height));
        foreach (var m in def.MovieClips.Values) AddItem(new UiPackageItem(this, m.Id, m.Name, UiItemKind.MovieClip, m.Width, m.Height));
    }

    void AddItem(UiPackageItem item)
    {
        _items[item.Id] = item;
        _itemList.Add(item);
    }

    public string Name => Def.Name;
    public string Id => Def.Id;
    public IReadOnlyList<UiPackageItem> Items => _itemList;

    /// <summary>The language variant used when building items ("" or a name the package has no branch for: the main content).</summary>
    public static string Branch { get; set; } = "";

    public static IReadOnlyCollection<UiPackage> Packages => ByName.Values;

    // ---- registry --------------------------------------------------------------------------------

    /// <summary>Loads and registers the package of the folder assets/ui/&lt;name&gt;; when it is registered already, returns it unchanged.</summary>
    public static UiPackage AddPackage(string name)
    {
        if (ByName.TryGetValue(name, out var existing)) return existing;
        var display = "ui/" + name + "/package.json";
        var path = AssetPaths.Resolve(EngineRuntime.Current.Options.AssetsRoot, "ui", name + "/package.json");
        if (path == null) throw new ArgumentException($"'{name}' is not a package name", nameof(name));
        if (!File.Exists(path)) throw new UiPackageException([new PackageProblem(display, "", "no such package file")]);
        var def = TakePrefetched(path) ?? PackageLoader.ReadFile(path, display);
        if (def.Name != name) throw new UiPackageException([new PackageProblem(display, "name", $"'{def.Name}' differs from its folder '{name}'")]);
        if (ById.TryGetValue(def.Id, out var clash))
            throw new UiPackageException([new PackageProblem(display, "id", $"'{def.Id}' is the id of package '{clash.Name}' too")]);
        var pkg = new UiPackage(def);
        UiUsage.PackageLoaded(def);
        ByName[name] = pkg;
        ById[def.Id] = pkg;
        return pkg;
    }

    static readonly Dictionary<string, Task<PackageDef>> Prefetched = new(StringComparer.Ordinal);

    /// <summary>Starts reading package files on a worker thread, in the order given, before there is an engine (the
    /// program does it while its window opens); <see cref="AddPackage"/> then takes what was read, once, and
    /// reads the file itself for a package that was not asked for.</summary>
    public static void Prefetch(string assetsRoot, IEnumerable<string> names)
    {
        var work = new List<(string Path, string Display, TaskCompletionSource<PackageDef> Done)>();
        lock (Prefetched)
        {
            foreach (var name in names)
            {
                var path = AssetPaths.Resolve(assetsRoot, "ui", name + "/package.json");
                if (path == null || Prefetched.ContainsKey(path) || !File.Exists(path)) continue;
                var done = new TaskCompletionSource<PackageDef>(TaskCreationOptions.RunContinuationsAsynchronously);
                Prefetched[path] = done.Task;
                work.Add((path, "ui/" + name + "/package.json", done));
            }
        }
        if (work.Count == 0) return;
        Task.Run(() =>
        {
            foreach (var (path, display, done) in work)
            {
                try { done.SetResult(PackageLoader.ReadFile(path, display)); }
                catch (Exception e) { done.SetException(e); }
            }
        });
    }

    /// <summary>The package read ahead from this file, waiting for it if need be; its errors are thrown as the read's own.</summary>
    static PackageDef? TakePrefetched(string path)
    {
        Task<PackageDef>? read;
        lock (Prefetched)
        {
            if (!Prefetched.Remove(path, out read)) return null;
        }
        return read.GetAwaiter().GetResult();
    }

    /// <summary>Unregisters the package; objects built from it live on. False when it was not registered.</summary>
    public static bool RemovePackage(string name)
    {
        if (!ByName.Remove(name, out var pkg)) return false;
        ById.Remove(pkg.Id);
        return true;
    }

    public static void RemoveAllPackages()
    {
        ByName.Clear();
        ById.Clear();
    }

    public static UiPackage? GetByName(string name) => ByName.GetValueOrDefault(name);
    public static UiPackage? GetById(string id) => ById.GetValueOrDefault(id);

    // ---- items and URLs --------------------------------------------------------------------------

    internal static bool TrySplitUrl(string url, out string packageId, out string itemId)
    {
        packageId = itemId = "";
        if (!url.StartsWith(UrlPrefix, StringComparison.Ordinal) || url.Length <= UrlPrefix.Length + PackageIdLength) return false;
        packageId = url.Substring(UrlPrefix.Length, PackageIdLength);
        itemId = url[(UrlPrefix.Length + PackageIdLength)..];
        return true;
    }

    public static UiPackageItem? GetItemByUrl(string url)
    {
        if (!TrySplitUrl(url, out var pid, out var iid) || !ById.TryGetValue(pid, out var pkg)) return null;
        return pkg.GetItem(iid);
    }

    /// <summary>The URL of an item by package name and item name, null when either is unknown.</summary>
    public static string? GetItemUrl(string packageName, string itemName) => GetByName(packageName)?.GetItemByName(itemName)?.Url;

    public UiPackageItem? GetItem(string id) => _items.GetValueOrDefault(id);

    public UiPackageItem? GetItemByName(string name)
    {
        if (Def.ComponentsByName.TryGetValue(name, out var c)) return _items[c.Id];
        foreach (var item in _itemList)
            if (item.Name == name) return item;
        return null;
    }

    // ---- creating --------------------------------------------------------------------------------

    /// <summary>Builds the named item of the named package (a component as its registered class).</summary>
    public static UiObject CreateObject(string packageName, string componentName)
    {
        var pkg = GetByName(packageName) ?? throw new InvalidOperationException($"package '{packageName}' is not registered");
        return pkg.CreateObject(componentName);
    }

    public UiObject CreateObject(string itemName)
    {
        var item = GetItemByName(itemName) ?? throw new InvalidOperationException($"package '{Name}' has no item '{itemName}'");
        return CreateItem(item);
    }

    public static UiObject CreateObjectFromUrl(string url)
    {
        var item = GetItemByUrl(url) ?? throw new InvalidOperationException($"no registered package holds the item {url}");
        return item.Package.CreateItem(item);
    }

    internal UiObject CreateItem(UiPackageItem item)
    {
        switch (item.Kind)
        {
            case UiItemKind.Component:
                return BuildComponent(item, null, 0);
            case UiItemKind.Image:
                var img = new UiImage { PackageItem = item };
                img.SetImage(Def.Images[ResolveBranch(item.Id)]);
                return img;
            default:
                var clip = new UiMovieClip { PackageItem = item };
                clip.SetClip(Def.MovieClips[ResolveBranch(item.Id)], playing: true, frame: 0);
                return clip;
        }
    }

    string ResolveBranch(string itemId)
    {
        if (Branch.Length > 0 && Def.Branches.TryGetValue(Branch, out var map) && map.TryGetValue(itemId, out var variant)) return variant;
        return itemId;
    }

    internal UiComponent BuildComponent(UiPackageItem item, Placement? placement, int depth)
    {
        if (depth > MaxDepth) throw new InvalidOperationException($"{item} embeds components more than {MaxDepth} deep: a cycle between packages?");
        var def = Def.ComponentsById[ResolveBranch(item.Id)];
        var comp = UiObjectFactory.Create(item.Url, def.Kind);
        comp.PackageItem = item;
        comp.Build(def, this, placement, depth);
        return comp;
    }

    string ToUrl(string reference) => reference.StartsWith(UrlPrefix, StringComparison.Ordinal) ? reference : UrlPrefix + Id + reference;

    internal UiObject BuildChild(ChildDef d, ComponentDef owner, int depth)
    {
        string key = owner.Id + "-" + d.Name;
        switch (d.Kind)
        {
            case ChildKind.Image:
            {
                var img = new UiImage();
                var (pkg, id) = PictureSource(d, owner, UiItemKind.Image);
                img.SetImage(pkg.Def.Images[id]);
                if (d.Color is { } c) img.Color = c;
                Place(img, d, owner);
                return img;
            }
            case ChildKind.Text:
            {
                var t = new UiTextField();
                t.Configure(d, UiStrings.Translate(key, d.Text ?? ""));
                Place(t, d, owner);
                return t;
            }
            case ChildKind.Graph:
            {
                var g = new UiGraph();
                g.Configure(d);
                Place(g, d, owner);
                return g;
            }
            case ChildKind.Group:
            {
                var g = new UiGroup();
                Place(g, d, owner);
                return g;
            }
            case ChildKind.Loader:
            {
                var l = new UiLoader();
                l.Configure(d);
                Place(l, d, owner);
                if (d.Url != null) l.Url = d.Url;
                return l;
            }
            case ChildKind.List:
            {
                var list = new UiList();
                list.Configure(d, d.DefaultItem == null ? null : ToUrl(d.DefaultItem));
                Place(list, d, owner);
                for (int i = 0; i < d.Items.Length; i++)
                {
                    var it = d.Items[i];
                    var obj = it.Src != null ? CreateObjectFromUrl(ToUrl(it.Src)) : list.GetFromPool();
                    if (it.Name != null) obj.Name = it.Name;
                    if (it.Text != null) obj.Text = UiStrings.Translate(key + "-" + i, it.Text);
                    if (it.Icon != null) obj.Icon = it.Icon;
                    list.AddChild(obj);
                }
                list.UpdateLayout();
                return list;
            }
            case ChildKind.MovieClip:
            {
                var m = new UiMovieClip();
                var (pkg, id) = PictureSource(d, owner, UiItemKind.MovieClip);
                m.SetClip(pkg.Def.MovieClips[id], d.Playing, d.Frame);
                if (d.Color is { } c) m.Color = c;
                Place(m, d, owner);
                return m;
            }
            default:
            {
                var url = ToUrl(d.Src!);
                var item = GetItemByUrl(url);
                if (item == null || item.Kind != UiItemKind.Component)
                    throw new InvalidOperationException($"{Def.DisplayPath}: components[{owner.Name}] child '{d.Name}' embeds {url}, which no registered package holds");
                return item.Package.BuildComponent(item, new Placement(d, owner), depth + 1);
            }
        }
    }

    /// <summary>The package and branch-resolved id of an image or movie clip child's picture: one of this package by
    /// id, or of any registered package by URL.</summary>
    (UiPackage Package, string Id) PictureSource(ChildDef d, ComponentDef owner, UiItemKind kind)
    {
        if (!d.Src!.StartsWith(UrlPrefix, StringComparison.Ordinal)) return (this, ResolveBranch(d.Src));
        var item = GetItemByUrl(d.Src);
        if (item == null || item.Kind != kind)
            throw new InvalidOperationException($"{Def.DisplayPath}: components[{owner.Name}] child '{d.Name}' shows {d.Src}, which no registered package holds as {(kind == UiItemKind.Image ? "an image" : "a movie clip")}");
        return (item.Package, item.Package.ResolveBranch(item.Id));
    }

    /// <summary>Applies a child entry's common fields (and a component child's text and icon) to the built object.</summary>
    internal static void Place(UiObject o, ChildDef d, ComponentDef owner)
    {
        o.Name = d.Name;
        if (d.Kind != ChildKind.Text && (d.Width.HasValue || d.Height.HasValue)) o.SetSize(d.Width ?? o.Width, d.Height ?? o.Height);
        o.SetPivot(d.PivotX, d.PivotY, d.PivotAsAnchor);
        o._x = d.X;
        o._y = d.Y;
        o.SetScale(d.ScaleX, d.ScaleY);
        o.Rotation = d.Rotation;
        o.Alpha = d.Alpha;
        o._visible = d.Visible;
        o.Touchable = d.Touchable;
        o.Grayed = d.Grayed;
        o.Data = d.Data;
        if (d.Kind == ChildKind.Component)
        {
            if (d.Text != null) o.Text = UiStrings.Translate(owner.Id + "-" + d.Name, d.Text);
            if (d.Icon != null) o.Icon = d.Icon;
        }
    }

    public override string ToString() => $"package '{Name}' ({Id})";
}

/// <summary>Where a component is embedded: the child entry and the component holding it.</summary>
internal sealed record Placement(ChildDef Child, ComponentDef Owner);

/// <summary>Classes used to build package components: a class registered under an item's URL is used for every later
/// build of that item, created from its URL, embedded as a child or shown in a loader.</summary>
public static class UiObjectFactory
{
    static readonly Dictionary<string, Func<UiComponent>> Creators = new(StringComparer.Ordinal);

    public static void Register(string url, Func<UiComponent> creator)
    {
        ArgumentNullException.ThrowIfNull(url);
        Creators[url] = creator ?? throw new ArgumentNullException(nameof(creator));
    }

    public static bool Unregister(string url) => Creators.Remove(url);
    public static bool IsRegistered(string url) => Creators.ContainsKey(url);
    public static void Clear() => Creators.Clear();

    internal static UiComponent Create(string url, ComponentKind kind)
    {
        if (!Creators.TryGetValue(url, out var creator)) return Plain(kind);
        var c = creator() ?? throw new InvalidOperationException($"the class registered for {url} made nothing");
        bool fits = kind switch
        {
            ComponentKind.Button => c is UiButton,
            ComponentKind.Slider => c is UiSlider,
            ComponentKind.ProgressBar => c is UiProgressBar,
            _ => c is not (UiButton or UiSlider or UiProgressBar or UiList),
        };
        if (!fits) throw new InvalidOperationException($"{c.GetType().FullName} registered for {url} is not of the item's kind {kind}");
        return c;
    }

    static UiComponent Plain(ComponentKind kind) => kind switch
    {
        ComponentKind.Button => new UiButton(),
        ComponentKind.Slider => new UiSlider(),
        ComponentKind.ProgressBar => new UiProgressBar(),
        _ => new UiComponent(),
    };
}

/// <summary>The string table that translates authored texts by id. Text ids: "&lt;component id&gt;-&lt;child name&gt;" for a
/// child's text, with "-&lt;page&gt;" for a text gear's page and "-&lt;index&gt;" for an authored list item.</summary>
public static class UiStrings
{
    static Dictionary<string, string> _table = new(StringComparer.Ordinal);

    /// <summary>Replaces the table with an XML document: root "resources", one "string" element per text keyed by
    /// its attribute "name". Texts are translated when items are built from then on.</summary>
    public static void Load(string xml)
    {
        var doc = XDocument.Parse(xml);
        if (doc.Root?.Name.LocalName != "resources") throw new FormatException("a string table's root element must be \"resources\"");
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var e in doc.Root.Elements("string"))
            if (e.Attribute("name")?.Value is { } name) table[name] = e.Value;
        _table = table;
    }

    public static void Clear() => _table = new(StringComparer.Ordinal);
    public static int Count => _table.Count;
    public static bool TryGet(string id, out string text) => _table.TryGetValue(id, out text!);

    internal static string Translate(string id, string authored) => _table.TryGetValue(id, out var t) ? t : authored;
}

/// <summary>Fonts by name: aliases for the engine's fonts, and the default font of texts that name none.</summary>
public static class UiFonts
{
    static readonly Dictionary<string, string> Aliases = new(StringComparer.Ordinal);

    public static string? DefaultFont { get; set; }

    /// <summary>Texts asking for the alias draw with the engine font.</summary>
    public static void Register(string alias, string engineFont) => Aliases[alias] = engineFont;

    public static void Clear()
    {
        Aliases.Clear();
        DefaultFont = null;
    }

    /// <summary>The engine font for a text's font name (null or empty: the default font).</summary>
    public static string? Resolve(string? name)
    {
        if (string.IsNullOrEmpty(name)) name = DefaultFont;
        if (name == null) return null;
        return Aliases.TryGetValue(name, out var f) ? f : name;
    }
}

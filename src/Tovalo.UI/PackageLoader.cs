using System.Globalization;
using System.Text.Json;
using Tovalo.Engine;
using Tovalo.Engine.Graphics;

namespace Tovalo.UI;

/// <summary>One thing wrong with a package file: the file, the path of the field inside it, and what is wrong.</summary>
public sealed record PackageProblem(string File, string Path, string Message)
{
    public override string ToString() => Path.Length == 0 ? $"{File}: {Message}" : $"{File}: {Path}: {Message}";
}

/// <summary>A package file that cannot be used; every problem found is listed.</summary>
public sealed class UiPackageException(IReadOnlyList<PackageProblem> problems)
    : Exception(problems.Count == 1 ? problems[0].ToString() : problems.Count + " problems, first: " + problems[0])
{
    public IReadOnlyList<PackageProblem> Problems { get; } = problems;
}

/// <summary>Reads and checks a package file (format 1). Collects every problem rather than stopping at the first.</summary>
internal sealed class PackageLoader
{
    public const int FormatVersion = 1;

    static readonly HashSet<string> HeaderFields = Set("format", "name", "id", "components", "images", "movieClips", "fonts", "sounds", "branches");
    static readonly HashSet<string> ComponentFields = Set("id", "name", "kind", "bind", "width", "height", "controllers", "children", "transitions",
        "opaque", "clip", "mode", "min", "max", "value");
    static readonly HashSet<string> ControllerFields = Set("name", "pages", "selected");
    static readonly HashSet<string> CommonChildFields = Set("name", "kind", "x", "y", "width", "height", "scaleX", "scaleY", "rotation",
        "pivotX", "pivotY", "pivotAsAnchor", "alpha", "visible", "touchable", "grayed", "data", "gears", "group", "click");
    static readonly Dictionary<ChildKind, HashSet<string>> KindFields = new()
    {
        [ChildKind.Image] = Set("src", "color"),
        [ChildKind.Text] = Set("text", "font", "fontSize", "color", "align", "verticalAlign", "autoSize"),
        [ChildKind.Graph] = Set("shape", "fill", "lineColor", "lineSize", "points"),
        [ChildKind.Group] = Set(),
        [ChildKind.Loader] = Set("url", "align", "verticalAlign", "fill", "color"),
        [ChildKind.List] = Set("layout", "columns", "columnGap", "lineGap", "defaultItem", "items"),
        [ChildKind.MovieClip] = Set("src", "playing", "frame", "color"),
        [ChildKind.Component] = Set("src", "text", "icon", "selected", "value", "min", "max"),
    };
    static readonly HashSet<string> GearFields = Set("kind", "controller", "pages", "values", "tween");
    static readonly HashSet<string> ClickFields = Set("controller", "page");
    static readonly HashSet<string> GearTweenFields = Set("duration", "delay", "ease");
    static readonly HashSet<string> TransitionFields = Set("name", "autoPlay", "repeat", "delay", "timeScale", "labels", "tracks");
    static readonly HashSet<string> LabelFields = Set("name", "time");
    static readonly HashSet<string> TrackFields = Set("target", "property", "keys");
    static readonly HashSet<string> KeyFields = Set("time", "value", "ease");
    static readonly HashSet<string> ImageFields = Set("id", "name", "file", "width", "height");
    static readonly HashSet<string> MovieFields = Set("id", "name", "frames", "interval", "loop", "width", "height");
    static readonly HashSet<string> FrameFields = Set("image", "delay");
    static readonly HashSet<string> FontFields = Set("id", "name");
    static readonly HashSet<string> SoundFields = Set("id", "name", "volume");
    static readonly HashSet<string> ListItemFields = Set("src", "name", "text", "icon");

    static readonly Dictionary<string, ChildKind> ChildKinds = new(StringComparer.Ordinal)
    {
        ["image"] = ChildKind.Image, ["text"] = ChildKind.Text, ["graph"] = ChildKind.Graph, ["group"] = ChildKind.Group,
        ["loader"] = ChildKind.Loader, ["list"] = ChildKind.List, ["movieClip"] = ChildKind.MovieClip, ["component"] = ChildKind.Component,
    };
    static readonly Dictionary<string, ComponentKind> ComponentKinds = new(StringComparer.Ordinal)
    {
        ["component"] = ComponentKind.Component, ["button"] = ComponentKind.Button, ["slider"] = ComponentKind.Slider, ["progressBar"] = ComponentKind.ProgressBar,
    };
    static readonly Dictionary<string, GearKind> GearKinds = new(StringComparer.Ordinal)
    {
        ["visible"] = GearKind.Visible, ["xy"] = GearKind.XY, ["size"] = GearKind.Size, ["look"] = GearKind.Look, ["text"] = GearKind.Text, ["icon"] = GearKind.Icon,
    };
    internal static readonly Dictionary<string, TrackProperty> Properties = new(StringComparer.Ordinal)
    {
        ["xy"] = TrackProperty.XY, ["size"] = TrackProperty.Size, ["scale"] = TrackProperty.Scale, ["rotation"] = TrackProperty.Rotation,
        ["alpha"] = TrackProperty.Alpha, ["color"] = TrackProperty.Color, ["visible"] = TrackProperty.Visible, ["touchable"] = TrackProperty.Touchable,
        ["text"] = TrackProperty.Text, ["icon"] = TrackProperty.Icon, ["page"] = TrackProperty.Page, ["sound"] = TrackProperty.Sound,
        ["movieClip"] = TrackProperty.MovieClip, ["transition"] = TrackProperty.Transition,
    };

    readonly string _file;
    readonly string? _folder;
    readonly List<PackageProblem> _problems = new();
    readonly PackageDef _def = new();
    // checks that need every component read first (an embedded component may stand later in the file)
    readonly List<Action> _deferred = new();

    PackageLoader(string displayPath, string? folder)
    {
        _file = displayPath;
        _folder = folder;
        _def.DisplayPath = displayPath;
    }

    /// <summary>Reads a package file; the folder (when given) is where its art must exist.</summary>
    public static PackageDef? Read(string json, string displayPath, string? folder, List<PackageProblem> problems)
    {
        var loader = new PackageLoader(displayPath, folder);
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow });
            loader.ReadHeader(doc.RootElement);
        }
        catch (JsonException e)
        {
            loader.Problem("", "not valid JSON: " + e.Message);
        }
        problems.AddRange(loader._problems);
        return loader._problems.Count == 0 ? loader._def : null;
    }

    /// <summary>Reads the package file of a package folder; throws with every problem when it cannot be used.</summary>
    public static PackageDef ReadFile(string path, string displayPath)
    {
        var problems = new List<PackageProblem>();
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UiPackageException([new PackageProblem(displayPath, "", "cannot be read: " + e.Message)]);
        }
        var def = Read(text, displayPath, Path.GetDirectoryName(path), problems);
        if (def == null) throw new UiPackageException(problems);
        return def;
    }

    static HashSet<string> Set(params string[] names) => new(names, StringComparer.Ordinal);

    void Problem(string path, string message) => _problems.Add(new PackageProblem(_file, path, message));

    // ---- reading helpers -------------------------------------------------------------------------

    void Fields(JsonElement o, string path, HashSet<string> allowed, HashSet<string>? more = null)
    {
        foreach (var p in o.EnumerateObject())
            if (!allowed.Contains(p.Name) && (more == null || !more.Contains(p.Name)))
                Problem(Join(path, p.Name), "unknown field");
    }

    static string Join(string path, string field) => path.Length == 0 ? field : path + "." + field;

    bool IsObject(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Object) return true;
        Problem(path, "must be an object");
        return false;
    }

    string? Str(JsonElement o, string field, string path, bool required = false)
    {
        if (!o.TryGetProperty(field, out var v))
        {
            if (required) Problem(Join(path, field), "is required");
            return null;
        }
        if (v.ValueKind == JsonValueKind.String) return v.GetString();
        Problem(Join(path, field), "must be a string");
        return null;
    }

    float? Num(JsonElement o, string field, string path, float min = float.NegativeInfinity, float max = float.PositiveInfinity)
    {
        if (!o.TryGetProperty(field, out var v)) return null;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d))
        {
            Problem(Join(path, field), "must be a number");
            return null;
        }
        if (d < min || d > max)
        {
            Problem(Join(path, field), $"must lie between {min.ToString(CultureInfo.InvariantCulture)} and {max.ToString(CultureInfo.InvariantCulture)}");
            return null;
        }
        return (float)d;
    }

    int? Int(JsonElement o, string field, string path, int min = int.MinValue)
    {
        if (!o.TryGetProperty(field, out var v)) return null;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i))
        {
            Problem(Join(path, field), "must be an integer");
            return null;
        }
        if (i < min)
        {
            Problem(Join(path, field), $"must be at least {min}");
            return null;
        }
        return i;
    }

    bool? Bool(JsonElement o, string field, string path)
    {
        if (!o.TryGetProperty(field, out var v)) return null;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        Problem(Join(path, field), "must be true or false");
        return null;
    }

    bool Array(JsonElement o, string field, string path, out JsonElement array)
    {
        array = default;
        if (!o.TryGetProperty(field, out var v)) return false;
        if (v.ValueKind == JsonValueKind.Array) { array = v; return true; }
        Problem(Join(path, field), "must be an array");
        return false;
    }

    Rgba? Color(JsonElement o, string field, string path)
    {
        var s = Str(o, field, path);
        if (s == null) return null;
        var c = Rgba.Parse(s);
        if (c == null) Problem(Join(path, field), "must be a colour \"#rrggbb\" or \"#aarrggbb\"");
        return c;
    }

    T? Choice<T>(JsonElement o, string field, string path, Dictionary<string, T> choices) where T : struct
    {
        var s = Str(o, field, path);
        if (s == null) return null;
        if (choices.TryGetValue(s, out var v)) return v;
        Problem(Join(path, field), $"'{s}' is not one of {string.Join(", ", choices.Keys)}");
        return null;
    }

    static bool IsId(string s)
    {
        if (s.Length == 0) return false;
        foreach (var ch in s)
            if (!(ch is >= 'a' and <= 'z' or >= '0' and <= '9')) return false;
        return true;
    }

    static readonly Dictionary<string, TextAlign> Aligns = new(StringComparer.Ordinal) { ["left"] = TextAlign.Left, ["center"] = TextAlign.Center, ["right"] = TextAlign.Right };
    static readonly Dictionary<string, TextVerticalAlign> VAligns = new(StringComparer.Ordinal) { ["top"] = TextVerticalAlign.Top, ["middle"] = TextVerticalAlign.Middle, ["bottom"] = TextVerticalAlign.Bottom };
    static readonly Dictionary<string, TextAutoSize> AutoSizes = new(StringComparer.Ordinal) { ["both"] = TextAutoSize.Both, ["height"] = TextAutoSize.Height, ["none"] = TextAutoSize.None };
    static readonly Dictionary<string, GraphShape> Shapes = new(StringComparer.Ordinal) { ["rect"] = GraphShape.Rect, ["ellipse"] = GraphShape.Ellipse, ["polygon"] = GraphShape.Polygon };
    static readonly Dictionary<string, LoaderFill> Fills = new(StringComparer.Ordinal) { ["none"] = LoaderFill.None, ["fit"] = LoaderFill.Fit, ["stretch"] = LoaderFill.Stretch };
    static readonly Dictionary<string, ListLayout> Layouts = new(StringComparer.Ordinal) { ["column"] = ListLayout.Column, ["row"] = ListLayout.Row, ["grid"] = ListLayout.Grid };
    static readonly Dictionary<string, bool> ButtonModes = new(StringComparer.Ordinal) { ["common"] = false, ["check"] = true };
    internal static readonly Dictionary<string, Ease> Eases = BuildEases();

    static Dictionary<string, Ease> BuildEases()
    {
        var d = new Dictionary<string, Ease>(StringComparer.Ordinal);
        foreach (var e in Enum.GetValues<Ease>())
        {
            var n = e.ToString();
            d[char.ToLowerInvariant(n[0]) + n[1..]] = e;
        }
        return d;
    }

    // ---- header ----------------------------------------------------------------------------------

    void ReadHeader(JsonElement root)
    {
        if (!IsObject(root, "")) return;
        Fields(root, "", HeaderFields);
        var format = Int(root, "format", "");
        if (!root.TryGetProperty("format", out _)) Problem("format", "is required");
        else if (format is { } f && f != FormatVersion) Problem("format", $"version {f} is not supported (this toolkit reads {FormatVersion})");
        _def.Name = Str(root, "name", "", required: true) ?? "";
        if (root.TryGetProperty("name", out _) && _def.Name.Length == 0) Problem("name", "must not be empty");
        _def.Id = Str(root, "id", "", required: true) ?? "";
        if (root.TryGetProperty("id", out var idEl) && idEl.ValueKind == JsonValueKind.String && (_def.Id.Length != 8 || !IsId(_def.Id)))
            Problem("id", "must be 8 lower-case letters and digits");

        var itemIds = new HashSet<string>(StringComparer.Ordinal);
        if (Array(root, "images", "", out var images))
        {
            int i = 0;
            foreach (var e in images.EnumerateArray()) ReadImage(e, i++, itemIds);
        }
        if (Array(root, "movieClips", "", out var clips))
        {
            int i = 0;
            foreach (var e in clips.EnumerateArray()) ReadMovieClip(e, i++, itemIds);
        }
        if (Array(root, "fonts", "", out var fonts))
        {
            int i = 0;
            foreach (var e in fonts.EnumerateArray()) ReadFont(e, i++);
        }
        if (Array(root, "sounds", "", out var sounds))
        {
            int i = 0;
            foreach (var e in sounds.EnumerateArray()) ReadSound(e, i++);
        }

        // Components are read in two steps: ids and names first, so that children may embed components defined later.
        var componentElements = new List<(JsonElement El, ComponentDef Def, string Path)>();
        if (Array(root, "components", "", out var comps))
        {
            int i = 0;
            foreach (var e in comps.EnumerateArray())
            {
                var path = $"components[{i++}]";
                if (!IsObject(e, path)) continue;
                var c = new ComponentDef
                {
                    Id = Str(e, "id", path, required: true) ?? "",
                    Name = Str(e, "name", path, required: true) ?? "",
                };
                if (c.Name.Length > 0) path = $"components[{c.Name}]";
                if (e.TryGetProperty("id", out _) && c.Id.Length > 0 && !IsId(c.Id)) Problem(path + ".id", "must be lower-case letters and digits");
                if (c.Id.Length > 0 && !itemIds.Add(c.Id)) Problem(path + ".id", $"'{c.Id}' is used by another item");
                if (c.Name.Length > 0 && !_def.ComponentsByName.TryAdd(c.Name, c)) Problem(path + ".name", $"'{c.Name}' names another component too");
                if (c.Id.Length > 0) _def.ComponentsById.TryAdd(c.Id, c);
                _def.Components.Add(c);
                componentElements.Add((e, c, path));
            }
        }
        foreach (var (el, def, path) in componentElements) ReadComponent(el, def, path);
        foreach (var check in _deferred) check();
        CheckEmbeddingCycles();

        if (root.TryGetProperty("branches", out var branches))
        {
            if (IsObject(branches, "branches"))
                foreach (var b in branches.EnumerateObject()) ReadBranch(b, itemIds);
        }
    }

    void ReadImage(JsonElement e, int index, HashSet<string> itemIds)
    {
        var path = $"images[{index}]";
        if (!IsObject(e, path)) return;
        Fields(e, path, ImageFields);
        var img = new ImageDef { Id = Str(e, "id", path, required: true) ?? "" };
        if (img.Id.Length > 0) path = $"images[{img.Id}]";
        img.Name = Str(e, "name", path) ?? img.Id;
        img.File = Str(e, "file", path, required: true) ?? "";
        img.Width = Num(e, "width", path, 0) ?? 0;
        img.Height = Num(e, "height", path, 0) ?? 0;
        if (!e.TryGetProperty("width", out _)) Problem(path + ".width", "is required");
        if (!e.TryGetProperty("height", out _)) Problem(path + ".height", "is required");
        if (img.Id.Length > 0 && !IsId(img.Id)) Problem(path + ".id", "must be lower-case letters and digits");
        if (img.Id.Length > 0 && !itemIds.Add(img.Id)) Problem(path + ".id", $"'{img.Id}' is used by another item");
        if (img.File.Length > 0)
        {
            if (!AssetPaths.IsSafeName(img.File)) Problem(path + ".file", "must be a plain relative path inside the package folder");
            else if (_folder != null && !File.Exists(Path.Combine(_folder, img.File))) Problem(path + ".file", $"'{img.File}' does not exist");
        }
        img.Key = "ui/" + _def.Name + "/" + img.File;
        if (img.Id.Length > 0) _def.Images[img.Id] = img;
    }

    void ReadMovieClip(JsonElement e, int index, HashSet<string> itemIds)
    {
        var path = $"movieClips[{index}]";
        if (!IsObject(e, path)) return;
        Fields(e, path, MovieFields);
        var mc = new MovieClipDef { Id = Str(e, "id", path, required: true) ?? "" };
        if (mc.Id.Length > 0) path = $"movieClips[{mc.Id}]";
        mc.Name = Str(e, "name", path) ?? mc.Id;
        if (mc.Id.Length > 0 && !IsId(mc.Id)) Problem(path + ".id", "must be lower-case letters and digits");
        if (mc.Id.Length > 0 && !itemIds.Add(mc.Id)) Problem(path + ".id", $"'{mc.Id}' is used by another item");
        mc.Interval = Num(e, "interval", path, 0.001f) ?? 0.1f;
        mc.Loop = Bool(e, "loop", path) ?? true;
        var keys = new List<string>();
        var delays = new List<float>();
        float w = 0, h = 0;
        if (Array(e, "frames", path, out var frames))
        {
            int i = 0;
            foreach (var f in frames.EnumerateArray())
            {
                var fp = $"{path}.frames[{i++}]";
                if (!IsObject(f, fp)) continue;
                Fields(f, fp, FrameFields);
                var imageId = Str(f, "image", fp, required: true);
                delays.Add(Num(f, "delay", fp, 0) ?? 0);
                if (imageId == null) continue;
                if (!_def.Images.TryGetValue(imageId, out var img)) { Problem(fp + ".image", $"no image '{imageId}' in this package"); continue; }
                keys.Add(img.Key);
                if (keys.Count == 1) { w = img.Width; h = img.Height; }
            }
        }
        if (keys.Count == 0 && _problems.Count == 0) Problem(path + ".frames", "must hold at least one frame");
        mc.FrameKeys = keys.ToArray();
        mc.FrameDelays = delays.ToArray();
        mc.Width = Num(e, "width", path, 0) ?? w;
        mc.Height = Num(e, "height", path, 0) ?? h;
        if (mc.Id.Length > 0) _def.MovieClips[mc.Id] = mc;
    }

    void ReadFont(JsonElement e, int index)
    {
        var path = $"fonts[{index}]";
        if (!IsObject(e, path)) return;
        Fields(e, path, FontFields);
        var f = new FontDef { Id = Str(e, "id", path, required: true) ?? "", Name = Str(e, "name", path, required: true) ?? "" };
        if (f.Id.Length > 0 && !_def.Fonts.TryAdd(f.Id, f)) Problem(path + ".id", $"'{f.Id}' names another font too");
    }

    void ReadSound(JsonElement e, int index)
    {
        var path = $"sounds[{index}]";
        if (!IsObject(e, path)) return;
        Fields(e, path, SoundFields);
        var s = new SoundDef
        {
            Id = Str(e, "id", path, required: true) ?? "",
            Name = Str(e, "name", path, required: true) ?? "",
            Volume = Num(e, "volume", path, 0, 1) ?? 1,
        };
        if (s.Id.Length > 0 && !_def.Sounds.TryAdd(s.Id, s)) Problem(path + ".id", $"'{s.Id}' names another sound too");
    }

    void ReadBranch(JsonProperty b, HashSet<string> itemIds)
    {
        var path = $"branches[{b.Name}]";
        if (!IsObject(b.Value, path)) return;
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in b.Value.EnumerateObject())
        {
            var ip = $"{path}.{p.Name}";
            if (p.Value.ValueKind != JsonValueKind.String) { Problem(ip, "must be the id of the variant item"); continue; }
            var variant = p.Value.GetString()!;
            if (!itemIds.Contains(p.Name)) { Problem(ip, $"no item '{p.Name}' in this package"); continue; }
            if (!itemIds.Contains(variant)) { Problem(ip, $"no variant item '{variant}' in this package"); continue; }
            if (ItemKindOf(p.Name) != ItemKindOf(variant)) { Problem(ip, $"'{variant}' is not the same kind of item as '{p.Name}'"); continue; }
            map[p.Name] = variant;
        }
        _def.Branches[b.Name] = map;
    }

    int ItemKindOf(string id) => _def.ComponentsById.ContainsKey(id) ? 0 : _def.Images.ContainsKey(id) ? 1 : 2;

    // ---- components ------------------------------------------------------------------------------

    void ReadComponent(JsonElement e, ComponentDef c, string path)
    {
        Fields(e, path, ComponentFields);
        c.Kind = Choice(e, "kind", path, ComponentKinds) ?? ComponentKind.Component;
        if (!e.TryGetProperty("kind", out _)) Problem(path + ".kind", "is required");
        c.Bind = Bool(e, "bind", path) ?? false;
        c.Width = Num(e, "width", path, 0) ?? 0;
        c.Height = Num(e, "height", path, 0) ?? 0;
        c.Opaque = Bool(e, "opaque", path) ?? false;
        c.Clip = Bool(e, "clip", path) ?? false;
        bool ranged = c.Kind is ComponentKind.Slider or ComponentKind.ProgressBar;
        if (e.TryGetProperty("mode", out _) && c.Kind != ComponentKind.Button) Problem(path + ".mode", "belongs to buttons only");
        c.CheckMode = Choice(e, "mode", path, ButtonModes) ?? false;
        foreach (var f in (ReadOnlySpan<string>)["min", "max", "value"])
            if (!ranged && e.TryGetProperty(f, out _)) Problem(Join(path, f), "belongs to sliders and progress bars only");
        c.Min = Num(e, "min", path) ?? 0;
        c.Max = Num(e, "max", path) ?? 100;
        c.Value = Num(e, "value", path) ?? c.Min;
        if (c.Max <= c.Min && ranged) Problem(path + ".max", "must be greater than min");

        var controllers = new List<ControllerDef>();
        if (Array(e, "controllers", path, out var ctrls))
        {
            int i = 0;
            foreach (var ce in ctrls.EnumerateArray()) ReadController(ce, $"{path}.controllers[{i++}]", controllers);
        }
        c.Controllers = controllers.ToArray();
        if (c.Kind == ComponentKind.Button && (c.Controllers.Length == 0 || c.Controllers[0].Name != "button"))
            Problem(path + ".controllers", "a button's first controller must be its state controller \"button\"");

        var children = new List<ChildDef>();
        var childEls = new List<JsonElement>();
        if (Array(e, "children", path, out var kids))
        {
            int i = 0;
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var ke in kids.EnumerateArray())
            {
                var cp = $"{path}.children[{i++}]";
                var child = ReadChild(ke, cp);
                if (child == null) continue;
                if (child.Name.Length > 0 && !names.Add(child.Name)) Problem(cp + ".name", $"'{child.Name}' names another child too");
                children.Add(child);
                childEls.Add(ke);
            }
        }
        c.Children = children.ToArray();
        for (int i = 0; i < c.Children.Length; i++)
        {
            var ch = c.Children[i];
            var cp = $"{path}.children[{i}]";
            if (ch.Group != null)
            {
                var g = FindChild(c, ch.Group);
                if (g == null || g.Kind != ChildKind.Group) Problem(cp + ".group", $"no group child '{ch.Group}'");
                else if (g == ch) Problem(cp + ".group", "a group cannot hold itself");
            }
            if (ch.ClickController != null)
            {
                if (FindController(c, ch.ClickController) is not { } ctrl) Problem(cp + ".click.controller", $"no controller '{ch.ClickController}' in this component");
                else if (System.Array.IndexOf(ctrl.Pages, ch.ClickPage) < 0) Problem(cp + ".click.page", $"controller '{ch.ClickController}' has no page '{ch.ClickPage}'");
            }
            foreach (var gear in ch.Gears)
                if (FindController(c, gear.Controller) is not { } ctrl)
                    Problem(cp + ".gears", $"no controller '{gear.Controller}' in this component");
                else
                    foreach (var page in gear.Values.Keys)
                        if (System.Array.IndexOf(ctrl.Pages, page) < 0) Problem(cp + ".gears", $"controller '{gear.Controller}' has no page '{page}'");
        }

        var transitions = new List<TransitionDef>();
        if (Array(e, "transitions", path, out var trans))
        {
            int i = 0;
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var te in trans.EnumerateArray())
            {
                var tp = $"{path}.transitions[{i++}]";
                var t = ReadTransition(te, tp, c);
                if (t == null) continue;
                if (!names.Add(t.Name)) Problem(tp + ".name", $"'{t.Name}' names another transition too");
                transitions.Add(t);
            }
        }
        c.Transitions = transitions.ToArray();
    }

    static ChildDef? FindChild(ComponentDef c, string name)
    {
        foreach (var ch in c.Children) if (ch.Name == name) return ch;
        return null;
    }

    static ControllerDef? FindController(ComponentDef c, string name)
    {
        foreach (var ctrl in c.Controllers) if (ctrl.Name == name) return ctrl;
        return null;
    }

    void ReadController(JsonElement e, string path, List<ControllerDef> into)
    {
        if (!IsObject(e, path)) return;
        Fields(e, path, ControllerFields);
        var c = new ControllerDef { Name = Str(e, "name", path, required: true) ?? "" };
        if (e.TryGetProperty("name", out _) && c.Name.Length == 0) Problem(path + ".name", "must not be empty");
        foreach (var other in into)
            if (other.Name == c.Name && c.Name.Length > 0) Problem(path + ".name", $"'{c.Name}' names another controller too");
        var pages = new List<string>();
        if (Array(e, "pages", path, out var arr))
        {
            int i = 0;
            foreach (var p in arr.EnumerateArray())
            {
                var pp = $"{path}.pages[{i++}]";
                if (p.ValueKind != JsonValueKind.String) { Problem(pp, "must be a page name"); continue; }
                var name = p.GetString()!;
                if (pages.Contains(name)) Problem(pp, $"'{name}' names another page too");
                pages.Add(name);
            }
        }
        else Problem(path + ".pages", "is required");
        if (pages.Count == 0 && e.TryGetProperty("pages", out _)) Problem(path + ".pages", "must hold at least one page");
        c.Pages = pages.ToArray();
        c.Selected = Int(e, "selected", path, 0) ?? 0;
        if (c.Pages.Length > 0 && c.Selected >= c.Pages.Length) Problem(path + ".selected", $"page {c.Selected} does not exist");
        into.Add(c);
    }

    ChildDef? ReadChild(JsonElement e, string path)
    {
        if (!IsObject(e, path)) return null;
        var ch = new ChildDef { Name = Str(e, "name", path, required: true) ?? "" };
        if (e.TryGetProperty("name", out _) && ch.Name.Length == 0) Problem(path + ".name", "must not be empty");
        var kind = Choice(e, "kind", path, ChildKinds);
        if (!e.TryGetProperty("kind", out _)) Problem(path + ".kind", "is required");
        if (kind == null) return null;
        ch.Kind = kind.Value;
        Fields(e, path, CommonChildFields, KindFields[ch.Kind]);

        ch.X = Num(e, "x", path) ?? 0;
        ch.Y = Num(e, "y", path) ?? 0;
        ch.Width = Num(e, "width", path, 0);
        ch.Height = Num(e, "height", path, 0);
        ch.ScaleX = Num(e, "scaleX", path) ?? 1;
        ch.ScaleY = Num(e, "scaleY", path) ?? 1;
        ch.Rotation = Num(e, "rotation", path) ?? 0;
        ch.PivotX = Num(e, "pivotX", path) ?? 0;
        ch.PivotY = Num(e, "pivotY", path) ?? 0;
        ch.PivotAsAnchor = Bool(e, "pivotAsAnchor", path) ?? false;
        ch.Alpha = Num(e, "alpha", path, 0, 1) ?? 1;
        ch.Visible = Bool(e, "visible", path) ?? true;
        ch.Touchable = Bool(e, "touchable", path) ?? true;
        ch.Grayed = Bool(e, "grayed", path) ?? false;
        ch.Data = Str(e, "data", path);
        ch.Group = Str(e, "group", path);
        if (e.TryGetProperty("click", out var click))
        {
            var cp = path + ".click";
            if (click.ValueKind != JsonValueKind.Object) Problem(cp, "must be an object");
            else
            {
                Fields(click, cp, ClickFields);
                ch.ClickController = Str(click, "controller", cp, required: true);
                ch.ClickPage = Str(click, "page", cp, required: true);
            }
        }

        switch (ch.Kind)
        {
            case ChildKind.Image:
                ch.Src = Str(e, "src", path, required: true);
                if (ch.Src != null && !_def.Images.TryGetValue(ch.Src, out _)) Problem(path + ".src", $"no image '{ch.Src}' in this package");
                ch.Color = Color(e, "color", path);
                break;
            case ChildKind.Text:
                ch.Text = Str(e, "text", path) ?? "";
                var fontId = Str(e, "font", path);
                if (fontId != null)
                {
                    if (_def.Fonts.TryGetValue(fontId, out var font)) ch.FontName = font.Name;
                    else Problem(path + ".font", $"no font '{fontId}' in this package");
                }
                ch.FontSize = Num(e, "fontSize", path, 1) ?? 20;
                ch.Color = Color(e, "color", path);
                ch.Align = Choice(e, "align", path, Aligns) ?? TextAlign.Left;
                ch.VerticalAlign = Choice(e, "verticalAlign", path, VAligns) ?? TextVerticalAlign.Top;
                ch.AutoSize = Choice(e, "autoSize", path, AutoSizes) ?? TextAutoSize.Both;
                break;
            case ChildKind.Graph:
                ch.Shape = Choice(e, "shape", path, Shapes) ?? GraphShape.Rect;
                ch.Fill = Color(e, "fill", path) ?? Rgba.White;
                ch.LineColor = Color(e, "lineColor", path) ?? Rgba.Black;
                ch.LineSize = Num(e, "lineSize", path, 0) ?? 0;
                if (Array(e, "points", path, out var pts))
                {
                    var list = new List<float>();
                    foreach (var p in pts.EnumerateArray())
                        if (p.ValueKind == JsonValueKind.Number) list.Add(p.GetSingle());
                        else { Problem(path + ".points", "must be numbers x0, y0, x1, y1, ..."); break; }
                    ch.Points = list.ToArray();
                }
                if (ch.Shape == GraphShape.Polygon && (ch.Points.Length < 6 || ch.Points.Length % 2 != 0))
                    Problem(path + ".points", "a polygon needs at least three points as x, y pairs");
                if (ch.Shape != GraphShape.Polygon && e.TryGetProperty("points", out _)) Problem(path + ".points", "belongs to polygons only");
                break;
            case ChildKind.Loader:
                ch.Url = Str(e, "url", path);
                if (ch.Url != null) CheckItemUrl(ch.Url, path + ".url", componentsOnly: false);
                ch.Align = Choice(e, "align", path, Aligns) ?? TextAlign.Left;
                ch.VerticalAlign = Choice(e, "verticalAlign", path, VAligns) ?? TextVerticalAlign.Top;
                ch.FillMode = Choice(e, "fill", path, Fills) ?? LoaderFill.None;
                ch.Color = Color(e, "color", path);
                break;
            case ChildKind.List:
                ch.Layout = Choice(e, "layout", path, Layouts) ?? ListLayout.Column;
                ch.Columns = Int(e, "columns", path, 1) ?? 1;
                ch.ColumnGap = Num(e, "columnGap", path) ?? 0;
                ch.LineGap = Num(e, "lineGap", path) ?? 0;
                ch.DefaultItem = Str(e, "defaultItem", path);
                if (ch.DefaultItem != null) ch.DefaultItem = CheckComponentRef(ch.DefaultItem, path + ".defaultItem");
                if (Array(e, "items", path, out var items))
                {
                    var list = new List<ListItemDef>();
                    int i = 0;
                    foreach (var it in items.EnumerateArray())
                    {
                        var ip = $"{path}.items[{i++}]";
                        if (!IsObject(it, ip)) continue;
                        Fields(it, ip, ListItemFields);
                        var item = new ListItemDef { Src = Str(it, "src", ip), Name = Str(it, "name", ip), Text = Str(it, "text", ip), Icon = Str(it, "icon", ip) };
                        if (item.Src != null) item.Src = CheckComponentRef(item.Src, ip + ".src");
                        else if (ch.DefaultItem == null) Problem(ip + ".src", "is required when the list has no defaultItem");
                        if (item.Icon != null) CheckItemUrl(item.Icon, ip + ".icon", componentsOnly: false);
                        list.Add(item);
                    }
                    ch.Items = list.ToArray();
                }
                break;
            case ChildKind.MovieClip:
                ch.Src = Str(e, "src", path, required: true);
                if (ch.Src != null && !_def.MovieClips.ContainsKey(ch.Src)) Problem(path + ".src", $"no movie clip '{ch.Src}' in this package");
                ch.Playing = Bool(e, "playing", path) ?? true;
                ch.Frame = Int(e, "frame", path, 0) ?? 0;
                ch.Color = Color(e, "color", path);
                break;
            case ChildKind.Component:
                var src = Str(e, "src", path, required: true);
                if (src != null) ch.Src = CheckComponentRef(src, path + ".src");
                ch.Text = Str(e, "text", path);
                ch.Icon = Str(e, "icon", path);
                if (ch.Icon != null) CheckItemUrl(ch.Icon, path + ".icon", componentsOnly: false);
                ch.Selected = Bool(e, "selected", path);
                ch.Value = Num(e, "value", path);
                ch.Min = Num(e, "min", path);
                ch.Max = Num(e, "max", path);
                break;
        }

        if (Array(e, "gears", path, out var gears))
        {
            var list = new List<GearDef>();
            int i = 0;
            foreach (var ge in gears.EnumerateArray())
            {
                var gp = $"{path}.gears[{i++}]";
                var g = ReadGear(ge, gp, ch);
                if (g == null) continue;
                foreach (var other in list)
                    if (other.Kind == g.Kind) Problem(gp + ".kind", "a child has at most one gear of each kind");
                list.Add(g);
            }
            ch.Gears = list.ToArray();
        }
        return ch;
    }

    /// <summary>A same-package item id or a ui:// URL; returns the reference as stored (an id or a URL).</summary>
    string? CheckComponentRef(string reference, string path)
    {
        if (reference.StartsWith(UiPackage.UrlPrefix, StringComparison.Ordinal))
        {
            CheckItemUrl(reference, path, componentsOnly: true);
            return reference;
        }
        if (!_def.ComponentsById.ContainsKey(reference)) Problem(path, $"no component '{reference}' in this package");
        return reference;
    }

    void CheckItemUrl(string url, string path, bool componentsOnly)
    {
        if (!UiPackage.TrySplitUrl(url, out var pkgId, out var itemId)) { Problem(path, $"'{url}' is not an item URL \"ui://\" + package id + item id"); return; }
        if (pkgId != _def.Id) return; // another package's item: the checker resolves it across packages
        bool found = _def.ComponentsById.ContainsKey(itemId) || !componentsOnly && (_def.Images.ContainsKey(itemId) || _def.MovieClips.ContainsKey(itemId));
        if (!found) Problem(path, componentsOnly ? $"no component '{itemId}' in this package" : $"no item '{itemId}' in this package");
    }

    void CheckEmbeddingCycles()
    {
        var state = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var c in _def.Components) Visit(c, c.Name);

        void Visit(ComponentDef c, string path)
        {
            if (state.TryGetValue(c.Id, out var s))
            {
                if (s == 1) Problem($"components[{c.Name}]", "embeds itself through " + path);
                return;
            }
            state[c.Id] = 1;
            foreach (var ch in c.Children)
            {
                if (ch.Kind != ChildKind.Component || ch.Src == null) continue;
                var id = ch.Src;
                if (id.StartsWith(UiPackage.UrlPrefix, StringComparison.Ordinal))
                {
                    if (!UiPackage.TrySplitUrl(id, out var p, out var item) || p != _def.Id) continue;
                    id = item;
                }
                if (_def.ComponentsById.TryGetValue(id, out var inner)) Visit(inner, path + " > " + inner.Name);
            }
            state[c.Id] = 2;
        }
    }

    GearDef? ReadGear(JsonElement e, string path, ChildDef child)
    {
        if (!IsObject(e, path)) return null;
        Fields(e, path, GearFields);
        var kind = Choice(e, "kind", path, GearKinds);
        if (!e.TryGetProperty("kind", out _)) Problem(path + ".kind", "is required");
        var g = new GearDef { Controller = Str(e, "controller", path, required: true) ?? "" };
        if (kind == null) return null;
        g.Kind = kind.Value;
        if (g.Kind == GearKind.Visible)
        {
            if (e.TryGetProperty("values", out _)) Problem(path + ".values", "a visible gear lists its pages in \"pages\"");
            if (Array(e, "pages", path, out var pages))
            {
                foreach (var p in pages.EnumerateArray())
                    if (p.ValueKind == JsonValueKind.String) g.Values[p.GetString()!] = new GearValue { Flag = true };
                    else Problem(path + ".pages", "must be page names");
            }
            else Problem(path + ".pages", "is required");
        }
        else
        {
            if (e.TryGetProperty("pages", out _)) Problem(path + ".pages", "belongs to visible gears only");
            if (e.TryGetProperty("values", out var values) && IsObject(values, path + ".values"))
                foreach (var p in values.EnumerateObject())
                    g.Values[p.Name] = ReadGearValue(g.Kind, p.Value, $"{path}.values.{p.Name}");
            else if (!e.TryGetProperty("values", out _)) Problem(path + ".values", "is required");
            if ((g.Kind == GearKind.Text || g.Kind == GearKind.Icon) && e.TryGetProperty("tween", out _))
                Problem(path + ".tween", "text and icon gears change at once");
            if (g.Kind == GearKind.Text && child.Kind is not (ChildKind.Text or ChildKind.Component))
                Problem(path + ".kind", "a text gear needs a text or component child");
            if (g.Kind == GearKind.Icon && child.Kind is not (ChildKind.Loader or ChildKind.Component))
                Problem(path + ".kind", "an icon gear needs a loader or component child");
        }
        if (e.TryGetProperty("tween", out var tw) && IsObject(tw, path + ".tween"))
        {
            if (g.Kind == GearKind.Visible) Problem(path + ".tween", "a visible gear changes at once");
            Fields(tw, path + ".tween", GearTweenFields);
            g.Tween = true;
            g.Duration = Num(tw, "duration", path + ".tween", 0) ?? 0.3f;
            g.Delay = Num(tw, "delay", path + ".tween", 0) ?? 0;
            g.Ease = Choice(tw, "ease", path + ".tween", Eases) ?? Ease.OutQuad;
        }
        return g;
    }

    GearValue ReadGearValue(GearKind kind, JsonElement v, string path)
    {
        var r = new GearValue();
        switch (kind)
        {
            case GearKind.XY:
                if (!Pair(v, path, out r.A, out r.B)) break;
                r.HasA = r.HasB = true;
                break;
            case GearKind.Size:
                if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() is not (2 or 4) || !AllNumbers(v))
                {
                    Problem(path, "must be [width, height] or [width, height, scaleX, scaleY]");
                    break;
                }
                r.A = v[0].GetSingle(); r.B = v[1].GetSingle(); r.HasA = r.HasB = true;
                if (v.GetArrayLength() == 4) { r.C = v[2].GetSingle(); r.D = v[3].GetSingle(); r.HasC = r.HasD = true; }
                break;
            case GearKind.Look:
                if (!IsObject(v, path)) break;
                Fields(v, path, Set("alpha", "rotation", "grayed", "touchable"));
                if (Num(v, "alpha", path, 0, 1) is { } a) { r.A = a; r.HasA = true; }
                if (Num(v, "rotation", path) is { } rot) { r.B = rot; r.HasB = true; }
                if (Bool(v, "grayed", path) is { } gr) { r.Flag = gr; r.HasFlag = true; }
                if (Bool(v, "touchable", path) is { } to) { r.Flag2 = to; r.HasFlag2 = true; }
                break;
            case GearKind.Text:
            case GearKind.Icon:
                if (v.ValueKind != JsonValueKind.String) { Problem(path, "must be a string"); break; }
                r.S = v.GetString();
                if (kind == GearKind.Icon && r.S!.Length > 0) CheckItemUrl(r.S, path, componentsOnly: false);
                break;
        }
        return r;
    }

    static bool AllNumbers(JsonElement arr)
    {
        foreach (var x in arr.EnumerateArray()) if (x.ValueKind != JsonValueKind.Number) return false;
        return true;
    }

    bool Pair(JsonElement v, string path, out float a, out float b)
    {
        a = b = 0;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2 || !AllNumbers(v))
        {
            Problem(path, "must be a pair of numbers [a, b]");
            return false;
        }
        a = v[0].GetSingle();
        b = v[1].GetSingle();
        return true;
    }

    // ---- transitions -----------------------------------------------------------------------------

    TransitionDef? ReadTransition(JsonElement e, string path, ComponentDef owner)
    {
        if (!IsObject(e, path)) return null;
        var t = new TransitionDef { Name = Str(e, "name", path, required: true) ?? "" };
        if (t.Name.Length > 0) path = path[..path.LastIndexOf('[')] + $"[{t.Name}]";
        Fields(e, path, TransitionFields);
        t.AutoPlay = Bool(e, "autoPlay", path) ?? false;
        t.Repeat = Int(e, "repeat", path, -1) ?? 0;
        t.Delay = Num(e, "delay", path, 0) ?? 0;
        t.TimeScale = Num(e, "timeScale", path, 0.0001f) ?? 1;
        float duration = 0;

        var labels = new List<LabelDef>();
        var labelNames = new List<string>();
        if (Array(e, "labels", path, out var la))
        {
            int i = 0;
            foreach (var le in la.EnumerateArray())
            {
                var lp = $"{path}.labels[{i++}]";
                if (!IsObject(le, lp)) continue;
                Fields(le, lp, LabelFields);
                var l = new LabelDef { Name = Str(le, "name", lp, required: true) ?? "", Time = Num(le, "time", lp, 0) ?? 0 };
                if (!le.TryGetProperty("time", out _)) Problem(lp + ".time", "is required");
                if (l.Name.Length == 0) continue;
                l.Slot = labelNames.IndexOf(l.Name);
                if (l.Slot < 0) { l.Slot = labelNames.Count; labelNames.Add(l.Name); }
                labels.Add(l);
                duration = MathF.Max(duration, l.Time);
            }
        }
        t.Labels = labels.ToArray();
        t.LabelNames = labelNames.ToArray();

        var tracks = new List<TrackDef>();
        if (Array(e, "tracks", path, out var tr))
        {
            int i = 0;
            foreach (var te in tr.EnumerateArray())
            {
                var tp = $"{path}.tracks[{i++}]";
                var track = ReadTrack(te, tp, owner);
                if (track == null) continue;
                tracks.Add(track);
                if (track.Keys.Length > 0) duration = MathF.Max(duration, track.Keys[^1].Time);
            }
        }
        t.Tracks = tracks.ToArray();
        t.Duration = duration;

        var cues = new List<Cue>();
        for (int ti = 0; ti < t.Tracks.Length; ti++)
        {
            if (t.Tracks[ti].IsTweened) continue;
            for (int k = 0; k < t.Tracks[ti].Keys.Length; k++) cues.Add(new Cue(t.Tracks[ti].Keys[k].Time, ti, k, -1));
        }
        foreach (var l in t.Labels) cues.Add(new Cue(l.Time, -1, -1, l.Slot));
        // stable: keys before labels at one time, authored order otherwise
        t.Cues = cues.Select((c, i) => (c, i)).OrderBy(x => x.c.Time).ThenBy(x => x.c.LabelSlot >= 0 ? 1 : 0).ThenBy(x => x.i).Select(x => x.c).ToArray();
        return t;
    }

    TrackDef? ReadTrack(JsonElement e, string path, ComponentDef owner)
    {
        if (!IsObject(e, path)) return null;
        Fields(e, path, TrackFields);
        var track = new TrackDef { Target = Str(e, "target", path) ?? "" };
        var prop = Choice(e, "property", path, Properties);
        if (!e.TryGetProperty("property", out _)) Problem(path + ".property", "is required");
        if (prop == null) return null;
        track.Property = prop.Value;

        ChildDef? target = null;
        if (track.Target.Length > 0)
        {
            target = FindChild(owner, track.Target);
            if (target == null) { Problem(path + ".target", $"no child '{track.Target}' in this component"); return null; }
        }
        CheckTarget(track.Property, target, path);

        var keys = new List<KeyDef>();
        if (Array(e, "keys", path, out var ka))
        {
            int i = 0;
            float last = 0;
            foreach (var ke in ka.EnumerateArray())
            {
                var kp = $"{path}.keys[{i++}]";
                if (!IsObject(ke, kp)) continue;
                Fields(ke, kp, KeyFields);
                var k = new KeyDef { Time = Num(ke, "time", kp, 0) ?? 0 };
                if (!ke.TryGetProperty("time", out _)) Problem(kp + ".time", "is required");
                if (k.Time < last) Problem(kp + ".time", "keys must stand in time order");
                last = k.Time;
                var easeName = Str(ke, "ease", kp);
                if (easeName != null)
                {
                    if (!track.IsTweened) Problem(kp + ".ease", "only tweened properties ease");
                    else if (easeName == "hold") k.Hold = true;
                    else if (Eases.TryGetValue(easeName, out var ease)) k.Ease = ease;
                    else Problem(kp + ".ease", $"'{easeName}' is not an ease (hold, {string.Join(", ", Eases.Keys)})");
                }
                if (!ke.TryGetProperty("value", out var value)) Problem(kp + ".value", "is required");
                else ReadKeyValue(track.Property, value, kp + ".value", k, target, owner);
                keys.Add(k);
            }
        }
        if (keys.Count == 0) Problem(path + ".keys", "must hold at least one key");
        track.Keys = keys.ToArray();
        return track;
    }

    void CheckTarget(TrackProperty p, ChildDef? target, string path)
    {
        string? wrong = p switch
        {
            TrackProperty.Color when target == null || target.Kind is not (ChildKind.Image or ChildKind.Text or ChildKind.Graph or ChildKind.Loader or ChildKind.MovieClip)
                => "colour needs an image, text, graph, loader or movie clip target",
            TrackProperty.Text when target != null && target.Kind is not (ChildKind.Text or ChildKind.Component) => "text needs a text or component target",
            TrackProperty.Icon when target == null || target.Kind is not (ChildKind.Loader or ChildKind.Component) => "icon needs a loader or component target",
            TrackProperty.Page when target != null && target.Kind != ChildKind.Component => "page needs a component target or the component itself",
            TrackProperty.Sound when target != null => "a sound cue belongs to the component itself (empty target)",
            TrackProperty.MovieClip when target == null || target.Kind != ChildKind.MovieClip => "movieClip needs a movie clip target",
            TrackProperty.Transition when target == null || target.Kind != ChildKind.Component => "transition needs a component target",
            _ => null,
        };
        if (wrong != null) Problem(path + ".target", wrong);
    }

    ComponentDef? SamePackageComponent(ChildDef? target, ComponentDef owner)
    {
        if (target == null) return owner;
        var src = target.Src;
        if (src == null) return null;
        if (src.StartsWith(UiPackage.UrlPrefix, StringComparison.Ordinal))
        {
            if (!UiPackage.TrySplitUrl(src, out var p, out var item) || p != _def.Id) return null;
            src = item;
        }
        return _def.ComponentsById.GetValueOrDefault(src);
    }

    void ReadKeyValue(TrackProperty p, JsonElement v, string path, KeyDef k, ChildDef? target, ComponentDef owner)
    {
        switch (p)
        {
            case TrackProperty.XY:
            case TrackProperty.Size:
            case TrackProperty.Scale:
                Pair(v, path, out k.A, out k.B);
                break;
            case TrackProperty.Rotation:
            case TrackProperty.Alpha:
                if (v.ValueKind != JsonValueKind.Number) { Problem(path, "must be a number"); break; }
                k.A = v.GetSingle();
                if (p == TrackProperty.Alpha && (k.A < 0 || k.A > 1)) Problem(path, "must lie between 0 and 1");
                break;
            case TrackProperty.Color:
                if (v.ValueKind == JsonValueKind.String && Rgba.Parse(v.GetString()) is { } c) k.Color = c;
                else Problem(path, "must be a colour \"#rrggbb\" or \"#aarrggbb\"");
                break;
            case TrackProperty.Visible:
            case TrackProperty.Touchable:
                if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) k.Flag = v.GetBoolean();
                else Problem(path, "must be true or false");
                break;
            case TrackProperty.Text:
            case TrackProperty.Icon:
                if (v.ValueKind != JsonValueKind.String) { Problem(path, "must be a string"); break; }
                k.S = v.GetString();
                if (p == TrackProperty.Icon && k.S!.Length > 0) CheckItemUrl(k.S, path, componentsOnly: false);
                break;
            case TrackProperty.Page:
                if (!IsObject(v, path)) break;
                Fields(v, path, Set("controller", "page"));
                k.S = Str(v, "controller", path, required: true);
                k.S2 = Str(v, "page", path, required: true);
                if (k.S != null && k.S2 != null)
                    _deferred.Add(() =>
                    {
                        if (SamePackageComponent(target, owner) is not { } comp) return;
                        var ctrl = FindController(comp, k.S);
                        if (ctrl == null) Problem(path + ".controller", $"no controller '{k.S}' in component '{comp.Name}'");
                        else if (System.Array.IndexOf(ctrl.Pages, k.S2) < 0) Problem(path + ".page", $"controller '{k.S}' has no page '{k.S2}'");
                    });
                break;
            case TrackProperty.Sound:
                if (v.ValueKind != JsonValueKind.String) { Problem(path, "must be the id of a sound of this package"); break; }
                var id = v.GetString()!;
                if (_def.Sounds.TryGetValue(id, out var sound)) { k.S = sound.Name; k.A = sound.Volume; }
                else Problem(path, $"no sound '{id}' in this package");
                break;
            case TrackProperty.MovieClip:
                if (!IsObject(v, path)) break;
                Fields(v, path, Set("playing", "frame"));
                k.Flag = Bool(v, "playing", path) ?? true;
                if (Int(v, "frame", path, 0) is { } f) { k.Number = f; k.HasNumber = true; }
                break;
            case TrackProperty.Transition:
                if (!IsObject(v, path)) break;
                Fields(v, path, Set("name", "repeat"));
                k.S = Str(v, "name", path, required: true);
                k.Number = Int(v, "repeat", path, -1) ?? 0;
                if (k.S != null)
                    _deferred.Add(() =>
                    {
                        if (SamePackageComponent(target, owner) is not { } tc) return;
                        foreach (var t in tc.Transitions) if (t.Name == k.S) return;
                        Problem(path + ".name", $"component '{tc.Name}' has no transition '{k.S}'");
                    });
                break;
        }
    }
}

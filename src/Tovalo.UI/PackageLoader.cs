/*
 * Turns the JSON text of a package into a PackageDef, or into a list of the problems that make it
 * unusable. ReadFile loads the text from disk and throws on failure; Read makes one loader per
 * package, lets FormatWalker check the structure, then has ReadHeader fill the definition. Both
 * stages report into the same list, and the definition is handed out when that list is empty. The
 * reading order matters: images come before movie clips, fonts and sounds before components, and
 * component ids before component bodies. Checks that need finished components wait in a list of
 * actions that ReadHeader runs near its end.
 */
using System.Text.Json;
using Tovalo.Engine;
using Tovalo.Engine.Graphics;
using Tovalo.Format;

namespace Tovalo.UI;

/// <summary>One thing wrong with a package file: the file, the path of the field inside it, and what is wrong.</summary>
public sealed record PackageProblem(string File, string Path, string Message)
{
    /// <summary>
    /// An empty path means the problem concerns the file as a whole, so the text becomes "ui.json:
    /// not valid JSON" instead of carrying an empty segment between two colons.
    /// </summary>
    public override string ToString() => Path.Length == 0 ? $"{File}: {Message}" : $"{File}: {Path}: {Message}";
}

/// <summary>A package file that cannot be used; every problem found is listed.</summary>
public sealed class UiPackageException(IReadOnlyList<PackageProblem> problems)
    : Exception(problems.Count == 1 ? problems[0].ToString() : problems.Count + " problems, first: " + problems[0])
{
    /// <summary>
    /// The message passed to the base class reads the first entry, so the list must hold at least
    /// one problem. ReadFile meets this because Read returns null only after it has appended one.
    /// </summary>
    public IReadOnlyList<PackageProblem> Problems { get; } = problems;
}

/// <summary>
/// Reads and checks a package file. Its structure (fields, types, required fields, enumerations, ranges) is checked
/// against the format definition that the binding generator checks with too; this reader adds what values refer to
/// (ids, pages, children, files) and collects every problem rather than stopping at the first.
/// </summary>
internal sealed class PackageLoader
{
    public const int FormatVersion = PackageFormat.Version;

    /// <summary>
    /// Static initialisers run in the order they are written, so these definition objects must stay
    /// above the enumeration maps below, which read fields from them.
    /// </summary>
    static readonly FormatObject Img = PackageFormat.Image, Clip = PackageFormat.MovieClip, Snd = PackageFormat.Sound, Comp = PackageFormat.Component,
        Ctrl = PackageFormat.Controller, Child = PackageFormat.Child, Trans = PackageFormat.Transition, Tween = PackageFormat.GearTween, Frame = PackageFormat.Frame;
    /// <summary>
    /// Fields that belong to a single kind of child are looked up through that kind's variant,
    /// which also supplies the default when a package leaves the field out.
    /// </summary>
    static readonly FormatObject TextChild = Child.VariantOf("text"), GraphChild = Child.VariantOf("graph"),
        LoaderChild = Child.VariantOf("loader"), ListChild = Child.VariantOf("list"), ClipChild = Child.VariantOf("movieClip");
    /// <summary>
    /// ReadComponent takes min and max through the slider variant for whatever kind the component
    /// has, progress bars included.
    /// </summary>
    static readonly FormatObject Ranged = Comp.VariantOf("slider");

    // The definition's names of each enumeration, mapped to the toolkit's enum values. One dictionary type for all of
    // them: an instantiation per enum would cost start-up time for nothing.
    static readonly Dictionary<string, int> ChildKinds = EnumMap(Child["kind"], typeof(ChildKind));
    static readonly Dictionary<string, int> ComponentKinds = EnumMap(Comp["kind"], typeof(ComponentKind));
    static readonly Dictionary<string, int> GearKinds = EnumMap(PackageFormat.Gear["kind"], typeof(GearKind));
    static readonly Dictionary<string, int> Properties = EnumMap(PackageFormat.Track["property"], typeof(TrackProperty));
    /// <summary>
    /// Shared by gear tweens and transition keys. The extra key word "hold" is not looked up here;
    /// ReadTrack handles it before consulting this map.
    /// </summary>
    static readonly Dictionary<string, int> Eases = EnumMap(Tween["ease"], typeof(Ease));
    /// <summary>
    /// Also used for a loader child's align, with the default then taken from the loader's own
    /// field. That default must be one of the names in this map, or Choice throws; the same goes
    /// for the vertical map.
    /// </summary>
    static readonly Dictionary<string, int> Aligns = EnumMap(TextChild["align"], typeof(TextAlign));
    static readonly Dictionary<string, int> VAligns = EnumMap(TextChild["verticalAlign"], typeof(TextVerticalAlign));
    static readonly Dictionary<string, int> AutoSizes = EnumMap(TextChild["autoSize"], typeof(TextAutoSize));
    static readonly Dictionary<string, int> Shapes = EnumMap(GraphChild["shape"], typeof(GraphShape));
    static readonly Dictionary<string, int> Fills = EnumMap(LoaderChild["fill"], typeof(LoaderFill));
    static readonly Dictionary<string, int> Layouts = EnumMap(ListChild["layout"], typeof(ListLayout));

    /// <summary>A name of the definition without a value of the enum, or a value without a name, is a build fault:
    /// it fails at once rather than reading some packages wrongly.</summary>
    static Dictionary<string, int> EnumMap(FormatField field, Type enumType)
    {
        // The map matches case exactly while the comparison with the enum ignores it. The format's
        // "movieClip" pairs with ChildKind.MovieClip here, but a package that writes "MovieClip"
        // will not be found in the map.
        var map = new Dictionary<string, int>(StringComparer.Ordinal);
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var name in field.Value.Enum!)
        {
            // First direction of the check: each name the format lists must parse to an enum
            // value. The value is kept as an int and cast back to its enum where it is used.
            if (!Enum.TryParse(enumType, name, ignoreCase: true, out var v))
                throw new InvalidOperationException($"the format's {field.Name} '{name}' has no {enumType.Name}");
            map[name] = Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture);
            names.Add(name);
        }
        // Second direction: an enum member the format does not list also throws. Adding a member
        // to one of these enums therefore means extending the format definition at the same time.
        foreach (var n in Enum.GetNames(enumType))
            if (!names.Contains(n)) throw new InvalidOperationException($"{enumType.Name}.{n} is not in the format's {field.Name}");
        return map;
    }

    readonly string _file;
    /// <summary>
    /// Null turns off the check that image files exist on disk; the rest of the checks still run.
    /// </summary>
    readonly string? _folder;
    /// <summary>
    /// Filled by the structure walk as well as by the reference checks. Whether it is empty decides
    /// if Read returns a definition.
    /// </summary>
    readonly List<PackageProblem> _problems = new();
    /// <summary>
    /// Filled step by step during the read, and consulted by later steps to resolve ids, so it is
    /// incomplete until ReadHeader returns.
    /// </summary>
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
        // A loader holds the state of a single read, its problems, deferred checks and half-built
        // definition, so it must not be reused for a second package.
        var loader = new PackageLoader(displayPath, folder);
        try
        {
            // The elements are views into this document and become invalid when it is disposed at
            // the end of the try block. Whatever outlives the read is copied out as strings and
            // numbers, and the deferred checks must run before that point. Nesting deeper than 128
            // raises a JsonException and is reported like any other syntax error.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow, MaxDepth = 128 });
            FormatWalker.Walk(new JsonNode(doc.RootElement), p => loader.Problem(p.Path, p.Message));
            // The structure walk does not stop the read, so broken references are reported
            // together with structural problems. A root that is not an object must be kept out,
            // because TryGetProperty throws on one.
            if (doc.RootElement.ValueKind == JsonValueKind.Object) loader.ReadHeader(doc.RootElement);
        }
        catch (JsonException e)
        {
            loader.Problem("", "not valid JSON: " + e.Message);
        }
        // The caller's list is appended to, not replaced, and may already hold problems of other
        // packages. The result below therefore depends on this loader's own list.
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
            // A file that cannot be read ends in the same exception type as one with bad content,
            // so callers have one failure to handle for both.
            throw new UiPackageException([new PackageProblem(displayPath, "", "cannot be read: " + e.Message)]);
        }
        // The folder of the package file is passed on, so image files are looked for relative to
        // the package itself and not to the working directory.
        var def = Read(text, displayPath, Path.GetDirectoryName(path), problems);
        if (def == null) throw new UiPackageException(problems);
        // Set here and not in Read, since Read gets only text; a definition obtained directly from
        // Read has not been given a path by this class.
        def.FilePath = Path.GetFullPath(path);
        return def;
    }

    void Problem(string path, string message) => _problems.Add(new PackageProblem(_file, path, message));

    // ---- reading helpers: the structure is checked already, so these only read (a wrong value reads as absent) ----

    static string Join(string path, string field) => FormatWalker.Join(path, field);

    /// <summary>
    /// Like the other readers below, this needs an object element, because TryGetProperty throws on
    /// other kinds. Items and Object hand out nothing else, which is why callers go through them.
    /// When a field is written twice, the last one is read.
    /// </summary>
    static string? Str(JsonElement o, string field) =>
        o.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Null means absent or unusable, which lets a caller tell a missing number from an explicit 0.
    /// A number too large for a double can parse as infinity, and that also reads as absent.
    /// </summary>
    static float? Num(JsonElement o, string field) =>
        o.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d) ? (float)d : null;

    /// <summary>
    /// The overloads that take a FormatField replace an absent value with the default from the
    /// format definition, so defaults are not repeated in this class.
    /// </summary>
    static float Num(JsonElement o, FormatField field) => Num(o, field.Name) ?? field.DefaultNumber;

    /// <summary>
    /// A number with a fraction, such as 2.5, fails TryGetInt32 and reads as absent; it is not
    /// rounded.
    /// </summary>
    static int? Int(JsonElement o, string field) =>
        o.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : null;

    static int Int(JsonElement o, FormatField field) => Int(o, field.Name) ?? field.DefaultInteger;

    static bool? Bool(JsonElement o, string field) =>
        o.TryGetProperty(field, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : null;

    static bool Bool(JsonElement o, FormatField field) => Bool(o, field.Name) ?? field.DefaultBool;

    /// <summary>
    /// Inside this class the name hides the System.Array type, which is why the index searches
    /// further down write System.Array in full.
    /// </summary>
    static bool Array(JsonElement o, string field, out JsonElement array)
    {
        array = default;
        if (!o.TryGetProperty(field, out var v) || v.ValueKind != JsonValueKind.Array) return false;
        array = v;
        return true;
    }

    static bool Object(JsonElement o, string field, out JsonElement obj)
    {
        obj = default;
        if (!o.TryGetProperty(field, out var v) || v.ValueKind != JsonValueKind.Object) return false;
        obj = v;
        return true;
    }

    /// <summary>
    /// Null leaves the fallback to the caller: graph children put the format's default in its
    /// place, while the other kinds store the null.
    /// </summary>
    static Rgba? Color(JsonElement o, string field) => Rgba.Parse(Str(o, field));

    /// <summary>
    /// A name that is missing or unknown falls back to the field's default. The default itself is
    /// read through the indexer, so it must be a name in the given map.
    /// </summary>
    static int Choice(JsonElement o, FormatField field, Dictionary<string, int> choices) =>
        Str(o, field.Name) is { } s && choices.TryGetValue(s, out var v) ? v : choices[field.DefaultString];

    /// <summary>The paths of an array's items, named as the format names them (by key when unique, else by index).</summary>
    static string[] ItemPaths(JsonElement array, string path, string? key)
    {
        // One entry per array element, including elements that are not objects, so that positions
        // in the labels match positions in the file.
        var keys = new string?[array.GetArrayLength()];
        int i = 0;
        foreach (var e in array.EnumerateArray())
            keys[i++] = key != null && e.ValueKind == JsonValueKind.Object ? Str(e, key) : null;
        var labels = FormatWalker.Labels(keys);
        // A label is only the last part of the path, so the array's own path is put in front. The
        // array returned by Labels is changed in place.
        for (i = 0; i < labels.Length; i++) labels[i] = path + labels[i];
        return labels;
    }

    /// <summary>The object items of an array with their paths.</summary>
    static IEnumerable<(JsonElement El, string Path)> Items(JsonElement owner, string field, string path, string? key)
    {
        // Being an iterator, this does its work while the caller loops. An absent field, or one
        // that is not an array, gives an empty sequence.
        if (!Array(owner, field, out var array)) yield break;
        var paths = ItemPaths(array, Join(path, field), key);
        int i = 0;
        foreach (var e in array.EnumerateArray())
        {
            // The counter moves on for skipped elements too. In [5, {...}] the number yields
            // nothing and the object gets the second path, so a message still points at the right
            // place.
            var p = paths[i++];
            if (e.ValueKind == JsonValueKind.Object) yield return (e, p);
        }
    }

    // ---- header ----------------------------------------------------------------------------------

    void ReadHeader(JsonElement root)
    {
        // A different version is reported but reading goes on, so the remaining problems show up
        // in the same run.
        if (Int(root, "format") is { } f && f != FormatVersion) Problem("format", PackageFormat.VersionMessage(f.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // Must be set before the images are read, because ReadImage builds each image's key from
        // the package name. The id is needed early as well: the URL checks compare against it.
        _def.Name = Str(root, "name") ?? "";
        _def.Id = Str(root, "id") ?? "";
        _def.Binder = Str(root, "binder");

        // Images, movie clips and components share one set of ids, because item URLs and branches
        // refer to an item by id without saying its kind. Fonts and sounds stay out of it and may
        // repeat such an id.
        var itemIds = new HashSet<string>(StringComparer.Ordinal);
        // Images must come first: the frames of a movie clip are resolved against the images
        // already read.
        foreach (var (e, path) in Items(root, "images", "", Img.PathKey)) ReadImage(e, path, itemIds);
        foreach (var (e, path) in Items(root, "movieClips", "", Clip.PathKey)) ReadMovieClip(e, path, itemIds);
        foreach (var (e, path) in Items(root, "fonts", "", PackageFormat.Font.PathKey)) ReadFont(e, path);
        foreach (var (e, path) in Items(root, "sounds", "", Snd.PathKey)) ReadSound(e, path);

        // Components are read in two steps: ids and names first, so that children may embed components defined later.
        var componentElements = new List<(JsonElement El, ComponentDef Def, string Path)>();
        foreach (var (e, path) in Items(root, "components", "", Comp.PathKey))
        {
            var c = new ComponentDef { Id = Str(e, "id") ?? "", Name = Str(e, "name") ?? "" };
            if (c.Id.Length > 0 && !itemIds.Add(c.Id)) Problem(path + ".id", $"'{c.Id}' is used by another item");
            if (c.Name.Length > 0 && !_def.ComponentsByName.TryAdd(c.Name, c)) Problem(path + ".name", $"'{c.Name}' names another component too");
            // TryAdd keeps the first component with a given id. The second one has been reported
            // above but stays in the component list, so its own content is still checked.
            if (c.Id.Length > 0) _def.ComponentsById.TryAdd(c.Id, c);
            _def.Components.Add(c);
            componentElements.Add((e, c, path));
        }
        // From here on each component id is known, so a reference to a component can be checked at
        // once. Controllers, children and transitions of later components are still missing, which
        // is what the deferred checks wait for.
        foreach (var (el, def, path) in componentElements) ReadComponent(el, def, path);
        // Each component now has its controllers and transitions, which the page and transition
        // checks look up. Running this any earlier would report names that simply had not been
        // read yet.
        foreach (var check in _deferred) check();
        CheckEmbeddingCycles();

        // Branches map items to other items, so they need the complete id set and the tables that
        // ItemKindOf consults.
        if (Object(root, "branches", out var branches))
            foreach (var b in branches.EnumerateObject()) ReadBranch(b, itemIds);
    }

    void ReadImage(JsonElement e, string path, HashSet<string> itemIds)
    {
        var img = new ImageDef { Id = Str(e, "id") ?? "" };
        img.Name = Str(e, "name") ?? img.Id;
        img.File = Str(e, "file") ?? "";
        img.Width = Num(e, "width") ?? 0;
        img.Height = Num(e, "height") ?? 0;
        if (img.Id.Length > 0 && !itemIds.Add(img.Id)) Problem(path + ".id", $"'{img.Id}' is used by another item");
        if (img.File.Length > 0)
        {
            // The name is tested before it is combined with the folder, because Path.Combine drops
            // the folder when its second part is a rooted path. The disk is only asked about names
            // that pass.
            if (!AssetPaths.IsSafeName(img.File)) Problem(path + ".file", "must be a plain relative path inside the package folder");
            else if (_folder != null && !File.Exists(Path.Combine(_folder, img.File))) Problem(path + ".file", $"'{img.File}' does not exist");
        }
        // Built from the file name and not from the id: the file icons/a.png in package Main gets
        // the key ui/Main/icons/a.png. Movie clips copy this key for their frames.
        img.Key = "ui/" + _def.Name + "/" + img.File;
        // On a repeated id the later image replaces the earlier one. That never reaches a caller,
        // since the repetition is already a problem and the definition is withheld.
        if (img.Id.Length > 0) _def.Images[img.Id] = img;
    }

    void ReadMovieClip(JsonElement e, string path, HashSet<string> itemIds)
    {
        var mc = new MovieClipDef { Id = Str(e, "id") ?? "" };
        mc.Name = Str(e, "name") ?? mc.Id;
        if (mc.Id.Length > 0 && !itemIds.Add(mc.Id)) Problem(path + ".id", $"'{mc.Id}' is used by another item");
        mc.Interval = Num(e, Clip["interval"]);
        mc.Loop = Bool(e, Clip["loop"]);
        var keys = new List<string>();
        var delays = new List<float>();
        // Size of the first frame whose image was found. It serves as the clip's size when the
        // clip gives no width or height of its own, each being decided separately.
        float w = 0, h = 0;
        foreach (var (f, fp) in Items(e, "frames", path, null))
        {
            var imageId = Str(f, "image");
            // Added before the image is looked up, so the delays have one entry for each frame
            // object, whereas a key is added only for an image that was found.
            delays.Add(Num(f, Frame["delay"]));
            if (imageId == null) continue;
            if (!_def.Images.TryGetValue(imageId, out var img)) { Problem(fp + ".image", $"no image '{imageId}' in this package"); continue; }
            keys.Add(img.Key);
            if (keys.Count == 1) { w = img.Width; h = img.Height; }
        }
        mc.FrameKeys = keys.ToArray();
        mc.FrameDelays = delays.ToArray();
        mc.Width = Num(e, "width") ?? w;
        mc.Height = Num(e, "height") ?? h;
        if (mc.Id.Length > 0) _def.MovieClips[mc.Id] = mc;
    }

    void ReadFont(JsonElement e, string path)
    {
        var f = new FontDef { Id = Str(e, "id") ?? "", Name = Str(e, "name") ?? "" };
        // Font ids form their own set, separate from the item ids. On a repetition the first font
        // stays in the table and the later one is reported.
        if (f.Id.Length > 0 && !_def.Fonts.TryAdd(f.Id, f)) Problem(path + ".id", $"'{f.Id}' names another font too");
    }

    void ReadSound(JsonElement e, string path)
    {
        var s = new SoundDef { Id = Str(e, "id") ?? "", Name = Str(e, "name") ?? "", Volume = Num(e, Snd["volume"]) };
        if (s.Id.Length > 0 && !_def.Sounds.TryAdd(s.Id, s)) Problem(path + ".id", $"'{s.Id}' names another sound too");
    }

    void ReadBranch(JsonProperty b, HashSet<string> itemIds)
    {
        var path = "branches." + b.Name;
        if (b.Value.ValueKind != JsonValueKind.Object) return;
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in b.Value.EnumerateObject())
        {
            var ip = $"{path}.{p.Name}";
            if (p.Value.ValueKind != JsonValueKind.String) continue;
            var variant = p.Value.GetString()!;
            // Both ids must be known before their kinds are compared, because ItemKindOf also
            // answers 2 for an id it has never seen. A pair that fails a check is left out of the
            // map, and the loop goes on to report the others.
            if (!itemIds.Contains(p.Name)) { Problem(ip, $"no item '{p.Name}' in this package"); continue; }
            if (!itemIds.Contains(variant)) { Problem(ip, $"no variant item '{variant}' in this package"); continue; }
            if (ItemKindOf(p.Name) != ItemKindOf(variant)) { Problem(ip, $"'{variant}' is not the same kind of item as '{p.Name}'"); continue; }
            map[p.Name] = variant;
        }
        _def.Branches[b.Name] = map;
    }

    /// <summary>
    /// 0 is a component, 1 an image and 2 whatever remains. That remainder means a movie clip only
    /// if the id is known to be in the package's id set, which ReadBranch checks first.
    /// </summary>
    int ItemKindOf(string id) => _def.ComponentsById.ContainsKey(id) ? 0 : _def.Images.ContainsKey(id) ? 1 : 2;

    // ---- components ------------------------------------------------------------------------------

    void ReadComponent(JsonElement e, ComponentDef c, string path)
    {
        c.Kind = Str(e, "kind") is { } k && ComponentKinds.TryGetValue(k, out var kind) ? (ComponentKind)kind : ComponentKind.Component;
        c.Bind = Bool(e, Comp["bind"]);
        c.Width = Num(e, Comp["width"]);
        c.Height = Num(e, Comp["height"]);
        c.Opaque = Bool(e, Comp["opaque"]);
        c.Clip = Bool(e, Comp["clip"]);
        // Min and max are read for every kind of component, but their order is enforced for
        // sliders and progress bars alone.
        bool ranged = c.Kind is ComponentKind.Slider or ComponentKind.ProgressBar;
        c.CheckMode = Str(e, "mode") == "check";
        c.Min = Num(e, Ranged["min"]);
        c.Max = Num(e, Ranged["max"]);
        // The fallback is the component's own minimum, so Min must be read first: with min 10 and
        // no value given, Value becomes 10.
        c.Value = Num(e, "value") ?? c.Min;
        if (c.Max <= c.Min && ranged) Problem(path + ".max", "must be greater than min");

        var controllers = new List<ControllerDef>();
        // Controllers are read before the children, since the loop over the children below looks
        // up the controllers named by clicks and gears.
        foreach (var (ce, cp) in Items(e, "controllers", path, Ctrl.PathKey)) ReadController(ce, cp, controllers);
        c.Controllers = controllers.ToArray();
        if (c.Kind == ComponentKind.Button && (c.Controllers.Length == 0 || c.Controllers[0].Name != "button"))
            Problem(path + ".controllers", "a button's first controller must be its state controller \"button\"");

        var children = new List<ChildDef>();
        var childPaths = new List<string>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (ke, cp) in Items(e, "children", path, Child.PathKey))
        {
            var child = ReadChild(ke, cp);
            // A child of unknown kind is skipped in both lists, so childPaths[i] remains the path
            // of c.Children[i] for the loop below. Anything that leaves out a child must leave out
            // its path as well.
            if (child == null) continue;
            if (child.Name.Length > 0 && !names.Add(child.Name)) Problem(cp + ".name", $"'{child.Name}' names another child too");
            children.Add(child);
            childPaths.Add(cp);
        }
        c.Children = children.ToArray();
        // A second pass, because a child may name a group that stands after it. The references can
        // be resolved only when the whole child array is in place.
        for (int i = 0; i < c.Children.Length; i++)
        {
            var ch = c.Children[i];
            var cp = childPaths[i];
            if (ch.Group != null)
            {
                var g = FindChild(c, ch.Group);
                if (g == null || g.Kind != ChildKind.Group) Problem(cp + ".group", $"no group child '{ch.Group}'");
                else if (g == ch) Problem(cp + ".group", "a group cannot hold itself");
            }
            if (ch.ClickController != null)
            {
                // A click that names a controller but no page is reported by the next branch: the
                // null page is not found among the pages, so IndexOf gives -1.
                if (FindController(c, ch.ClickController) is not { } ctrl) Problem(cp + ".click.controller", $"no controller '{ch.ClickController}' in this component");
                else if (System.Array.IndexOf(ctrl.Pages, ch.ClickPage) < 0) Problem(cp + ".click.page", $"controller '{ch.ClickController}' has no page '{ch.ClickPage}'");
            }
            for (int g = 0; g < ch.Gears.Length; g++)
            {
                // Gears and GearPaths are filled in step by ReadChild, so one index serves both. A
                // visible gear keeps its pages as keys of Values like the other gears do, so one
                // loop checks both forms and only the reported path differs.
                var gear = ch.Gears[g];
                var gp = ch.GearPaths[g];
                if (FindController(c, gear.Controller) is not { } ctrl)
                    Problem(gp + ".controller", $"no controller '{gear.Controller}' in this component");
                else
                    foreach (var page in gear.Values.Keys)
                        if (System.Array.IndexOf(ctrl.Pages, page) < 0)
                            Problem(gear.Kind == GearKind.Visible ? gp + ".pages" : gp + ".values." + page, $"controller '{gear.Controller}' has no page '{page}'");
            }
        }

        // Read after the children, because a track finds its target among c.Children while it is
        // being read.
        var transitions = new List<TransitionDef>();
        var transitionNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (te, tp) in Items(e, "transitions", path, Trans.PathKey))
        {
            var t = ReadTransition(te, tp, c);
            if (t.Name.Length > 0 && !transitionNames.Add(t.Name)) Problem(tp + ".name", $"'{t.Name}' names another transition too");
            transitions.Add(t);
        }
        // Assigned only when the whole list is read, so a key that starts a transition by name
        // cannot be checked during the loop, not even against its own component.
        c.Transitions = transitions.ToArray();
    }

    static ChildDef? FindChild(ComponentDef c, string name)
    {
        // The first match wins and names are compared exactly. The component's child array must
        // already be assigned, which ReadComponent does before it resolves groups and tracks.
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
        var c = new ControllerDef { Name = Str(e, "name") ?? "" };
        // The list holds the controllers read so far, so a repeated name is reported at its later
        // appearance. Empty names are not compared.
        foreach (var other in into)
            if (other.Name == c.Name && c.Name.Length > 0) Problem(path + ".name", $"'{c.Name}' names another controller too");
        var pages = new List<string>();
        if (Array(e, "pages", out var arr))
        {
            int i = 0;
            foreach (var p in arr.EnumerateArray())
            {
                var pp = $"{path}.pages[{i++}]";
                if (p.ValueKind != JsonValueKind.String) continue;
                var name = p.GetString()!;
                // A repeated page is reported but still added, so that it keeps its place when
                // Selected is compared with the page count.
                if (pages.Contains(name)) Problem(pp, $"'{name}' names another page too");
                pages.Add(name);
            }
        }
        c.Pages = pages.ToArray();
        c.Selected = Int(e, Ctrl["selected"]);
        // Selected is a zero-based index: with three pages, 2 is the last one accepted and 3 is
        // reported. A controller without pages skips this check.
        if (c.Pages.Length > 0 && c.Selected >= c.Pages.Length) Problem(path + ".selected", $"page {c.Selected} does not exist");
        into.Add(c);
    }

    ChildDef? ReadChild(JsonElement e, string path)
    {
        // Without a known kind there is no way to tell which fields apply, so null is returned and
        // ReadComponent drops the child.
        if (Str(e, "kind") is not { } kindName || !ChildKinds.TryGetValue(kindName, out var kind)) return null;
        var ch = new ChildDef { Name = Str(e, "name") ?? "", Kind = (ChildKind)kind };
        ch.X = Num(e, Child["x"]);
        ch.Y = Num(e, Child["y"]);
        // Width and height stay null when absent, unlike the position and scale around them, which
        // take the format's defaults.
        ch.Width = Num(e, "width");
        ch.Height = Num(e, "height");
        ch.ScaleX = Num(e, Child["scaleX"]);
        ch.ScaleY = Num(e, Child["scaleY"]);
        ch.Rotation = Num(e, Child["rotation"]);
        ch.PivotX = Num(e, Child["pivotX"]);
        ch.PivotY = Num(e, Child["pivotY"]);
        ch.PivotAsAnchor = Bool(e, Child["pivotAsAnchor"]);
        ch.Alpha = Num(e, Child["alpha"]);
        ch.Visible = Bool(e, Child["visible"]);
        ch.Touchable = Bool(e, Child["touchable"]);
        ch.Grayed = Bool(e, Child["grayed"]);
        ch.Data = Str(e, "data");
        // Group and click are stored as plain names here; ReadComponent checks them when all the
        // siblings are available.
        ch.Group = Str(e, "group");
        if (Object(e, "click", out var click))
        {
            ch.ClickController = Str(click, "controller");
            ch.ClickPage = Str(click, "page");
        }

        switch (ch.Kind)
        {
            case ChildKind.Image:
                ch.Src = Str(e, "src");
                // Can be checked on the spot, because images and movie clips were read before the
                // first component.
                if (ch.Src != null) CheckPictureRef(ch.Src, path + ".src", clip: false);
                ch.Color = Color(e, "color");
                break;
            case ChildKind.Text:
                ch.Text = Str(e, "text") ?? TextChild["text"].DefaultString;
                var fontId = Str(e, "font");
                if (fontId != null)
                {
                    // The child stores the font's name, not its id, so the id is used only for
                    // this lookup.
                    if (_def.Fonts.TryGetValue(fontId, out var font)) ch.FontName = font.Name;
                    else Problem(path + ".font", $"no font '{fontId}' in this package");
                }
                ch.FontSize = Num(e, TextChild["fontSize"]);
                ch.Color = Color(e, "color");
                ch.Align = (TextAlign)Choice(e, TextChild["align"], Aligns);
                ch.VerticalAlign = (TextVerticalAlign)Choice(e, TextChild["verticalAlign"], VAligns);
                ch.AutoSize = (TextAutoSize)Choice(e, TextChild["autoSize"], AutoSizes);
                break;
            case ChildKind.Graph:
                ch.Shape = (GraphShape)Choice(e, GraphChild["shape"], Shapes);
                // The default colours are taken from the format definition and must parse, as a
                // null result would throw here. The same holds for the line colour below.
                ch.Fill = Color(e, "fill") ?? Rgba.Parse(GraphChild["fill"].DefaultString)!.Value;
                ch.LineColor = Color(e, "lineColor") ?? Rgba.Parse(GraphChild["lineColor"].DefaultString)!.Value;
                ch.LineSize = Num(e, GraphChild["lineSize"]);
                if (Array(e, "points", out var pts))
                {
                    var list = new List<float>();
                    foreach (var p in pts.EnumerateArray())
                        if (p.ValueKind == JsonValueKind.Number) list.Add(p.GetSingle());
                    ch.Points = list.ToArray();
                }
                // Points are a flat list of x, y pairs, so three corners take 6 numbers. A list of
                // 4 is too short, and one of 7 leaves an x without its y.
                if (ch.Shape == GraphShape.Polygon && (ch.Points.Length < 6 || ch.Points.Length % 2 != 0))
                    Problem(path + ".points", "a polygon needs at least three points as x, y pairs");
                // The mere presence of the field is reported for other shapes, even if it holds an
                // empty array.
                if (ch.Shape != GraphShape.Polygon && e.TryGetProperty("points", out _)) Problem(path + ".points", "belongs to polygons only");
                break;
            case ChildKind.Loader:
                ch.Url = Str(e, "url");
                if (ch.Url != null) CheckItemUrl(ch.Url, path + ".url", componentsOnly: false);
                ch.Align = (TextAlign)Choice(e, LoaderChild["align"], Aligns);
                ch.VerticalAlign = (TextVerticalAlign)Choice(e, LoaderChild["verticalAlign"], VAligns);
                ch.FillMode = (LoaderFill)Choice(e, LoaderChild["fill"], Fills);
                ch.Color = Color(e, "color");
                break;
            case ChildKind.List:
                ch.Layout = (ListLayout)Choice(e, ListChild["layout"], Layouts);
                ch.Columns = Int(e, ListChild["columns"]);
                ch.ColumnGap = Num(e, ListChild["columnGap"]);
                ch.LineGap = Num(e, ListChild["lineGap"]);
                ch.DefaultItem = Str(e, "defaultItem");
                // Resolved before the items, because an item without its own src is acceptable
                // only when the list has a default item.
                if (ch.DefaultItem != null) ch.DefaultItem = CheckComponentRef(ch.DefaultItem, path + ".defaultItem");
                var items = new List<ListItemDef>();
                foreach (var (it, ip) in Items(e, "items", path, PackageFormat.ListItem.PathKey))
                {
                    var item = new ListItemDef { Src = Str(it, "src"), Name = Str(it, "name"), Text = Str(it, "text"), Icon = Str(it, "icon") };
                    if (item.Src != null) item.Src = CheckComponentRef(item.Src, ip + ".src");
                    else if (ch.DefaultItem == null) Problem(ip + ".src", "is required when the list has no defaultItem");
                    if (item.Icon != null) CheckItemUrl(item.Icon, ip + ".icon", componentsOnly: false);
                    items.Add(item);
                }
                ch.Items = items.ToArray();
                break;
            case ChildKind.MovieClip:
                ch.Src = Str(e, "src");
                if (ch.Src != null) CheckPictureRef(ch.Src, path + ".src", clip: true);
                ch.Playing = Bool(e, ClipChild["playing"]);
                ch.Frame = Int(e, ClipChild["frame"]);
                ch.Color = Color(e, "color");
                break;
            case ChildKind.Component:
                var src = Str(e, "src");
                // Works for components defined later in the package too, since ReadHeader
                // registers the ids before it reads any body.
                if (src != null) ch.Src = CheckComponentRef(src, path + ".src");
                ch.Text = Str(e, "text");
                ch.Icon = Str(e, "icon");
                if (ch.Icon != null) CheckItemUrl(ch.Icon, path + ".icon", componentsOnly: false);
                // Selected, value, min and max have no format default here: null records that the
                // embedding child did not give them.
                ch.Selected = Bool(e, "selected");
                ch.Value = Num(e, "value");
                ch.Min = Num(e, "min");
                ch.Max = Num(e, "max");
                break;
        }

        var gears = new List<GearDef>();
        var gearPaths = new List<string>();
        foreach (var (ge, gp) in Items(e, "gears", path, PackageFormat.Gear.PathKey))
        {
            var g = ReadGear(ge, gp, ch);
            if (g == null) continue;
            // A second gear of the same kind is reported but kept, so its controller and pages are
            // still checked by ReadComponent.
            foreach (var other in gears)
                if (other.Kind == g.Kind) Problem(gp + ".kind", "a child has at most one gear of each kind");
            gears.Add(g);
            gearPaths.Add(gp);
        }
        ch.Gears = gears.ToArray();
        // Kept on the child because the pages of its gears are checked later, in ReadComponent,
        // where the JSON paths would otherwise be lost.
        ch.GearPaths = gearPaths.ToArray();
        return ch;
    }

    /// <summary>A same-package item id or a ui:// URL; returns the reference as stored (an id or a URL).</summary>
    string? CheckComponentRef(string reference, string path)
    {
        // The two forms are told apart by the URL prefix alone. The reference is returned
        // unchanged in both cases, even after a problem, so later code has to accept either form.
        if (reference.StartsWith(UiPackage.UrlPrefix, StringComparison.Ordinal))
        {
            CheckItemUrl(reference, path, componentsOnly: true);
            return reference;
        }
        if (!_def.ComponentsById.ContainsKey(reference)) Problem(path, $"no component '{reference}' in this package");
        return reference;
    }

    /// <summary>An image (or movie clip) of this package by id, or of any package by URL: a picture several packages
    /// show is drawn once and kept in one package.</summary>
    void CheckPictureRef(string reference, string path, bool clip)
    {
        string what = clip ? "movie clip" : "image";
        if (reference.StartsWith(UiPackage.UrlPrefix, StringComparison.Ordinal))
        {
            if (!UiPackage.TrySplitUrl(reference, out var pkgId, out var itemId)) { Problem(path, $"'{reference}' is not an item URL \"ui://\" + package id + item id"); return; }
            if (pkgId != _def.Id) return; // another package's: the checker resolves it across packages
            // A URL into this package is reduced to its item id, so both forms end in the same
            // lookup below.
            reference = itemId;
        }
        if (!(clip ? _def.MovieClips.ContainsKey(reference) : _def.Images.ContainsKey(reference))) Problem(path, $"no {what} '{reference}' in this package");
    }

    void CheckItemUrl(string url, string path, bool componentsOnly)
    {
        if (!UiPackage.TrySplitUrl(url, out var pkgId, out var itemId)) { Problem(path, $"'{url}' is not an item URL \"ui://\" + package id + item id"); return; }
        if (pkgId != _def.Id) return; // another package's item: the checker resolves it across packages
        // A component is accepted in either mode; images and movie clips count only when
        // componentsOnly is false, since && binds tighter than ||.
        bool found = _def.ComponentsById.ContainsKey(itemId) || !componentsOnly && (_def.Images.ContainsKey(itemId) || _def.MovieClips.ContainsKey(itemId));
        if (!found) Problem(path, componentsOnly ? $"no component '{itemId}' in this package" : $"no item '{itemId}' in this package");
    }

    void CheckEmbeddingCycles()
    {
        // Marks for a depth-first walk: no entry means not visited, 1 means on the path being
        // followed, 2 means finished.
        var state = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var c in _def.Components) Visit(c, c.Name);

        void Visit(ComponentDef c, string path)
        {
            if (state.TryGetValue(c.Id, out var s))
            {
                // Meeting a component still marked 1 closes a loop. If A embeds B and B embeds A,
                // the walk goes A, B, A and reports components[A] with "embeds itself through A >
                // B > A".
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
                    // A reference into another package is not followed, so loops that run through
                    // a second package are not seen here.
                    if (!UiPackage.TrySplitUrl(id, out var p, out var item) || p != _def.Id) continue;
                    id = item;
                }
                if (_def.ComponentsById.TryGetValue(id, out var inner)) Visit(inner, path + " > " + inner.Name);
            }
            // Marking it finished lets a component be embedded in many places without being
            // reported as a loop, and keeps it from being walked again.
            state[c.Id] = 2;
        }
    }

    GearDef? ReadGear(JsonElement e, string path, ChildDef child)
    {
        if (Str(e, "kind") is not { } kindName || !GearKinds.TryGetValue(kindName, out var kind)) return null;
        var g = new GearDef { Kind = (GearKind)kind, Controller = Str(e, "controller") ?? "" };
        // A visible gear lists the pages that show the child. They become keys with Flag set, and
        // the method returns before values or a tween would be read.
        if (g.Kind == GearKind.Visible)
        {
            if (Array(e, "pages", out var pages))
                foreach (var p in pages.EnumerateArray())
                    if (p.ValueKind == JsonValueKind.String) g.Values[p.GetString()!] = new GearValue { Flag = true };
            return g;
        }
        if (Object(e, "values", out var values))
            foreach (var p in values.EnumerateObject())
                g.Values[p.Name] = ReadGearValue(g.Kind, p.Value, $"{path}.values.{p.Name}");
        if (g.Kind == GearKind.Text && child.Kind is not (ChildKind.Text or ChildKind.Component))
            Problem(path + ".kind", "a text gear needs a text or component child");
        if (g.Kind == GearKind.Icon && child.Kind is not (ChildKind.Loader or ChildKind.Component))
            Problem(path + ".kind", "an icon gear needs a loader or component child");
        if (Object(e, "tween", out var tw))
        {
            // Set when a tween object is present, even an empty one; duration, delay and ease then
            // come from the format's defaults.
            g.Tween = true;
            g.Duration = Num(tw, Tween["duration"]);
            g.Delay = Num(tw, Tween["delay"]);
            g.Ease = (Ease)Choice(tw, Tween["ease"], Eases);
        }
        return g;
    }

    GearValue ReadGearValue(GearKind kind, JsonElement v, string path)
    {
        // The Has flags record which parts the package gave, so that a given 0 or false differs
        // from an absent one. Input of the wrong shape leaves them unset.
        var r = new GearValue();
        switch (kind)
        {
            case GearKind.XY:
                if (!Numbers(v, 2)) break;
                r.A = v[0].GetSingle(); r.B = v[1].GetSingle(); r.HasA = r.HasB = true;
                break;
            case GearKind.Size:
                // Two or four numbers are accepted: [100, 50] fills A and B, while [100, 50, 20,
                // 10] fills C and D as well. Three numbers set nothing.
                if (!Numbers(v, 2) && !Numbers(v, 4)) break;
                r.A = v[0].GetSingle(); r.B = v[1].GetSingle(); r.HasA = r.HasB = true;
                if (v.GetArrayLength() == 4) { r.C = v[2].GetSingle(); r.D = v[3].GetSingle(); r.HasC = r.HasD = true; }
                break;
            case GearKind.Look:
                if (v.ValueKind != JsonValueKind.Object) break;
                if (Num(v, "alpha") is { } a) { r.A = a; r.HasA = true; }
                if (Num(v, "rotation") is { } rot) { r.B = rot; r.HasB = true; }
                if (Bool(v, "grayed") is { } gr) { r.Flag = gr; r.HasFlag = true; }
                if (Bool(v, "touchable") is { } to) { r.Flag2 = to; r.HasFlag2 = true; }
                break;
            case GearKind.Text:
            case GearKind.Icon:
                if (v.ValueKind != JsonValueKind.String) break;
                r.S = v.GetString();
                // An empty string is let through unchecked, so a gear can name no icon for a page;
                // only other text has to be an item URL.
                if (kind == GearKind.Icon && r.S!.Length > 0) CheckItemUrl(r.S, path, componentsOnly: false);
                break;
        }
        return r;
    }

    static bool Numbers(JsonElement arr, int length)
    {
        // Callers rely on this test before they index the array and call GetSingle, which would
        // throw on a wrong kind. The length must match exactly.
        if (arr.ValueKind != JsonValueKind.Array || arr.GetArrayLength() != length) return false;
        foreach (var x in arr.EnumerateArray()) if (x.ValueKind != JsonValueKind.Number) return false;
        return true;
    }

    // ---- transitions -----------------------------------------------------------------------------

    TransitionDef ReadTransition(JsonElement e, string path, ComponentDef owner)
    {
        var t = new TransitionDef { Name = Str(e, "name") ?? "" };
        t.AutoPlay = Bool(e, Trans["autoPlay"]);
        t.Repeat = Int(e, Trans["repeat"]);
        t.Delay = Num(e, Trans["delay"]);
        t.TimeScale = Num(e, Trans["timeScale"]);
        // Grows to the latest label or last key: a label at 1.5 and a track ending at 2 give a
        // duration of 2.
        float duration = 0;

        var labels = new List<LabelDef>();
        var labelNames = new List<string>();
        foreach (var (le, _) in Items(e, "labels", path, null))
        {
            var l = new LabelDef { Name = Str(le, "name") ?? "", Time = Num(le, "time") ?? 0 };
            // A label without a name is dropped before it can lengthen the transition.
            if (l.Name.Length == 0) continue;
            // Labels with the same name share a slot, numbered by first appearance: a, b, a get
            // the slots 0, 1, 0, and LabelNames holds a and b.
            l.Slot = labelNames.IndexOf(l.Name);
            if (l.Slot < 0) { l.Slot = labelNames.Count; labelNames.Add(l.Name); }
            labels.Add(l);
            duration = MathF.Max(duration, l.Time);
        }
        t.Labels = labels.ToArray();
        t.LabelNames = labelNames.ToArray();

        var tracks = new List<TrackDef>();
        foreach (var (te, tp) in Items(e, "tracks", path, null))
        {
            var track = ReadTrack(te, tp, owner);
            if (track == null) continue;
            tracks.Add(track);
            // Looking at the last key is enough, because ReadTrack reports keys that are out of
            // time order and the definition is then withheld.
            if (track.Keys.Length > 0) duration = MathF.Max(duration, track.Keys[^1].Time);
        }
        t.Tracks = tracks.ToArray();
        t.Duration = duration;

        var cues = new List<Cue>();
        for (int ti = 0; ti < t.Tracks.Length; ti++)
        {
            // Only keys of tracks that are not tweened become cues. A key cue carries the track
            // and key index with slot -1; a label cue carries -1 for both indexes and its slot.
            if (t.Tracks[ti].IsTweened) continue;
            for (int k = 0; k < t.Tracks[ti].Keys.Length; k++) cues.Add(new Cue(t.Tracks[ti].Keys[k].Time, ti, k, -1));
        }
        foreach (var l in t.Labels) cues.Add(new Cue(l.Time, -1, -1, l.Slot));
        // stable: keys before labels at one time, authored order otherwise (an insertion sort keeps the authored order)
        var sorted = cues.ToArray();
        // Cues arrive track by track with the labels last, so they have to be merged by time. A
        // key at 1, a label at 0.5 and a label at 1 end up as the label at 0.5, the key, then the
        // label at 1.
        for (int i = 1; i < sorted.Length; i++)
        {
            var cue = sorted[i];
            int j = i - 1;
            while (j >= 0 && CueAfter(sorted[j], cue)) { sorted[j + 1] = sorted[j]; j--; }
            sorted[j + 1] = cue;
        }
        t.Cues = sorted;
        return t;
    }

    /// <summary>
    /// False for two keys or two labels at the same time. The sort moves a cue only past ones that
    /// are strictly after it, and this is what keeps it stable.
    /// </summary>
    static bool CueAfter(Cue a, Cue b) => a.Time > b.Time || a.Time == b.Time && a.LabelSlot >= 0 && b.LabelSlot < 0;

    TrackDef? ReadTrack(JsonElement e, string path, ComponentDef owner)
    {
        if (Str(e, "property") is not { } propName || !Properties.TryGetValue(propName, out var prop)) return null;
        var track = new TrackDef { Target = Str(e, "target") ?? "", Property = (TrackProperty)prop };

        ChildDef? target = null;
        // An empty target stands for the component itself and leaves target null, which
        // CheckTarget and ReadKeyValue take to mean the owner.
        if (track.Target.Length > 0)
        {
            target = FindChild(owner, track.Target);
            // With no target to judge the keys by, the track is dropped after this one problem
            // instead of reporting on each of its keys.
            if (target == null) { Problem(path + ".target", $"no child '{track.Target}' in this component"); return null; }
        }
        CheckTarget(track.Property, target, path);

        var keys = new List<KeyDef>();
        float last = 0;
        foreach (var (ke, kp) in Items(e, "keys", path, null))
        {
            var k = new KeyDef { Time = Num(ke, "time") ?? 0 };
            // Equal times are allowed. Since last starts at 0, a negative first time is reported
            // as well, and so is a key without a time, read as 0, that follows a later one.
            if (k.Time < last) Problem(kp + ".time", "keys must stand in time order");
            // Moves on even after a problem, so each key is compared with its direct neighbour:
            // for 0, 2, 1, 1.5 only the 1 is reported.
            last = k.Time;
            // An ease on a track that is not tweened is ignored here. "hold" sets a flag of its
            // own because it is not a value of the Ease enum.
            if (track.IsTweened && Str(ke, "ease") is { } easeName)
            {
                if (easeName == "hold") k.Hold = true;
                else if (Eases.TryGetValue(easeName, out var ease)) k.Ease = (Ease)ease;
            }
            // The key is filled in place and may also be captured by a deferred check, which reads
            // its names later; they must not change in between.
            if (ke.TryGetProperty("value", out var value)) ReadKeyValue(track.Property, value, kp + ".value", k, target, owner);
            keys.Add(k);
        }
        track.Keys = keys.ToArray();
        return track;
    }

    void CheckTarget(TrackProperty p, ChildDef? target, string path)
    {
        // A null target is the component itself, so each rule decides separately whether that is
        // allowed: text and page accept it, icon and colour do not, and sound requires it.
        // Properties without a rule fit any target.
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
        // Null means there is nothing here to check against: the reference is absent, leads to
        // another package or names an unknown component. The deferred checks then return without a
        // message of their own.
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
                // A value of the wrong shape leaves the key's fields as KeyDef initialises them.
                if (Numbers(v, 2)) { k.A = v[0].GetSingle(); k.B = v[1].GetSingle(); }
                break;
            case TrackProperty.Rotation:
            case TrackProperty.Alpha:
                if (v.ValueKind == JsonValueKind.Number) k.A = v.GetSingle();
                break;
            case TrackProperty.Color:
                if (v.ValueKind == JsonValueKind.String && Rgba.Parse(v.GetString()) is { } c) k.Color = c;
                break;
            case TrackProperty.Visible:
            case TrackProperty.Touchable:
                // Anything other than a literal true reads as false, including a value of the
                // wrong type.
                k.Flag = v.ValueKind == JsonValueKind.True;
                break;
            case TrackProperty.Text:
            case TrackProperty.Icon:
                if (v.ValueKind != JsonValueKind.String) break;
                k.S = v.GetString();
                if (p == TrackProperty.Icon && k.S!.Length > 0) CheckItemUrl(k.S, path, componentsOnly: false);
                break;
            case TrackProperty.Page:
                if (v.ValueKind != JsonValueKind.Object) break;
                k.S = Str(v, "controller");
                k.S2 = Str(v, "page");
                // Deferred because the target may embed a component that stands later in the
                // package, whose controllers are not read yet. The check captures names and
                // definitions but no JSON element.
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
                if (v.ValueKind != JsonValueKind.String) break;
                var id = v.GetString()!;
                // The sound's name and volume are copied into the key, with the volume in A, so
                // the id itself is not kept. Sounds are read before components, so the lookup can
                // happen at once.
                if (_def.Sounds.TryGetValue(id, out var sound)) { k.S = sound.Name; k.A = sound.Volume; }
                else Problem(path, $"no sound '{id}' in this package");
                break;
            case TrackProperty.MovieClip:
                if (v.ValueKind != JsonValueKind.Object) break;
                k.Flag = Bool(v, PackageFormat.ClipValue["playing"]);
                // HasNumber separates a key that jumps to frame 0 from one that names no frame.
                if (Int(v, "frame") is { } f) { k.Number = f; k.HasNumber = true; }
                break;
            case TrackProperty.Transition:
                if (v.ValueKind != JsonValueKind.Object) break;
                k.S = Str(v, "name");
                k.Number = Int(v, PackageFormat.TransitionValue["repeat"]);
                // Deferred even when the target is in the same component, because ReadComponent
                // assigns Transitions only after all of them have been read.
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

    /// <summary>System.Text.Json's view of a value as the format's walker reads it.</summary>
    internal sealed class JsonNode(JsonElement e) : IFormatNode
    {
        /// <summary>
        /// Null and Undefined both end up as Null, so the walker has no separate case for an
        /// undefined element. The node is usable only while its JsonDocument has not been disposed.
        /// </summary>
        public FormatJsonKind JsonKind => e.ValueKind switch
        {
            JsonValueKind.Object => FormatJsonKind.Object,
            JsonValueKind.Array => FormatJsonKind.Array,
            JsonValueKind.String => FormatJsonKind.String,
            JsonValueKind.Number => FormatJsonKind.Number,
            JsonValueKind.True => FormatJsonKind.True,
            JsonValueKind.False => FormatJsonKind.False,
            _ => FormatJsonKind.Null,
        };

        public string? StringValue => e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        /// <summary>
        /// NaN marks a value that is not a number. Comparisons with NaN are false, so a check
        /// should look at the kind before it tests a range.
        /// </summary>
        public double NumberValue => e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var d) ? d : double.NaN;
        public bool IsInteger => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out _);
        public int Count => e.ValueKind == JsonValueKind.Array ? e.GetArrayLength() : 0;
        /// <summary>
        /// Each call creates a new wrapper, so two nodes for the same element are not the same
        /// reference.
        /// </summary>
        public IFormatNode Item(int index) => new JsonNode(e[index]);

        public IEnumerable<KeyValuePair<string, IFormatNode>> Properties
        {
            get
            {
                if (e.ValueKind != JsonValueKind.Object) yield break;
                // A field written twice in the JSON is yielded twice here, while Property finds
                // only the last one.
                foreach (var p in e.EnumerateObject()) yield return new(p.Name, new JsonNode(p.Value));
            }
        }

        public IFormatNode? Property(string name) => e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) ? new JsonNode(v) : null;
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Tovalo.UI;

/// <summary>
/// What the game's code asks of the packages while it runs: the labels it hooks, the pages it selects and the children
/// it wires as drop or tap targets. Tests turn recording on, play the game, and at the end check every request
/// against the packages the run loaded: a package that lacks what code asks for fails with the package, the
/// component, the member and the request. With <see cref="Strict"/> (tests), hooking a label a transition lacks
/// throws instead of warning; selecting a page a controller lacks always throws.
/// </summary>
public static class UiUsage
{
    sealed record Request(string PackageKey, string Component, RequestKind Kind, string Member, string? Value, int Index, string Text);

    enum RequestKind : byte { Hook, Page, DropTarget, TapTarget }

    // one entry per request and per package file: tests register the same packages again and again
    static readonly Dictionary<(string, string, RequestKind, string, string?, int), Request> Requests = new();
    /// <summary>The latest load of each package file.</summary>
    static readonly Dictionary<string, PackageDef> Seen = new(StringComparer.Ordinal);
    static int _suspended;

    /// <summary>Requests are recorded (off in the game; the game's test projects turn it on).</summary>
    public static bool Recording { get; set; }

    /// <summary>Hooking a missing label throws instead of warning.</summary>
    public static bool Strict { get; set; }

    public static int Count => Requests.Count;

    public static void Clear()
    {
        Requests.Clear();
        Seen.Clear();
    }

    /// <summary>Records nothing until disposed: for a test that asks for something missing on purpose.</summary>
    public static IDisposable Suspend()
    {
        _suspended++;
        return new Resume();
    }

    sealed class Resume : IDisposable
    {
        bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            _suspended--;
        }
    }

    static bool On => Recording && _suspended == 0;

    // ---- what the toolkit records ------------------------------------------------------------------

    internal static void PackageLoaded(PackageDef def)
    {
        if (Recording) Seen[KeyOf(def)] = def;
    }

    static string KeyOf(PackageDef def) => def.FilePath ?? def.DisplayPath + "|" + def.Id;

    internal static void Hook(UiTransition t, string label)
    {
        if (On && t.Owner.PackageItem is { Kind: UiItemKind.Component } item)
            Add(item.Package.Def, item.Name, RequestKind.Hook, t.Name, label, -1, $"SetHook(\"{label}\")");
    }

    internal static void Page(UiController c, string? page, int index)
    {
        if (On && c.Parent.PackageItem is { Kind: UiItemKind.Component } item)
            Add(item.Package.Def, item.Name, RequestKind.Page, c.Name, page, index,
                page != null ? $"SelectedPage = \"{page}\"" : $"SelectedIndex = {index.ToString(CultureInfo.InvariantCulture)}");
    }

    /// <summary>Records a component wired as a drop target (the component additions call it).</summary>
    public static void DropTarget(UiComponent target) => Target(target, RequestKind.DropTarget, "stateBangdingSelected()");

    /// <summary>Records a component wired as a tap target (the component additions call it).</summary>
    public static void TapTarget(UiComponent target) => Target(target, RequestKind.TapTarget, "stateBangdingClicked()");

    static void Target(UiComponent target, RequestKind kind, string text)
    {
        if (!On) return;
        // a child of a package component is checked in its owner's entry, which says what it embeds
        if (target.Parent is { PackageItem: { Kind: UiItemKind.Component } owner, Definition: { } def }
            && System.Array.Exists(def.Children, ch => ch.Name == target.Name))
            Add(owner.Package.Def, owner.Name, kind, target.Name, null, -1, $"'{target.Name}'.{text}");
        else if (target.PackageItem is { Kind: UiItemKind.Component } item)
            Add(item.Package.Def, item.Name, kind, "", null, -1, $"'{item.Name}'.{text}");
    }

    static void Add(PackageDef def, string component, RequestKind kind, string member, string? value, int index, string text)
    {
        var package = KeyOf(def);
        var key = (package, component, kind, member, value, index);
        if (Requests.ContainsKey(key)) return;
        Seen.TryAdd(package, def);
        Requests[key] = new Request(package, component, kind, member, value, index, text + Caller());
    }

    /// <summary>" from Type.Method, File.cs:line": the first frame outside the toolkit.</summary>
    static string Caller()
    {
        var toolkit = typeof(UiUsage).Assembly.GetName().Name;
        foreach (var frame in new StackTrace(2, fNeedFileInfo: true).GetFrames())
        {
            var method = DiagnosticMethodInfo.Create(frame);
            var asm = method?.DeclaringAssemblyName is { } full ? new AssemblyName(full).Name ?? "" : "";
            if (method?.DeclaringTypeName is not { Length: > 0 } typeName || asm == toolkit) continue;
            if (asm.StartsWith("System", StringComparison.Ordinal) || asm.StartsWith("xunit", StringComparison.Ordinal)) continue;
            var sb = new StringBuilder(" from ").Append(TypeName(typeName)).Append('.').Append(MethodName(method.Name));
            if (frame.GetFileName() is { } file)
                sb.Append(", ").Append(Path.GetFileName(file)).Append(':').Append(frame.GetFileLineNumber().ToString(CultureInfo.InvariantCulture));
            return sb.ToString();
        }
        return "";
    }

    /// <summary>The short name of the type a frame's method is written in: a closure's or a lambda's compiler-made
    /// type ("Ns.Outer+&lt;&gt;c__DisplayClass0_0") counts as the type around it.</summary>
    static string TypeName(string fullName)
    {
        int args = fullName.IndexOf('[');
        var nested = (args > 0 ? fullName[..args] : fullName).Split('+');
        int i = nested.Length - 1;
        while (i > 0 && nested[i].StartsWith('<')) i--;
        var name = nested[i];
        return i == 0 ? name[(name.LastIndexOf('.') + 1)..] : name;
    }

    static string MethodName(string name)
    {
        // a lambda's or local function's compiler name holds its outer method: <Outer>b__0_1
        if (name.StartsWith('<') && name.IndexOf('>') is > 1 and var end) return name[1..end];
        return name;
    }

    // ---- the check -------------------------------------------------------------------------------------

    /// <summary>Every recorded request that the packages the run loaded do not meet; empty when all are met.</summary>
    public static IReadOnlyList<PackageProblem> Check()
    {
        var problems = new List<PackageProblem>();
        // packages of one folder are checked together: the real ones, and any fixture folder a test read
        foreach (var group in Requests.Values.GroupBy(r => Folder(Seen[r.PackageKey])))
        {
            var e = new PackageExpectations();
            foreach (var r in group)
            {
                var name = Seen[r.PackageKey].Name;
                switch (r.Kind)
                {
                    case RequestKind.Hook: e.Labels.Add(new ExpectedLabels(name, r.Component, r.Member, [r.Value!], r.Text)); break;
                    case RequestKind.Page: e.Pages.Add(new ExpectedPage(name, r.Component, r.Member, r.Value, r.Index, r.Text)); break;
                    case RequestKind.DropTarget: e.DropTargets.Add(new ExpectedDropTarget(name, r.Component, r.Member, r.Text)); break;
                    case RequestKind.TapTarget: e.TapTargets.Add(new ExpectedTapTarget(name, r.Component, r.Member, r.Text)); break;
                }
            }
            problems.AddRange(PackageChecker.CheckExpectations(e, Seen.Values.Where(d => Folder(d) == group.Key)));
        }
        return problems.Distinct().ToList();
    }

    /// <summary>The check's problems as one message, or null when there are none.</summary>
    public static string? CheckReport()
    {
        var problems = Check();
        if (problems.Count == 0) return null;
        var sb = new StringBuilder();
        sb.Append(problems.Count.ToString(CultureInfo.InvariantCulture))
          .Append(problems.Count == 1 ? " request" : " requests")
          .Append(" of the game's code that the packages do not meet:");
        foreach (var p in problems) sb.Append('\n').Append(p);
        return sb.ToString();
    }

    static string Folder(PackageDef d) =>
        d.FilePath is { } f ? Path.GetDirectoryName(Path.GetDirectoryName(f)) ?? "" : "";

    /// <summary>Throws with the check's report when a request is not met: a test project's last test.</summary>
    public static void AssertMet()
    {
        if (CheckReport() is { } report) throw new InvalidOperationException(report);
    }
}

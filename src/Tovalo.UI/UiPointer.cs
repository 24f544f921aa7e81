using System.Globalization;
using System.Numerics;
using System.Text;
using Tovalo.Engine.Hosting;

namespace Tovalo.UI;

/// <summary>
/// Taps and drags on the headless host by what a player touches: the touch goes to the centre of the object's visible
/// part, and fails loudly when a player could not touch it there (hidden, disposed, off the root or the screen,
/// not touchable, or covered by another object, which the message names).
/// </summary>
public static class UiPointer
{
    /// <summary>Presses and releases at the object's visible centre.</summary>
    public static void Tap(this ScriptedPointer pointer, UiObject target)
    {
        var p = TouchPoint(target, "tap");
        pointer.Tap(p.X, p.Y);
    }

    /// <summary>Presses on one object, moves in steps to the other's visible centre and releases there.</summary>
    public static void Drag(this ScriptedPointer pointer, UiObject from, UiObject onto, int steps = 8)
    {
        var a = TouchPoint(from, "drag");
        var b = TouchPoint(onto, "drop onto", ignore: from);
        pointer.Drag(a, b, steps);
    }

    /// <summary>Presses on the object, moves in steps to a point of the root and releases there.</summary>
    public static void Drag(this ScriptedPointer pointer, UiObject from, Vector2 to, int steps = 8) =>
        pointer.Drag(TouchPoint(from, "drag"), to, steps);

    /// <summary>Where on the root a touch reaches the object: the centre of its visible part.</summary>
    public static Vector2 TouchPoint(UiObject target) => TouchPoint(target, "touch");

    /// <summary>Where a touch reaches the object, as <see cref="TouchPoint(UiObject)"/>; false when a player could not
    /// touch it (a random player asks this of everything on the screen).</summary>
    public static bool TryTouchPoint(UiObject target, out Vector2 point) => Reach(target, null, out point, explain: false) == null;

    static Vector2 TouchPoint(UiObject target, string verb, UiObject? ignore = null)
    {
        var why = Reach(target, ignore, out var point, explain: true);
        return why == null ? point : throw new InvalidOperationException($"cannot {verb} {Describe(target)}: {why}");
    }

    const string Unreachable = "";

    /// <summary>Why a touch cannot reach the object (told only when asked to explain), or null with the point where it does.</summary>
    static string? Reach(UiObject target, UiObject? ignore, out Vector2 point, bool explain)
    {
        point = default;
        if (target.IsDisposed) return "it is disposed";
        if (!target.OnStage) return "it is not on the root";
        for (var o = target; o != null; o = o.TransformParent)
        {
            if (!o.IsShown) return !explain ? Unreachable : o == target ? "it is hidden" : $"it is hidden: {Describe(o)} is not visible";
            if (!o.Touchable) return !explain ? Unreachable : o == target ? "it does not take touches" : $"it does not take touches: {Describe(o)} is not touchable";
        }
        if (target.Width <= 0 || target.Height <= 0) return "it has no size";

        var root = UiRoot.Instance;
        var box = Bounds(target, new Vector2(target.Width, target.Height));
        var visible = Intersect(box, (0, 0, root.Width, root.Height));
        if (visible == null) return explain ? $"it is off the screen, at {Show(box)}" : Unreachable;
        for (var o = target.TransformParent; o != null; o = o.TransformParent)
        {
            if (o is not UiComponent { Clip: true } c || c.Width <= 0 || c.Height <= 0) continue;
            visible = Intersect(visible.Value, Bounds(c, new Vector2(c.Width, c.Height)));
            if (visible == null) return explain ? $"it lies outside {Describe(c)}, which clips its children" : Unreachable;
        }
        var v = visible.Value;
        var at = new Vector2((v.X0 + v.X1) / 2, (v.Y0 + v.Y1) / 2);

        var hit = root.HitTestAt(at);
        if (hit != null && (hit == target || target.IsAncestorOf(hit) || ignore != null && (hit == ignore || ignore.IsAncestorOf(hit))))
        {
            point = at;
            return null;
        }
        if (!explain) return Unreachable;
        string where = $"at its visible centre ({Show(at.X)}, {Show(at.Y)})";
        if (hit == null) return $"{where} nothing takes the touch: it has nothing touchable there";
        if (IsAbove(hit, target)) return $"{where} it is covered by {Describe(hit)}";
        return $"{where} the touch goes through it to {Describe(hit)} behind: it has nothing touchable there";
    }

    /// <summary>"UiButton 'btnStart' (UIMain/m_left/btnStart)": the object and its path from the root.</summary>
    public static string Describe(UiObject o)
    {
        var names = new List<string>();
        for (var p = o; p != null && p is not UiRoot; p = p.TransformParent) names.Add(NameOf(p));
        names.Reverse();
        var kind = o.PackageItem is { Kind: UiItemKind.Component } item ? $"{o.GetType().Name} of {item.Package.Name}/{item.Name}" : o.GetType().Name;
        return $"{kind} '{NameOf(o)}' ({string.Join("/", names)})";
    }

    // a view made from a package by code has no name of its own: its component's name stands for it
    static string NameOf(UiObject o) => o.Name.Length > 0 ? o.Name : o.PackageItem?.Name ?? "?";

    /// <summary>True when a is drawn above b: later in the tree's drawing order.</summary>
    static bool IsAbove(UiObject a, UiObject b)
    {
        var chainA = Chain(a);
        var chainB = Chain(b);
        int i = 0;
        while (i < chainA.Count && i < chainB.Count && chainA[i] == chainB[i]) i++;
        if (i == 0 || i >= chainA.Count || i >= chainB.Count) return i >= chainB.Count; // one holds the other: the inner draws above
        if (chainA[i - 1] is not UiComponent parent) return true;
        return parent.GetChildIndex(chainA[i]) > parent.GetChildIndex(chainB[i]);
    }

    static List<UiObject> Chain(UiObject o)
    {
        var chain = new List<UiObject>();
        for (var p = o; p != null; p = p.TransformParent) chain.Add(p);
        chain.Reverse();
        return chain;
    }

    static (float X0, float Y0, float X1, float Y1) Bounds(UiObject o, Vector2 size)
    {
        var m = o.RootMatrix();
        Span<Vector2> corners = [Vector2.Transform(Vector2.Zero, m), Vector2.Transform(new Vector2(size.X, 0), m),
            Vector2.Transform(size, m), Vector2.Transform(new Vector2(0, size.Y), m)];
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            x0 = MathF.Min(x0, c.X); y0 = MathF.Min(y0, c.Y);
            x1 = MathF.Max(x1, c.X); y1 = MathF.Max(y1, c.Y);
        }
        return (x0, y0, x1, y1);
    }

    static (float X0, float Y0, float X1, float Y1)? Intersect((float X0, float Y0, float X1, float Y1) a, (float X0, float Y0, float X1, float Y1) b)
    {
        float x0 = MathF.Max(a.X0, b.X0), y0 = MathF.Max(a.Y0, b.Y0), x1 = MathF.Min(a.X1, b.X1), y1 = MathF.Min(a.Y1, b.Y1);
        return x1 > x0 && y1 > y0 ? (x0, y0, x1, y1) : null;
    }

    static string Show((float X0, float Y0, float X1, float Y1) b) =>
        new StringBuilder().Append('(').Append(Show(b.X0)).Append(", ").Append(Show(b.Y0)).Append(")–(")
            .Append(Show(b.X1)).Append(", ").Append(Show(b.Y1)).Append(')').ToString();

    static string Show(float f) => MathF.Round(f, 1).ToString(CultureInfo.InvariantCulture);
}

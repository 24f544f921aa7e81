using System.Numerics;
using Tovalo.Engine.Graphics;

namespace Tovalo.Testing;

/// <summary>
/// Compares a frame's draw list with the same frame drawn leaving nothing out (<see cref="DrawList.LeavesOutHidden"/>
/// off): the list keeps the order of the unbounded one, leaves out only commands that lie wholly outside what can show
/// (the screen and the clips around them), and every command it keeps can show. Bounds are worked out from the
/// commands as the renderer draws them, apart from how the toolkit decides.
/// </summary>
public static class DrawListCheck
{
    /// <summary>Copies a draw list's commands and points.</summary>
    public static (DrawCommand[] Commands, Vector2[] Points) Take(DrawList list) => (list.Commands.ToArray(), list.Points.ToArray());

    /// <summary>The commands that the bounded list left out of the unbounded one; fails when the bounded list is not
    /// the unbounded one less some commands, or when it leaves out or keeps what it should not.</summary>
    public static List<DrawCommand> Dropped((DrawCommand[] Commands, Vector2[] Points) bounded, (DrawCommand[] Commands, Vector2[] Points) unbounded,
        DrawArea screen, ITextMeasurer measurer)
    {
        var dropped = new List<DrawCommand>();
        var clips = new Stack<DrawArea>();
        var visible = screen;
        int k = 0;
        foreach (var c in unbounded.Commands)
        {
            var area = visible;
            if (c.Kind == DrawKind.PushClip)
            {
                clips.Push(visible);
                visible = visible.Intersect(new DrawArea(c.X, c.Y, c.X + c.W, c.Y + c.H));
            }
            else if (c.Kind == DrawKind.PopClip && clips.Count > 0) visible = clips.Pop();
            if (k < bounded.Commands.Length && Same(bounded.Commands[k], bounded.Points, c, unbounded.Points))
            {
                k++;
                continue;
            }
            dropped.Add(c);
            if (c.Kind == DrawKind.PopClip) continue;
            // a clip left out goes with everything inside it, which then can show nowhere
            var b = Bounds(c, unbounded.Points, measurer);
            if (area.Overlaps(b.X0, b.Y0, b.X1, b.Y1))
                throw new Xunit.Sdk.XunitException($"a command that shows was left out: {Describe(c)}, bounds {b}, visible {area}");
        }
        if (k != bounded.Commands.Length)
            throw new Xunit.Sdk.XunitException($"the list is not the unbounded one less some commands: {Describe(bounded.Commands[k])} at {k} is not in it in order");
        AllCanShow(bounded, screen, measurer);
        return dropped;
    }

    /// <summary>Fails when a command of the list lies wholly outside what can show where it stands.</summary>
    public static void AllCanShow((DrawCommand[] Commands, Vector2[] Points) list, DrawArea screen, ITextMeasurer measurer)
    {
        var clips = new Stack<DrawArea>();
        var visible = screen;
        foreach (var c in list.Commands)
        {
            switch (c.Kind)
            {
                case DrawKind.PushClip:
                    if (!visible.Overlaps(c.X, c.Y, c.X + c.W, c.Y + c.H))
                        throw new Xunit.Sdk.XunitException($"a clip that cannot show was pushed: {Describe(c)}, visible {visible}");
                    clips.Push(visible);
                    visible = visible.Intersect(new DrawArea(c.X, c.Y, c.X + c.W, c.Y + c.H));
                    continue;
                case DrawKind.PopClip:
                    if (clips.Count > 0) visible = clips.Pop();
                    continue;
            }
            // glyphs may reach a little past their advances
            float margin = c.Kind == DrawKind.Text ? c.FontSize * 0.5f : 0;
            var b = Bounds(c, list.Points, measurer);
            if (!visible.Overlaps(b.X0 - margin, b.Y0 - margin, b.X1 + margin, b.Y1 + margin))
                throw new Xunit.Sdk.XunitException($"a command that cannot show was drawn: {Describe(c)}, bounds {b}, visible {visible}");
        }
    }

    /// <summary>Where the command's pixels can fall.</summary>
    public static DrawArea Bounds(in DrawCommand c, ReadOnlySpan<Vector2> points, ITextMeasurer measurer)
    {
        switch (c.Kind)
        {
            case DrawKind.Image:
            case DrawKind.Texture:
            case DrawKind.Rect:
                return Turned(c.X, c.Y, MathF.Abs(c.W), MathF.Abs(c.H), c.Rotation, c.X + c.PivotX, c.Y + c.PivotY);
            case DrawKind.Text:
            {
                var size = measurer.Measure(c.Text ?? "", c.Key as string, c.FontSize);
                return Turned(c.X, c.Y, size.X, size.Y, c.Rotation, c.X, c.Y);
            }
            case DrawKind.Line:
            {
                float t = c.Thickness / 2;
                return new DrawArea(MathF.Min(c.X, c.X + c.W) - t, MathF.Min(c.Y, c.Y + c.H) - t, MathF.Max(c.X, c.X + c.W) + t, MathF.Max(c.Y, c.Y + c.H) + t);
            }
            case DrawKind.Polygon:
            {
                var pts = points.Slice(c.PointStart, c.PointCount);
                var lo = pts[0];
                var hi = pts[0];
                foreach (var p in pts)
                {
                    lo = Vector2.Min(lo, p);
                    hi = Vector2.Max(hi, p);
                }
                return new DrawArea(lo.X, lo.Y, hi.X, hi.Y);
            }
            default:
                return new DrawArea(c.X, c.Y, c.X + c.W, c.Y + c.H);
        }
    }

    static DrawArea Turned(float x, float y, float w, float h, float degrees, float px, float py)
    {
        float r = degrees * MathF.PI / 180, cos = MathF.Cos(r), sin = MathF.Sin(r);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var (cx, cy) in new[] { (x, y), (x + w, y), (x, y + h), (x + w, y + h) })
        {
            float dx = cx - px, dy = cy - py;
            float tx = px + dx * cos - dy * sin, ty = py + dx * sin + dy * cos;
            x0 = MathF.Min(x0, tx); y0 = MathF.Min(y0, ty); x1 = MathF.Max(x1, tx); y1 = MathF.Max(y1, ty);
        }
        return new DrawArea(x0, y0, x1, y1);
    }

    static bool Same(in DrawCommand a, Vector2[] ap, in DrawCommand b, Vector2[] bp) =>
        a.Kind == b.Kind && a.X == b.X && a.Y == b.Y && a.W == b.W && a.H == b.H && a.Rotation == b.Rotation
        && a.PivotX == b.PivotX && a.PivotY == b.PivotY && a.Thickness == b.Thickness && a.FontSize == b.FontSize
        && a.Color == b.Color && Equals(a.Key, b.Key) && a.Text == b.Text && a.Grayed == b.Grayed && a.PointCount == b.PointCount
        && ap.AsSpan(a.PointStart, a.PointCount).SequenceEqual(bp.AsSpan(b.PointStart, b.PointCount));

    public static string Describe(in DrawCommand c) =>
        $"{c.Kind} {c.Key ?? c.Text} at {c.X:0.#}, {c.Y:0.#} size {c.W:0.#} × {c.H:0.#} turned {c.Rotation:0.#}";
}

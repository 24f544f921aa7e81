/*
 * Copies the commands, points and background of the last list given to Remember, so that Matches
 * can tell the host's frame loop when drawing may be skipped. The host calls Remember only after
 * drawing, so the copy follows the window, not the latest frame.
 */
using System.Numerics;
using Tovalo.Engine.Graphics;

namespace Tovalo.Desktop;

/// <summary>The draw list last put on screen, to tell whether a frame would draw anything different.</summary>
internal sealed class DrawListMemory
{
    DrawCommand[] _cmds = new DrawCommand[256];
    Vector2[] _points = new Vector2[64];
    /// <summary>
    /// No list has -1 commands, so Matches fails until the first Remember.
    /// </summary>
    int _count = -1, _pointCount;
    Rgba _background;

    public bool Matches(DrawList list)
    {
        if (list.Count != _count || list.PointCount != _pointCount || list.Background != _background) return false;
        var cmds = list.Commands;
        for (int i = 0; i < cmds.Length; i++)
            if (!Same(cmds[i], _cmds[i])) return false;
        // Commands hold only a start and count into the points, so moved vertices show up only
        // here.
        return list.Points.SequenceEqual(_points.AsSpan(0, _pointCount));
    }

    public void Remember(DrawList list)
    {
        // With 256 slots, 300 commands give 512 and 600 give 600.
        if (_cmds.Length < list.Count) _cmds = new DrawCommand[Math.Max(list.Count, _cmds.Length * 2)];
        if (_points.Length < list.PointCount) _points = new Vector2[Math.Max(list.PointCount, _points.Length * 2)];
        list.Commands.CopyTo(_cmds);
        list.Points.CopyTo(_points);
        // the old tail would keep pictures and texts alive
        Array.Clear(_cmds, list.Count, _cmds.Length - list.Count);
        _count = list.Count;
        _pointCount = list.PointCount;
        _background = list.Background;
    }

    public void Forget() => _count = -1;

    /// <summary>
    /// A new DrawCommand field that affects the picture must be compared here, or its change waits
    /// for the idle redraw.
    /// </summary>
    static bool Same(in DrawCommand a, in DrawCommand b) =>
        a.Kind == b.Kind && a.X == b.X && a.Y == b.Y && a.W == b.W && a.H == b.H && a.Rotation == b.Rotation
        && a.PivotX == b.PivotX && a.PivotY == b.PivotY && a.Thickness == b.Thickness && a.FontSize == b.FontSize
        && a.Color == b.Color && Equals(a.Key, b.Key) && string.Equals(a.Text, b.Text, StringComparison.Ordinal)
        && a.PointStart == b.PointStart && a.PointCount == b.PointCount && a.Grayed == b.Grayed;
}

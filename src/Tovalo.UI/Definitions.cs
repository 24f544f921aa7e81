using Tovalo.Engine;
using Tovalo.Engine.Graphics;

namespace Tovalo.UI;

// The package file as read and checked by the loader. Built objects keep references into it, so it never changes after load.

internal enum ComponentKind : byte { Component, Button, Slider, ProgressBar }

internal enum ChildKind : byte { Image, Text, Graph, Group, Loader, List, MovieClip, Component }

internal enum GearKind : byte { Visible, XY, Size, Look, Text, Icon }

internal enum TrackProperty : byte
{
    XY, Size, Scale, Rotation, Alpha, Color,
    Visible, Touchable, Text, Icon, Page, Sound, MovieClip, Transition,
}

/// <summary>What a graph draws.</summary>
public enum GraphShape : byte { Rect, Ellipse, Polygon }

internal sealed class PackageDef
{
    public string Name = "", Id = "", DisplayPath = "";
    /// <summary>The file it was read from, when it was read from one.</summary>
    public string? FilePath;
    /// <summary>The binder a package that binds nothing names for itself ("Namespace.Class").</summary>
    public string? Binder;
    public readonly List<ComponentDef> Components = new();
    public readonly Dictionary<string, ComponentDef> ComponentsById = new(StringComparer.Ordinal);
    public readonly Dictionary<string, ComponentDef> ComponentsByName = new(StringComparer.Ordinal);
    public readonly Dictionary<string, ImageDef> Images = new(StringComparer.Ordinal);
    public readonly Dictionary<string, MovieClipDef> MovieClips = new(StringComparer.Ordinal);
    public readonly Dictionary<string, FontDef> Fonts = new(StringComparer.Ordinal);
    public readonly Dictionary<string, SoundDef> Sounds = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Dictionary<string, string>> Branches = new(StringComparer.Ordinal);
}

internal sealed class ImageDef
{
    public string Id = "", Name = "", File = "", Key = "";
    public float Width, Height;
}

internal sealed class MovieClipDef
{
    public string Id = "", Name = "";
    public float Width, Height, Interval = 0.1f;
    public bool Loop = true;
    public string[] FrameKeys = [];
    public float[] FrameDelays = [];
}

internal sealed class FontDef
{
    public string Id = "", Name = "";
}

internal sealed class SoundDef
{
    public string Id = "", Name = "";
    public float Volume = 1;
}

internal sealed class ComponentDef
{
    public string Id = "", Name = "";
    public ComponentKind Kind;
    public bool Bind, Opaque, Clip, CheckMode;
    public float Width, Height, Min, Max = 100, Value;
    public ControllerDef[] Controllers = [];
    public ChildDef[] Children = [];
    public TransitionDef[] Transitions = [];
}

internal sealed class ControllerDef
{
    public string Name = "";
    public string[] Pages = [];
    public int Selected;
}

internal sealed class ChildDef
{
    public string Name = "";
    public ChildKind Kind;
    public float X, Y, ScaleX = 1, ScaleY = 1, Rotation, PivotX, PivotY, Alpha = 1;
    public float? Width, Height;
    public bool PivotAsAnchor, Visible = true, Touchable = true, Grayed;
    public string? Data, Group;
    /// <summary>A click on the child selects this page of this controller of its component.</summary>
    public string? ClickController, ClickPage;
    public GearDef[] Gears = [];
    /// <summary>Where each gear stands in the file, for messages.</summary>
    public string[] GearPaths = [];

    // Kind-specific. Src is an image or movie clip (an id, or a URL of another package's) or a component reference, by kind.
    public string? Src, Text, Icon, Url, DefaultItem;
    public string? FontName;
    public float FontSize = 20;
    public Rgba? Color;
    public TextAlign Align;
    public TextVerticalAlign VerticalAlign;
    public TextAutoSize AutoSize = TextAutoSize.Both;
    public GraphShape Shape;
    public Rgba Fill = Rgba.White, LineColor = Rgba.Black;
    public float LineSize;
    public float[] Points = [];
    public LoaderFill FillMode;
    public ListLayout Layout;
    public int Columns = 1;
    public float ColumnGap, LineGap;
    public ListItemDef[] Items = [];
    public bool Playing = true;
    public int Frame;
    public bool? Selected;
    public float? Value, Min, Max;
}

internal sealed class ListItemDef
{
    public string? Src, Name, Text, Icon;
}

internal sealed class GearDef
{
    public GearKind Kind;
    public string Controller = "";
    /// <summary>Page name to value; for a visible gear the pages where the child shows.</summary>
    public readonly Dictionary<string, GearValue> Values = new(StringComparer.Ordinal);
    public bool Tween;
    public float Duration = 0.3f, Delay;
    public Ease Ease = Ease.OutQuad;
}

internal struct GearValue
{
    public float A, B, C, D;
    public bool Flag, Flag2;
    public string? S;
    public bool HasA, HasB, HasC, HasD, HasFlag, HasFlag2;
}

internal sealed class TransitionDef
{
    public string Name = "";
    public bool AutoPlay;
    public int Repeat;
    public float Delay, TimeScale = 1, Duration;
    public LabelDef[] Labels = [];
    public string[] LabelNames = [];
    public TrackDef[] Tracks = [];
    /// <summary>Every instant key and every label, in time order (keys before labels at equal times).</summary>
    public Cue[] Cues = [];
}

internal sealed class LabelDef
{
    public string Name = "";
    public float Time;
    public int Slot;
}

internal readonly record struct Cue(float Time, int Track, int Key, int LabelSlot);

internal sealed class TrackDef
{
    public string Target = "";
    public TrackProperty Property;
    public KeyDef[] Keys = [];

    public bool IsTweened => Property <= TrackProperty.Color;
}

internal sealed class KeyDef
{
    public float Time;
    public Ease Ease = Ease.Linear;
    public bool Hold;
    public float A, B;
    public bool Flag;
    public Rgba Color;
    public string? S, S2;
    public int Number = -1;
    public bool HasNumber;
}

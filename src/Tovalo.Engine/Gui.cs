using System.Numerics;
using Tovalo.Engine.Graphics;

namespace Tovalo.Engine.Gui;

// The engine's own small UI: canvases of texts, panels and buttons placed in design coordinates (640 × 1136),
// drawn above the UI toolkit through the frame's draw list. A canvas takes the touches that land on its buttons
// before the toolkit sees them. Scenes set everything by field; code may build the same from components:
//
//   var go = new GameObject("Overlay");
//   go.AddComponent<GuiCanvas>().sortingOrder = 10;
//   var skip = go.AddComponent<GuiButton>();
//   skip.x = 500; skip.y = 40; skip.width = 120; skip.height = 60; skip.label = "»";
//   skip.Clicked += OnSkip;

public enum GuiAlign { Left, Center, Right }

public enum GuiVerticalAlign { Top, Middle, Bottom }

/// <summary>A layer of engine UI elements. Canvases draw in ascending <see cref="sortingOrder"/> (equal orders in the
/// order they were created); a hidden canvas hides its elements and takes no touches.</summary>
public sealed class GuiCanvas : Component
{
    public int sortingOrder;
    public bool visible = true;

    protected override void Awake() => GuiLayer.Of(EngineRuntime.Current).Add(this);
    protected override void OnDestroy() => GuiLayer.TryOf(EngineRuntime.Current)?.Remove(this);
}

/// <summary>An element of a canvas: a box in design coordinates. Its canvas is the one named by <see cref="canvas"/>,
/// else the canvas on its own object; an element without a canvas is not drawn.</summary>
public abstract class GuiElement : Component
{
    public GuiCanvas? canvas;
    public float x, y, width, height;
    public bool visible = true;

    GuiCanvas? _own;

    public GuiCanvas? Canvas
    {
        get
        {
            if (canvas != null) return canvas.IsDestroyed ? null : canvas;
            if (_own == null || _own.IsDestroyed) _own = gameObject.GetComponent<GuiCanvas>();
            return _own;
        }
    }

    /// <summary>Drawn this frame: visible, enabled, on a visible canvas.</summary>
    public bool IsShown => visible && Enabled && !IsDestroyed && Canvas is { visible: true };

    public bool Contains(Vector2 p) => p.X >= x && p.Y >= y && p.X < x + width && p.Y < y + height;

    protected override void Awake() => GuiLayer.Of(EngineRuntime.Current).Add(this);
    protected override void OnDestroy() => GuiLayer.TryOf(EngineRuntime.Current)?.Remove(this);

    internal abstract void Draw(DrawList list);

    /// <summary>A colour field's value, parsed once per distinct text.</summary>
    private protected struct ColorField
    {
        string? _source;
        Rgba _value;

        public Rgba Get(string? text, Rgba fallback)
        {
            if (!ReferenceEquals(text, _source))
            {
                _source = text;
                _value = Rgba.Parse(text) ?? fallback;
            }
            return _value;
        }
    }

    /// <summary>One line or several, measured once per distinct text and size. The line buffers are kept, so a
    /// changing one-line text (a countdown) is measured again without allocating.</summary>
    private protected sealed class TextLayout
    {
        string? _text, _font;
        float _size;
        string?[] _lines = [];
        float[] _widths = [];
        int _count;
        public float LineHeight;

        public void Update(string text, string? font, float size)
        {
            if (ReferenceEquals(text, _text) && font == _font && size == _size) return;
            _text = text;
            _font = font;
            _size = size;
            var m = EngineRuntime.Current.TextMeasurer;
            int before = _count;
            _count = 0;
            for (int start = 0; text.Length > 0;)
            {
                int end = text.IndexOf('\n', start);
                var line = text.AsSpan(start, (end < 0 ? text.Length : end) - start);
                if (_count == _lines.Length)
                {
                    Array.Resize(ref _lines, Math.Max(1, _count * 2));
                    Array.Resize(ref _widths, _lines.Length);
                }
                ref var slot = ref _lines[_count];
                if (line.Length == text.Length) slot = text;
                else if (slot == null || !line.SequenceEqual(slot)) slot = line.ToString();
                _widths[_count++] = line.Length == 0 ? 0 : m.Measure(line, font, size).X;
                if (end < 0) break;
                start = end + 1;
            }
            if (before > _count) Array.Clear(_lines, _count, before - _count);
            LineHeight = m.Measure("Ag", font, size).Y;
        }

        public void Draw(DrawList list, string? font, float size, Rgba color, float bx, float by, float bw, float bh, GuiAlign align, GuiVerticalAlign vAlign)
        {
            if (color.A == 0) return;
            float total = _count * LineHeight;
            float top = vAlign switch { GuiVerticalAlign.Middle => by + (bh - total) / 2, GuiVerticalAlign.Bottom => by + bh - total, _ => by };
            for (int i = 0; i < _count; i++)
            {
                var line = _lines[i]!;
                if (line.Length == 0) continue;
                float left = align switch { GuiAlign.Center => bx + (bw - _widths[i]) / 2, GuiAlign.Right => bx + bw - _widths[i], _ => bx };
                list.Text(line, font, size, left, top + i * LineHeight, color);
            }
        }
    }
}

/// <summary>A text in its box. A font of null is the host's default face.</summary>
public sealed class GuiText : GuiElement
{
    public string text = "";
    public float fontSize = 28;
    public string? font;
    public string color = "#ffffff";
    public GuiAlign align;
    public GuiVerticalAlign verticalAlign;

    ColorField _color;
    readonly TextLayout _layout = new();

    internal override void Draw(DrawList list)
    {
        _layout.Update(text ?? "", font, fontSize);
        _layout.Draw(list, font, fontSize, _color.Get(color, Rgba.White), x, y, width, height, align, verticalAlign);
    }
}

/// <summary>A filled box with an optional outline; with a corner radius, a rounded plate, which may stand on a darker
/// band along its bottom (<c>shadeColor</c>, <c>shadeSize</c>) and carry a light stroke near its top (<c>glossColor</c>).</summary>
public sealed class GuiPanel : GuiElement
{
    public string fill = "#80000000";
    public string lineColor = "";
    public float lineSize;
    public float cornerRadius;
    public string shadeColor = "";
    public float shadeSize;
    public string glossColor = "";

    ColorField _fill, _line, _shade, _gloss;
    readonly Plate _plate = new();

    internal override void Draw(DrawList list) =>
        _plate.Draw(list, x, y, width, height, cornerRadius, _fill.Get(fill, Rgba.Transparent), _line.Get(lineColor, Rgba.Transparent), lineSize,
            _shade.Get(shadeColor, Rgba.Transparent), shadeSize, _gloss.Get(glossColor, Rgba.Transparent));
}

/// <summary>How panels and buttons draw their box: square as a rectangle, rounded as polygons kept while the box
/// stays as it is. The outline is the box itself and the face lies inside it, so a thick line has no seams.</summary>
internal sealed class Plate
{
    const int CornerSteps = 6;
    float _x, _y, _w, _h, _r, _line, _shade;
    Vector2[] _outer = [], _under = [], _face = [];

    public void Draw(DrawList list, float x, float y, float w, float h, float radius, Rgba fill, Rgba line, float lineSize,
        Rgba shade, float shadeSize, Rgba gloss)
    {
        if (lineSize <= 0) line = Rgba.Transparent;
        if (radius <= 0)
        {
            if (fill.A > 0) list.Rect(x, y, w, h, fill);
            if (line.A > 0) list.RectOutline(x, y, w, h, lineSize, line);
            return;
        }
        if (x != _x || y != _y || w != _w || h != _h || radius != _r || lineSize != _line || shadeSize != _shade) Shape(x, y, w, h, radius, lineSize, shadeSize);
        if (line.A > 0) list.Polygon(_outer, line);
        if (shade.A > 0 && shadeSize > 0) list.Polygon(_under, shade);
        if (fill.A > 0) list.Polygon(shade.A > 0 && shadeSize > 0 ? _face : _under, fill);
        float inset = MathF.Max(0, lineSize);
        if (gloss.A > 0) list.Line(new Vector2(x + inset + radius * 0.6f, y + inset + 8), new Vector2(x + w * 0.32f, y + inset + 8), 6, gloss);
    }

    void Shape(float x, float y, float w, float h, float r, float lineSize, float shadeSize)
    {
        (_x, _y, _w, _h, _r, _line, _shade) = (x, y, w, h, r, lineSize, shadeSize);
        float l = MathF.Max(0, lineSize);
        _outer = Rounded(x, y, w, h, r);
        _under = Rounded(x + l, y + l, w - 2 * l, h - 2 * l, r - l);
        _face = Rounded(x + l, y + l, w - 2 * l, h - 2 * l - MathF.Max(0, shadeSize), r - l);
    }

    static Vector2[] Rounded(float x, float y, float w, float h, float r)
    {
        r = Math.Clamp(r, 0, MathF.Min(w, h) / 2);
        var pts = new Vector2[4 * (CornerSteps + 1)];
        Span<Vector2> centres = [new(x + w - r, y + r), new(x + w - r, y + h - r), new(x + r, y + h - r), new(x + r, y + r)];
        int k = 0;
        for (int c = 0; c < 4; c++)
        for (int i = 0; i <= CornerSteps; i++)
        {
            float a = (c - 1 + i / (float)CornerSteps) * MathF.PI / 2;
            pts[k++] = centres[c] + r * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return pts;
    }
}

/// <summary>A method a button calls: a public method without parameters of a component on the target object.</summary>
public sealed class GuiCall
{
    public GameObject? target;
    public string method = "";
}

/// <summary>A box with a centred label that is clicked by a press and a release inside it. A click runs
/// <see cref="onClick"/> (set in scene files) and then <see cref="Clicked"/> (set by code). Its box is drawn as a
/// panel's (a rounded plate with a corner radius); held down, a plate with a shade sinks onto it.</summary>
public sealed class GuiButton : GuiElement
{
    public string label = "";
    public float fontSize = 28;
    public string? font;
    public string textColor = "#ffffff";
    public string fill = "#b0202020";
    public string pressedFill = "#d0000000";
    public string lineColor = "#ffffff";
    public float lineSize = 2;
    public float cornerRadius;
    public string shadeColor = "";
    public float shadeSize;
    public string glossColor = "";
    public bool interactable = true;
    public List<GuiCall> onClick = new();

    public event Action? Clicked;

    ColorField _text, _fill, _pressed, _line, _shade, _gloss;
    readonly TextLayout _layout = new();
    readonly Plate _plate = new();
    List<(Component Owner, Action Call)>? _calls;

    /// <summary>True while a touch that began on the button is held inside it.</summary>
    public bool IsPressed { get; internal set; }

    protected override void Start() => BindCalls();

    /// <summary>Resolves the scene's calls once, so a wrong name is reported when the scene starts, not on a click.</summary>
    void BindCalls()
    {
        _calls = new List<(Component, Action)>(onClick.Count);
        foreach (var call in onClick)
            if (Bind(call) is { } bound) _calls.Add(bound);
    }

    (Component, Action)? Bind(GuiCall call)
    {
        if (call.target == null)
        {
            Log.Warning($"[Gui] button '{name}': a click call names no object");
            return null;
        }
        foreach (var c in call.target.Components)
            if (ComponentTypes.Of(c.GetType())?.FindMethod(c, call.method) is { } m) return (c, m);
        Log.Warning($"[Gui] button '{name}': object '{call.target.Name}' has no component with a public method {call.method}()");
        return null;
    }

    /// <summary>Runs the button's calls as a click does (also while it is hidden).</summary>
    public void Click()
    {
        if (_calls == null) BindCalls();
        foreach (var (owner, call) in _calls!)
        {
            // a component destroyed since the scene started gets no more calls
            if (owner.IsDestroyed) continue;
            try { call(); }
            catch (Exception e) { Log.Exception(e, $"click of button '{name}'"); }
        }
        try { Clicked?.Invoke(); }
        catch (Exception e) { Log.Exception(e, $"click of button '{name}'"); }
    }

    internal override void Draw(DrawList list)
    {
        var f = IsPressed ? _pressed.Get(pressedFill, Rgba.Black) : _fill.Get(fill, Rgba.Transparent);
        var shade = _shade.Get(shadeColor, Rgba.Transparent);
        // a plate held down loses its shade: its face sits where the shade was
        bool sunk = IsPressed && shade.A > 0 && shadeSize > 0 && cornerRadius > 0;
        float drop = sunk ? shadeSize : 0;
        _plate.Draw(list, x, y + drop, width, height - drop, cornerRadius, f, _line.Get(lineColor, Rgba.Transparent), lineSize,
            shade, sunk ? 0 : shadeSize, _gloss.Get(glossColor, Rgba.Transparent));
        // the label sits on the face, above the shade
        float faceH = height - (shade.A > 0 && !sunk ? shadeSize : 0);
        _layout.Update(label ?? "", font, fontSize);
        _layout.Draw(list, font, fontSize, _text.Get(textColor, Rgba.White), x, y + drop, width, faceH - drop, GuiAlign.Center, GuiVerticalAlign.Middle);
    }
}

/// <summary>The canvases of one engine: drawn after the UI toolkit, and first to see the pointer.</summary>
internal sealed class GuiLayer : IFrameSystem, IPointerInterceptor
{
    const int LayerOrder = 100;
    static GuiLayer? _current;

    readonly EngineRuntime _engine;
    readonly List<GuiCanvas> _canvases = new(4);
    readonly List<GuiElement> _elements = new(16);
    readonly Action _click;
    GuiButton? _pressed, _clicked;

    GuiLayer(EngineRuntime engine)
    {
        _engine = engine;
        _click = () => _clicked?.Click();
    }

    public int Order => LayerOrder;
    public int InputOrder => LayerOrder;

    public static GuiLayer Of(EngineRuntime engine)
    {
        if (_current == null || _current._engine != engine)
        {
            _current = new GuiLayer(engine);
            engine.AddSystem(_current);
            Input.AddInterceptor(_current);
        }
        return _current;
    }

    public static GuiLayer? TryOf(EngineRuntime engine) => _current != null && _current._engine == engine ? _current : null;

    public void Add(GuiCanvas c) => _canvases.Add(c);
    public void Remove(GuiCanvas c) => _canvases.Remove(c);
    public void Add(GuiElement e) => _elements.Add(e);

    public void Remove(GuiElement e)
    {
        _elements.Remove(e);
        if (_pressed == e) _pressed = null;
    }

    /// <summary>Stable by sorting order; an insertion sort allocates nothing and the list is short.</summary>
    void SortCanvases()
    {
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].sortingOrder > c.sortingOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    public void Render(DrawList list)
    {
        if (_canvases.Count == 0) return;
        SortCanvases();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.visible || canvas.IsDestroyed) continue;
            for (int k = 0; k < _elements.Count; k++)
            {
                var e = _elements[k];
                if (e.Canvas != canvas || !e.IsShown) continue;
                try { e.Draw(list); }
                catch (Exception ex) { Log.Exception(ex, $"drawing of {e.GetType().Name} '{e.name}'"); }
            }
        }
    }

    public bool Intercept(in PointerEvent e)
    {
        switch (e.Action)
        {
            case PointerAction.Down:
                _pressed = ButtonAt(e.Position);
                if (_pressed == null) return false;
                _pressed.IsPressed = true;
                return true;
            case PointerAction.Move:
                if (_pressed == null) return false;
                _pressed.IsPressed = _pressed.Contains(e.Position);
                return true;
            default:
                if (_pressed == null) return false;
                var b = _pressed;
                _pressed = null;
                b.IsPressed = false;
                if (b.Contains(e.Position) && b.interactable && b.IsShown)
                {
                    _clicked = b;
                    _engine.Dispatch(_click);
                    _clicked = null;
                }
                return true;
        }
    }

    /// <summary>The topmost shown, interactable button under the point.</summary>
    GuiButton? ButtonAt(Vector2 p)
    {
        SortCanvases();
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            if (!canvas.visible || canvas.IsDestroyed) continue;
            for (int k = _elements.Count - 1; k >= 0; k--)
                if (_elements[k] is GuiButton b && b.Canvas == canvas && b.interactable && b.IsShown && b.Contains(p)) return b;
        }
        return null;
    }
}

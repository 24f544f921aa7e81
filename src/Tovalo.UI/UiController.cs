namespace Tovalo.UI;

/// <summary>
/// Ordered pages of a component. Selecting a page moves the children's gears to their values for it (tweened as
/// authored unless <see cref="UiConfig.GearTweensEnabled"/> is off) and raises <see cref="OnChanged"/>.
/// </summary>
public sealed class UiController
{
    readonly string[] _pages;
    readonly List<Gear> _gears = new();
    int _selected, _previous = -1;

    internal UiController(UiComponent parent, ControllerDef def)
    {
        Parent = parent;
        Name = def.Name;
        _pages = def.Pages;
        _selected = _pages.Length == 0 ? -1 : def.Selected;
        OnChanged = new UiEventListener(parent, UiEvents.Changed);
    }

    public string Name { get; }
    public UiComponent Parent { get; }
    public int PageCount => _pages.Length;
    public IReadOnlyList<string> PageNames => _pages;
    public int PreviousIndex => _previous;

    /// <summary>Raised after a page change; the context's data is this controller.</summary>
    public UiEventListener OnChanged { get; }

    public string GetPageName(int index) => _pages[index];

    /// <summary>The index of the page, -1 when there is none by that name.</summary>
    public int GetPageIndex(string name)
    {
        for (int i = 0; i < _pages.Length; i++)
            if (_pages[i] == name) return i;
        return -1;
    }

    public bool HasPage(string name) => GetPageIndex(name) >= 0;

    public int SelectedIndex
    {
        get => _selected;
        set => SetSelectedIndex(value, notify: true);
    }

    public string? SelectedPage
    {
        get => _selected >= 0 ? _pages[_selected] : null;
        set => SetSelectedPage(value ?? throw new ArgumentNullException(nameof(value)), notify: true);
    }

    /// <summary>Selects a page; with notify false the change event is not raised (gears still follow).</summary>
    public void SetSelectedIndex(int index, bool notify)
    {
        UiUsage.Page(this, null, index);
        Select(index, notify);
    }

    public void SetSelectedPage(string name, bool notify)
    {
        UiUsage.Page(this, name, -1);
        int i = GetPageIndex(name);
        if (i < 0) throw new ArgumentException($"controller '{Name}' of {Parent} has no page '{name}'", nameof(name));
        Select(i, notify);
    }

    /// <summary>The toolkit's own selections (a button's state, a transition's page key, a click action): the package
    /// asks for them, not the game's code, so they are not recorded as the code's requests.</summary>
    internal void Select(int index, bool notify)
    {
        if ((uint)index >= (uint)_pages.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"controller '{Name}' of {Parent} has {_pages.Length} pages");
        if (index == _selected) return;
        _previous = _selected;
        _selected = index;
        ApplyGears(tween: true);
        if (notify) OnChanged.Call(this);
    }

    internal void AddGear(Gear gear) => _gears.Add(gear);

    /// <summary>True while a gear still tweens towards the selected page (a page sliding in).</summary>
    public bool Tweening
    {
        get
        {
            for (int i = 0; i < _gears.Count; i++)
                if (_gears[i].Tweening) return true;
            return false;
        }
    }

    internal void ApplyGears(bool tween)
    {
        for (int i = 0; i < _gears.Count; i++) _gears[i].Apply(tween);
    }

    public override string ToString() => $"controller '{Name}' page {_selected}";
}

/// <summary>Toolkit-wide switches.</summary>
public static class UiConfig
{
    /// <summary>When off, gears jump to their page values at once instead of tweening.</summary>
    public static bool GearTweensEnabled { get; set; } = true;

    /// <summary>How far (design units) a touch moves before a drag of a draggable object begins.</summary>
    public static float DragThreshold { get; set; } = 4;

    /// <summary>Plays a transition's sound cue: (engine sound name, volume). The default plays it through the engine.</summary>
    public static Action<string, float> PlaySound { get; set; } = UiSound.PlayThroughEngine;

    public const float DesignWidth = 640, DesignHeight = 1136;
}

/// <summary>One child's values per page of one controller.</summary>
internal sealed class Gear
{
    readonly UiObject _target;
    readonly UiController _controller;
    readonly GearDef _def;
    readonly GearValue?[] _byPage;
    readonly string?[] _textKeys;
    // the child's own values, for pages the gear leaves out
    readonly float _x, _y, _w, _h, _sx, _sy, _alpha, _rotation;
    readonly bool _grayed, _touchable;
    readonly string? _text, _icon;
    UiTween? _tween;

    public Gear(UiObject target, UiController controller, GearDef def, string textKey)
    {
        _target = target;
        _controller = controller;
        _def = def;
        _byPage = new GearValue?[controller.PageCount];
        _textKeys = new string?[controller.PageCount];
        foreach (var (page, value) in def.Values)
        {
            int i = controller.GetPageIndex(page);
            if (i < 0) continue;
            _byPage[i] = value;
            _textKeys[i] = textKey + "-" + page;
        }
        _x = target.X; _y = target.Y; _w = target.Width; _h = target.Height;
        _sx = target.ScaleX; _sy = target.ScaleY; _alpha = target.Alpha; _rotation = target.Rotation;
        _grayed = target.Grayed; _touchable = target.Touchable;
        _text = target.Text; _icon = target.Icon;
    }

    public bool Tweening => _tween is { IsPlaying: true };

    public void Apply(bool tween)
    {
        if (_target.IsDisposed) return;
        int page = _controller.SelectedIndex;
        GearValue? v = page >= 0 ? _byPage[page] : null;
        bool tweened = tween && _def.Tween && UiConfig.GearTweensEnabled && _def.Duration > 0;
        if (_tween != null) { _tween.Kill(); _tween = null; }
        switch (_def.Kind)
        {
            case GearKind.Visible:
                _target.Visible = v.HasValue;
                break;
            case GearKind.XY:
            {
                float x = v?.A ?? _x, y = v?.B ?? _y;
                if (tweened) _tween = Start(UiTween.Channel.Position, x, y, 0, 0);
                else _target.SetPosition(x, y);
                break;
            }
            case GearKind.Size:
            {
                float w = v?.A ?? _w, h = v?.B ?? _h;
                float sx = v is { HasC: true } ? v.Value.C : _sx, sy = v is { HasD: true } ? v.Value.D : _sy;
                if (tweened) _tween = Start(UiTween.Channel.SizeScale, w, h, sx, sy);
                else
                {
                    _target.SetSize(w, h);
                    _target.SetScale(sx, sy);
                }
                break;
            }
            case GearKind.Look:
            {
                float a = v is { HasA: true } ? v.Value.A : _alpha, r = v is { HasB: true } ? v.Value.B : _rotation;
                _target.Grayed = v is { HasFlag: true } ? v.Value.Flag : _grayed;
                _target.Touchable = v is { HasFlag2: true } ? v.Value.Flag2 : _touchable;
                if (tweened) _tween = Start(UiTween.Channel.AlphaRotation, a, r, 0, 0);
                else
                {
                    _target.Alpha = a;
                    _target.Rotation = r;
                }
                break;
            }
            case GearKind.Text:
                _target.Text = v.HasValue ? UiStrings.Translate(_textKeys[page]!, v.Value.S ?? "") : _text;
                break;
            case GearKind.Icon:
                _target.Icon = v.HasValue ? v.Value.S : _icon;
                break;
        }
    }

    UiTween Start(UiTween.Channel channel, float a, float b, float c, float d) =>
        UiTween.Start(_target, channel, a, b, c, d, _def.Duration).SetEase(_def.Ease).SetDelay(_def.Delay);
}

using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tovalo.Engine;

namespace Tovalo.Desktop;

/// <summary>The mouse as the single touch: each frame, the presses and releases since the last one in their order
/// (a press and a release between two frames are a tap), then the pointer's move to where it is now.</summary>
internal sealed class WindowPointer
{
    readonly List<ButtonEvents.Event> _events = new(8);
    bool _down;
    Vector2 _last = new(-1, -1);

    public WindowPointer(string title)
    {
        if (ButtonEvents.Install(title, out var why)) return;
        Log.Info($"the mouse button is read once a frame ({why}): a press and release within one frame may be lost");
    }

    public void Feed(Letterbox box, FrameTimes? times)
    {
        if (!ButtonEvents.Installed)
        {
            FeedPolled(box, times);
            return;
        }
        foreach (var e in ButtonEvents.Take(_events))
        {
            var p = box.ToDesign(e.Position);
            // the pointer got there before the button changed
            Move(p);
            if (e.Down == _down) continue;
            _down = e.Down;
            Input.Feed(new PointerEvent(e.Down ? PointerAction.Down : PointerAction.Up, p));
            times?.Read(e.Down, e.Timestamp, p);
        }
        Move(box.ToDesign(Raylib.GetMousePosition()));
    }

    void Move(Vector2 p)
    {
        if (p != _last && (_down || Raylib.IsCursorOnScreen())) Input.Feed(new PointerEvent(PointerAction.Move, p));
        _last = p;
    }

    /// <summary>Without the button's events: its state at the frame, which misses a press and release between two.</summary>
    void FeedPolled(Letterbox box, FrameTimes? times)
    {
        var p = box.ToDesign(Raylib.GetMousePosition());
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            _down = true;
            Input.Feed(new PointerEvent(PointerAction.Down, p));
            times?.Read(true, Stopwatch.GetTimestamp(), p);
        }
        else if (p != _last && (_down || Raylib.IsCursorOnScreen()))
        {
            Input.Feed(new PointerEvent(PointerAction.Move, p));
        }
        if (_down && !Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            _down = false;
            Input.Feed(new PointerEvent(PointerAction.Up, p));
            times?.Read(false, Stopwatch.GetTimestamp(), p);
        }
        _last = p;
    }
}

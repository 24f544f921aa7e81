/*
 * Tests how pointer events pass through the interceptors before they reach frame systems. Catcher
 * records each event offered to it and takes those its delegate accepts; FrameReader records what
 * remains in Input.FrameEvents. Comparing the lists after a tap shows who saw what.
 */
using Tovalo.Engine.Hosting;

namespace Tovalo.Engine.Tests;

public class InputTests
{
    sealed class Catcher(int order, Func<PointerEvent, bool> take) : IPointerInterceptor
    {
        public readonly List<PointerAction> Seen = new();
        public int InputOrder => order;
        public bool Intercept(in PointerEvent e)
        {
            // Recorded before the decision, so Seen includes the events this catcher takes.
            Seen.Add(e.Action);
            return take(e);
        }
    }

    sealed class FrameReader : IFrameSystem
    {
        public readonly List<PointerAction> Seen = new();
        public void EarlyUpdate()
        {
            foreach (var e in Input.FrameEvents) Seen.Add(e.Action);
        }
    }

    [Fact]
    public void Interceptors_see_events_first_highest_order_first_and_a_taken_event_reaches_nobody_after()
    {
        using var host = new HeadlessHost(assetsRoot: Path.GetTempPath());
        var reader = new FrameReader();
        host.Runtime.AddSystem(reader);
        var low = new Catcher(0, _ => false);
        // Takes the tap at Y = 900 and lets the one at Y = 100 through.
        var high = new Catcher(10, e => e.Position.Y > 500);
        // Added before the higher one, so being asked first must come from InputOrder.
        Input.AddInterceptor(low);
        Input.AddInterceptor(high);

        host.Pointer.Tap(10, 100);
        host.Pointer.Tap(10, 900);

        Assert.Equal([PointerAction.Down, PointerAction.Up, PointerAction.Down, PointerAction.Up], high.Seen);
        Assert.Equal([PointerAction.Down, PointerAction.Up], low.Seen);
        Assert.Equal([PointerAction.Down, PointerAction.Up], reader.Seen);
        // the pointer's state follows every event, taken or not
        Assert.False(Input.PointerDown);
        Assert.Equal(900, Input.PointerPosition.Y);

        Input.RemoveInterceptor(high);
        host.Pointer.Tap(10, 900);
        // Two events from the first tap plus two from this one.
        Assert.Equal(4, reader.Seen.Count);
    }
}

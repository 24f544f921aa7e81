/*
 * Shows an alert over a clickable graph and counts the taps that get through, to prove that the
 * alert holds them back until its ok button disposes it.
 */
using Tovalo.Engine.Hosting;
using Tovalo.Game.Sdk;
using Tovalo.UI;

namespace Tovalo.Game.Tests.Sdk;

public class AlertDialogTests
{
    [Fact]
    public void The_alert_is_a_modal_above_everything_that_blocks_taps_until_ok_closes_it()
    {
        using var host = new HeadlessHost();
        var root = UiRoot.Instance;
        var below = new UiGraph();
        // Covers the whole root, so a tap at (20, 20) reaches it unless something above takes it.
        below.SetSize(root.Width, root.Height);
        int belowTaps = 0;
        below.OnClick.Add(() => belowTaps++);
        root.AddChild(below);

        new WindowAlertPresenter().Show("Notice", "No network: check the connection.");
        host.Frame();
        var modal = Assert.IsAssignableFrom<UiComponent>(root.GetChild("AlertDialog"));
        var ok = modal.GetChild("ok")!;

        host.Pointer.Tap(20, 20);
        Assert.Equal(0, belowTaps);
        Assert.False(modal.IsDisposed);

        host.Pointer.Tap(ok);
        Assert.True(modal.IsDisposed);
        host.Pointer.Tap(20, 20);
        Assert.Equal(1, belowTaps);
    }
}

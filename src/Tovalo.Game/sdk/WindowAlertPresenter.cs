/*
 * Builds a message box from UI nodes on each call and leaves it on the UI root until a click on OK
 * disposes the whole tree. Show moves itself to the main thread first, then creates both texts
 * through Text before anything else is placed, since the panel's height and the positions inside
 * it derive from the measured text heights.
 */
using Tovalo.Engine;
using Tovalo.Engine.Graphics;
using Tovalo.Platform;
using Tovalo.UI;

namespace Tovalo.Game.Sdk;

/// <summary>The native alert dialog as a modal message in the game window: a dimmed screen, the text and an OK button.</summary>
public sealed class WindowAlertPresenter : IAlertDialogPresenter
{
    const float Width = 520, Pad = 32;

    public void Show(string title, string message)
    {
        if (!MainThread.IsMainThread)
        {
            // Off the main thread the caller gets control back before the dialog exists; the
            // posted call then passes the check and builds it.
            MainThread.Post(() => Show(title, message));
            return;
        }
        var root = UiRoot.Instance;
        var modal = new UiComponent { Name = "AlertDialog", Opaque = true, SortingOrder = int.MaxValue };
        modal.SetSize(root.Width, root.Height);

        var dim = new UiGraph { FillColor = new Rgba(0, 0, 0, 150) };
        dim.SetSize(root.Width, root.Height);
        modal.AddChild(dim);

        var titleText = Text(title, 34);
        var messageText = Text(message, 28);
        // Uses the same gaps as the placement below, so change both together. Text heights of 40
        // and 60 give 32 + 40 + 16 + 60 + 24 + 72 + 32 = 276.
        float panelH = Pad + titleText.Height + 16 + messageText.Height + 24 + 72 + Pad;
        float x = (root.Width - Width) / 2, y = (root.Height - panelH) / 2;

        var panel = new UiGraph { FillColor = new Rgba(255, 248, 232), LineColor = new Rgba(51, 41, 38), LineSize = 5 };
        panel.SetSize(Width, panelH);
        panel.SetPosition(x, y);
        modal.AddChild(panel);

        titleText.SetPosition(x + Pad, y + Pad);
        modal.AddChild(titleText);
        messageText.SetPosition(x + Pad, titleText.Y + titleText.Height + 16);
        modal.AddChild(messageText);

        var ok = new UiGraph { FillColor = new Rgba(255, 196, 77), LineColor = new Rgba(51, 41, 38), LineSize = 4, Name = "ok" };
        ok.SetSize(180, 72);
        ok.SetPosition((root.Width - 180) / 2, messageText.Y + messageText.Height + 24);
        modal.AddChild(ok);
        var okText = Text("OK", 32);
        // The label lies over the button as a sibling, so it must let touches through to ok.
        okText.Touchable = false;
        okText.SetPosition(ok.X + (180 - okText.Width) / 2, ok.Y + (72 - okText.Height) / 2);
        modal.AddChild(okText);
        ok.OnClick.Add(() => modal.Dispose());

        root.AddChild(modal);
    }

    static UiTextField Text(string text, float size)
    {
        var t = new UiTextField { FontSize = size, Color = new Rgba(51, 41, 38), AutoSize = TextAutoSize.Height, Align = TextAlign.Center };
        t.SetSize(Width - 2 * Pad, size);
        t.Text = text;
        return t;
    }
}

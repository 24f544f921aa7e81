using Tovalo.UI;

namespace UITovalo;

// The HUD's trash: it glows while an item is dragged over it and hands drops to its onDropOn.
public partial class UI_compTrash
{
    /// <summary>Wires the trash. Unlike the general drop-target wiring, the slot <see cref="UiComponent.onDropOn"/> is
    /// read when the drop happens, so it may be assigned after this call.</summary>
    public void stateBangding()
    {
        OnDragMove.Add(() =>
        {
            if (m_selected is { IsPlaying: false } t) t.Play(-1, 0);
        });
        OnDragEnd.Add(() =>
        {
            if (m_selected is { IsPlaying: true } t) t.Stop();
        });
        OnDrop.Add(context => onDropOn?.Invoke((context.Data as UiObject)?.Name ?? "", Name));
    }
}

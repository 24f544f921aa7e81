using Tovalo.Game;
using Tovalo.UI;

namespace UITovalo;

// The settings panel: the music volume, 0 to 100 on the slider. It lasts while the app runs.
public partial class UI_UISeting
{
    public void Init()
    {
        var music = soundController.instance?.bgmSound;
        m_sliderYinLiang.Value = (music?.Volume ?? 1f) * 100f;
        m_sliderYinLiang.OnChanged.Add(volumeValueChanged);
    }

    public void volumeValueChanged(UiEventContext context)
    {
        if (soundController.instance?.bgmSound is { } music) music.Volume = m_sliderYinLiang.Value / 100f;
    }
}

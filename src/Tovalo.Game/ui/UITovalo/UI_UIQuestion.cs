using Tovalo.Engine;
using Tovalo.Game;
using Tovalo.UI;

namespace UITovalo;

// The hint panel's buttons follow the number of hints the running level has unlocked.
public partial class UI_UIQuestion
{
    public void Init() => updateQuestionButtons();

    /// <summary>Hint 1 is always open; hint 2 opens with the first hint unlocked, the skip with the second.</summary>
    public void updateQuestionButtons()
    {
        if (DataController.inst is not { } data) return;
        int s = data.getLevelTipsState(RecordJson.LevelKey(SceneManager.ActiveSceneName));
        // a state the panel does not know leaves the buttons as they are
        if (s is < 0 or > 2) return;
        SetEnabled(m_btnTip01, true);
        SetEnabled(m_btnTip02, s >= 1);
        SetEnabled(m_btnTip03, s >= 2);
        if (s >= 1) m_n43.Text = UnlockedLabel;
        if (s >= 2) m_n46.Text = UnlockedLabel;
    }

    static void SetEnabled(UiObject button, bool enabled)
    {
        button.Touchable = enabled;
        button.Grayed = !enabled;
    }

    static string UnlockedLabel => Language.Instance.currentLanguage switch
    {
        "Japan" => "開放済み",
        "English" => "Unlocked",
        "TraditionalChinese" => "已解鎖",
        "Korean" => "해제되었습니다",
        _ => "已解锁",
    };
}

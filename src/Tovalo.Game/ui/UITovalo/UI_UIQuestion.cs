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
        switch (s)
        {
            case 0:
                SetEnabled(m_btnTip01, true);
                SetEnabled(m_btnTip02, false);
                SetEnabled(m_btnTip03, false);
                break;
            case 1:
                SetEnabled(m_btnTip01, true);
                SetEnabled(m_btnTip02, true);
                SetEnabled(m_btnTip03, false);
                m_n43.Text = UnlockedLabel;
                break;
            case 2:
                SetEnabled(m_btnTip01, true);
                SetEnabled(m_btnTip02, true);
                SetEnabled(m_btnTip03, true);
                m_n43.Text = UnlockedLabel;
                m_n46.Text = UnlockedLabel;
                break;
        }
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
        "Korean" => "헤제되었습니다",
        _ => "已解锁",
    };
}

using System.Globalization;
using Tovalo.Engine;
using Tovalo.UI;
using UITovalo;

namespace Tovalo.Game;

// The win, lose, pause and hint panels, on the root above the level view.
public sealed partial class LevelController
{
    public const int StaminaCost = 5;
    public const float PanelDelaySeconds = 1f;

    // the first ending of a play opens its panel; a later one is a level's fault and is ignored
    bool _ended;

    static void Event(string name) => GameController.SendEvent(name);

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Four interstitials in five from level 3 on.</summary>
    static void InterstitialRule(int n)
    {
        int draw = GameRandom.Range(0, 100);
        if (draw >= 20 && n >= 3) adController.instance?.request_intel();
    }

    /// <summary>Stages 1, 20 and 40, each sent once: the level after them is not yet open then.</summary>
    static void MilestoneRule(int n)
    {
        if (n != 1 && n != 19 && n != 39) return;
        if (Data.getLevelState(n + 1) == 1) return;
        int m = n == 1 ? 1 : n + 1;
        adController.instance?.request_recordEvent("stage" + Number(m));
    }

    /// <summary>A charge of 5 stamina; when refused, the not-enough-stamina dialog opens and the caller stops.</summary>
    static bool Charge()
    {
        if (Data.setTiLi(-StaminaCost)) return true;
        Game.ShowTiLINotEnough();
        return false;
    }

    bool FirstEnding(string which)
    {
        if (_left)
        {
            Log.Warning($"[LevelController] {which} after the level was left: ignored");
            return false;
        }
        if (_ended)
        {
            Log.Warning($"[LevelController] a second ending ({which}) in one play: ignored");
            return false;
        }
        _ended = true;
        return true;
    }

    /// <summary>The ending being played: its key, and its record (null when the endings have none for it).</summary>
    static (string Key, Achievements? Record) CurrentEnding()
    {
        var key = LevelKey + "_" + Number(Game.currentAchievementIndex);
        var record = Game.getAchievementsInfo(key);
        Log.Info($"[LevelController] ending {key}");
        if (record == null) Log.Error($"[LevelController] no ending record for '{key}': the panel shows no picture or text");
        return (key, record);
    }

    static void ShowEnding(Achievements? record, UiLoader picture, UiTextField text)
    {
        picture.Url = record?.TipURL;
        text.Text = record == null ? "" : Language.Instance.Achievements_lenguage(record, record.Content);
    }

    /// <summary>A win or lose panel's way out: the event, whether the way is open (a next level that cannot be entered
    /// yet: the panel stays), the charge when asked (refused: the panel stays), then the panel and the banner go and
    /// the level is left for where the button leads.</summary>
    void LeaveBy(UiComponent panel, string eventName, bool charge, Action then, Func<bool>? open = null)
    {
        Event(eventName);
        if (open != null && !open()) return;
        if (charge && !Charge()) return;
        panel.RemoveUI();
        adController.instance?.remove_banner();
        if (LeaveLevel()) then();
    }

    static void BackToMenu()
    {
        Data.isBack = true;
        Game.ChangeSceneToMain();
    }

    // ---- win -----------------------------------------------------------------------------------

    /// <summary>Hooked to the label "gamewin" of the level's winning transitions.</summary>
    public void GameWinCallback()
    {
        if (!FirstEnding(nameof(GameWinCallback))) return;
        int n = Game.getCurrentLevelIndex();
        Event("dygtg" + Number(n));
        Log.Info("dygtg" + Number(n));
        InterstitialRule(n);

        var panel = UI_UIWin.CreateInstance();
        panel.Name = "m_UI_UIWin";
        Track(panel);
        if (n == 40) panel.m_c1.SelectedIndex = 1;
        else MilestoneRule(n);

        Timer.Schedule(this, PanelDelaySeconds, () =>
        {
            if (n != 20) Data.setTiLi(StaminaCost);
            panel.ShowUI();
            soundController.instance?.PlayGameWin();
            adController.instance?.request_banner();
        });

        panel.m_btnBack.OnClick.Add(() => LeaveBy(panel, "djguanka", charge: false, BackToMenu));
        panel.m_btnReplay.OnClick.Add(() => LeaveBy(panel, "djzhongw", charge: n != 20, () => Game.ChangeSceneToReplayLevel()));
        panel.m_btnNext.OnClick.Add(() => LeaveBy(panel, "djjix", charge: true, () => Game.ChangeSceneToNextLevel(), open: Game.CanEnterNextLevel));

        var (key, record) = CurrentEnding();
        ShowEnding(record, panel.m_imgWinContent, panel.m_txtWinContent);
        panel.m_imgIsNew.Visible = !Data.getAchievementsState(key);

        Data.setAchievementsState(key, 1);
        Data.setAchievementsIsNew(key, 1);
        Data.LevelPassed();
    }

    // ---- lose ----------------------------------------------------------------------------------

    /// <summary>Hooked to the label "gameover" of the level's losing transitions.</summary>
    public void GameOverCallback()
    {
        if (!FirstEnding(nameof(GameOverCallback))) return;
        int n = Game.getCurrentLevelIndex();
        Event("sbrs" + Number(n));
        InterstitialRule(n);

        var panel = UI_UILose.CreateInstance();
        GameController.FitToRoot(panel);
        Track(panel);
        Timer.Schedule(this, PanelDelaySeconds, () =>
        {
            UiRoot.Instance.AddChild(panel);
            soundController.instance?.PlayGameOver();
            adController.instance?.request_banner();
        });

        panel.m_btnBack.OnClick.Add(() => LeaveBy(panel, "djguanka", charge: false, BackToMenu));
        panel.m_btnReplay.OnClick.Add(() => LeaveBy(panel, "djzhongw", charge: true, () => Game.ChangeSceneToReplayLevel()));
        panel.m_btnShowTips.OnClick.Add(() =>
        {
            adController.instance?.remove_banner();
            configQuestion();
            Event("huodxians");
        });

        var (key, record) = CurrentEnding();
        ShowEnding(record, panel.m_imgLoseContent, panel.m_txtLoseContent);
        bool reached = Data.getAchievementsState(key);
        panel.m_imgIsNew.Visible = !reached;
        if (!reached) Data.setAchievementsState(key, 1);
        Data.setAchievementsIsNew(key, -1);
    }

    // ---- pause ---------------------------------------------------------------------------------

    public void onBtnPauseClicked(UiEventContext? context = null)
    {
        if (IgnoredAfterLeaving(nameof(onBtnPauseClicked))) return;
        adController.instance?.request_banner();
        var panel = UI_UIPause.CreateInstance();
        panel.Name = "m_UI_UIPause";
        GameController.FitToRoot(panel);
        UiRoot.Instance.AddChild(panel);
        Track(panel);
        panel.m_lblTitle.Text = Game.mLevelScenes.Index;

        panel.m_btnClose.OnClick.Add(() =>
        {
            panel.Dispose();
            adController.instance?.remove_banner();
        });
        // unlike the win and lose panels, the banner goes after the scene change: a restart's level card does not keep it
        panel.m_btnBack.OnClick.Add(() =>
        {
            Event("djguanka");
            panel.RemoveUI();
            if (LeaveLevel()) BackToMenu();
            adController.instance?.remove_banner();
        });
        panel.m_btnRestart.OnClick.Add(() =>
        {
            Event("djzhongw");
            if (!Charge()) return;
            panel.RemoveUI();
            if (LeaveLevel()) Game.ChangeSceneToReplayLevel();
            adController.instance?.remove_banner();
        });
        PauseClicked?.Invoke();
    }

    // ---- hints ---------------------------------------------------------------------------------

    public void onBtnQuestionClicked(UiEventContext? context = null)
    {
        if (IgnoredAfterLeaving(nameof(onBtnQuestionClicked))) return;
        configQuestion();
    }

    /// <summary>Opens the hint panel: two hints unlocked by video and the skip of the level by video.</summary>
    public void configQuestion()
    {
        if (IgnoredAfterLeaving(nameof(configQuestion))) return;
        var panel = UI_UIQuestion.CreateInstance();
        GameController.FitToRoot(panel);
        panel.Name = GameController.HintPanelName;
        panel.Init();
        UiRoot.Instance.AddChild(panel);
        Track(panel);
        adController.instance?.request_banner();

        panel.m_btnClose.OnClick.Add(() =>
        {
            panel.RemoveUI();
            adController.instance?.remove_banner();
        });
        panel.m_btnTip01.OnClick.Add(() =>
        {
            clickTips(1);
            Event("djtishi1");
        });
        panel.m_btnTip02.OnClick.Add(() =>
        {
            clickTips(2);
            Event("djtishi2");
        });
        Action skip = () => SkipLevel(panel);
        panel.m_btnTip03.OnClick.Add(() => adController.instance?.request_video(skip));
    }

    /// <summary>The skip, once its video succeeded: the next level opens without a charge or a recorded ending.</summary>
    void SkipLevel(UI_UIQuestion panel)
    {
        if (_left)
        {
            Log.Warning("[LevelController] the skip's video came back after the level was left: ignored");
            return;
        }
        MilestoneRule(Game.getCurrentLevelIndex());
        adController.instance?.remove_banner();
        Data.LevelPassed();
        if (LeaveLevel())
        {
            // the skip was paid for by the video: with no next level to enter yet, the menu shows the one opened
            if (Game.CanEnterNextLevel()) Game.ChangeSceneToNextLevel();
            else BackToMenu();
        }
        if (!panel.IsDisposed) panel.RemoveUI();
    }

    /// <summary>Hint button 1 or 2: an unlocked hint shows at once, a locked one after a rewarded video.</summary>
    public void clickTips(int index)
    {
        adController.instance?.remove_banner();
        int s = Data.getLevelTipsState(LevelKey);
        var game = Game;
        game.tipsIndex = index;
        game.isTiliReward = false;
        if (index - 1 < s) game.callback_Reward();
        else adController.instance?.request_video(game.callback_Reward);
    }
}

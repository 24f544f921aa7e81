using System.Globalization;
using Tovalo.Engine;
using Tovalo.UI;
using UITovalo;

namespace Tovalo.Game;

// Message dialogs, the hint dialog, the not-enough-stamina dialog and its video, the reward callback, the stamina toast.
public sealed partial class GameController
{
    public const string TiLiDialogName = "m_UI_UITiLi";
    public const string HintPanelName = "UI_UIQuestion";
    public const int VideoStamina = 10;
    public const float RewardDelay = 0.016f;
    public const float EffectAddDelay = 0.05f;
    public const float EffectShowSeconds = 0.755f;

    static string Local(string key) => DataController.inst?.getLocalValue(key) ?? "";

    // Message, hint and stamina dialogs still open. The UI root outlives scenes, so a dialog opened just before a
    // scene change (on the level card, or by a second tap in the frame that asked for a comic) would lie under the
    // next scene's view, out of reach: leaving a scene closes the dialogs opened in it, unanswered. The waiting pane,
    // the toasts and the change's own overlay are not dialogs: they go by their own timers.
    readonly List<UiComponent> _dialogs = new(4);

    T AddDialog<T>(T dialog) where T : UiComponent
    {
        _dialogs.RemoveAll(static d => d.IsDisposed);
        _dialogs.Add(dialog);
        return AddCentred(dialog);
    }

    void CloseDialogs(string sceneLeft)
    {
        foreach (var d in _dialogs)
        {
            if (d.IsDisposed) continue;
            Log.Info($"[GameController] {d.PackageItem?.Name ?? d.Name} closed unanswered: the scene '{sceneLeft}' is left");
            RemoveView(d);
        }
        _dialogs.Clear();
    }

    /// <summary>One button: title and text by key; the button closes it.</summary>
    public void showMessage(string keyTitle, string keyMsg)
    {
        var d = AddDialog(UI_UIYes.CreateInstance());
        d.m_lblTitle.Text = Local(keyTitle);
        d.m_lblContent.Text = Local(keyMsg);
        d.m_btnClose.OnClick.Add(() => RemoveView(d));
    }

    /// <summary>Yes or no, the first layout (the achievements screen, the story list).</summary>
    public void showYNMessage(string keyTitle, string keyMsg, Action? onYes, Action? onNo)
    {
        var d = AddDialog(UI_UIYesNo.CreateInstance());
        WireYesNo(d, d.m_lblTitle, d.m_lblContent, d.m_btnYes, d.m_btnNo, keyTitle, keyMsg, onYes, onNo);
    }

    /// <summary>Yes or no, the second layout (the trash).</summary>
    public void showYNMessage2(string keyTitle, string keyMsg, Action? onYes, Action? onNo)
    {
        var d = AddDialog(UI_UIYesNo2.CreateInstance());
        WireYesNo(d, d.m_lblTitle, d.m_lblContent, d.m_btnYes, d.m_btnNo, keyTitle, keyMsg, onYes, onNo);
    }

    static void WireYesNo(UiComponent d, UiTextField title, UiTextField content, UiButton yes, UiButton no,
        string keyTitle, string keyMsg, Action? onYes, Action? onNo)
    {
        title.Text = Local(keyTitle);
        content.Text = Local(keyMsg);
        // the callback first, so one that opens another dialog opens it above this one; the dialog goes even when it fails
        no.OnClick.Add(() => { try { onNo?.Invoke(); } finally { d.Dispose(); } });
        yes.OnClick.Add(() => { try { onYes?.Invoke(); } finally { d.Dispose(); } });
    }

    /// <summary>The hint dialog for hint 1 or 2 of the running level; showing a hint records it as unlocked.</summary>
    public void showTips(int number)
    {
        if (number == 3) return;
        var data = DataController.inst;
        if (data == null) return;
        var levelKey = RecordJson.LevelKey(SceneManager.ActiveSceneName);
        int state = data.getLevelTipsState(levelKey);
        int shown = number;
        switch (number)
        {
            case 1:
                if (state == 0) data.setLevelTipsState(levelKey, 1);
                break;
            case 2:
                if (state == 1) data.setLevelTipsState(levelKey, 2);
                break;
            case 0:
                if (state == 0) { data.setLevelTipsState(levelKey, 1); shown = 1; }
                break;
        }
        var d = AddDialog(UI_UIYes.CreateInstance());
        d.m_lblContent.Text = data.getLevelTip(levelKey.ToLowerInvariant(), shown);
        d.m_btnClose.OnClick.Add(() => RemoveView(d));
    }

    /// <summary>Not enough stamina: No closes; Yes closes and asks for the stamina video.</summary>
    public void ShowTiLINotEnough()
    {
        var d = UI_UITiLi.CreateInstance();
        d.Name = TiLiDialogName;
        AddDialog(d);
        adController.instance?.request_banner();
        d.m_btnNo.OnClick.Add(() =>
        {
            adController.instance?.remove_banner();
            RemoveView(d);
        });
        d.m_btnYes.OnClick.Add(() =>
        {
            adController.instance?.remove_banner();
            RemoveView(d);
            SendEvent("shiphuifu");
            isTiliReward = true;
            adController.instance?.request_video(callback_Reward);
        });
    }

    /// <summary>The reward of the stamina video (+10) or of a hint video (the hint asked for); the last request decides.</summary>
    public void callback_Reward()
    {
        if (isTiliReward)
        {
            isTiliReward = false;
            Timer.Schedule(this, RewardDelay, () =>
            {
                if (UiRoot.Instance.GetChild(TiLiDialogName) is UI_UITiLi dialog) dialog.m_btnNo.OnClick.Call();
            });
            DataController.inst?.setTiLi(VideoStamina);
            return;
        }
        Timer.Schedule(this, RewardDelay, () =>
        {
            showTips(tipsIndex);
            if (UiRoot.Instance.GetChild(HintPanelName) is { } panel) UpdateHintButtons(panel);
        });
    }

    // The hint panel is found by name on the root, as the panel names itself.
    static void UpdateHintButtons(UiObject panel) => (panel as UI_UIQuestion)?.updateQuestionButtons();

    /// <summary>The floating stamina change: "+5" or "-5", on the root 0.05 s after the call, gone 0.755 s later.</summary>
    public void effectTiLi(int num)
    {
        // without the main package (a run of the player data alone) there is nothing to show it with
        if (num == 0 || UiPackage.GetByName("UITovalo") == null) return;
        var text = num > 0 ? "+" + num.ToString(CultureInfo.InvariantCulture) : num.ToString(CultureInfo.InvariantCulture);
        ShowFloating(text, fx => fx.m_t1);
    }

    /// <summary>A text floating on the stamina effect's view with one of its transitions: on the root 0.05 s after
    /// the call, gone 0.755 s later (game time).</summary>
    internal static UI_UITiLiEffect ShowFloating(string text, Func<UI_UITiLiEffect, UiTransition> transition)
    {
        var root = UiRoot.Instance;
        var fx = FitToRoot(UI_UITiLiEffect.CreateInstance());
        fx.m_ntili.Text = text;
        transition(fx).Play();
        Tweens.Sequence()
            .AppendInterval(EffectAddDelay)
            .AppendCallback(() => { if (!fx.IsDisposed) root.AddChild(fx); })
            .AppendInterval(EffectShowSeconds)
            .AppendCallback(() => RemoveView(fx));
        return fx;
    }
}

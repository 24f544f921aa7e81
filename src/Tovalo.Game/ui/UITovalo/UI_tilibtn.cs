using System.Globalization;
using Tovalo.Engine;
using Tovalo.Game;
using Tovalo.UI;

namespace UITovalo;

// The stamina widget of the menu, the level card and the level HUD: the count over 100 and the refill countdown.
public partial class UI_tilibtn
{
    const int MaxCachedTime = 3600;
    static readonly string?[] TimeTexts = new string?[MaxCachedTime + 1];

    /// <summary>Takes the two stamina slots (the widget initialised last gets the updates) and shows the count.</summary>
    public void Init()
    {
        if (DataController.inst is { } data)
        {
            data.ActionOneSecondPassed = ProcessSecondPassed;
            data.ActionTiLiChanged = ProcessTiLiChanged;
        }
        ProcessTiLiChanged();
        ProcessSecondPassed();
        // a second Init of the same widget must not open two dialogs per tap
        OnClick.Remove(ShowTiliAddUI);
        OnClick.Add(ShowTiliAddUI);
    }

    public void ProcessTiLiChanged()
    {
        if (IsDisposed || DataController.inst is not { } data) return;
        m_n16.Text = data.getTiLi().ToString(CultureInfo.InvariantCulture) + "/100";
    }

    public void ProcessSecondPassed()
    {
        if (IsDisposed || DataController.inst is not { } data) return;
        m_n17.Text = GetTime(data.awardTime);
    }

    /// <summary>The time to the next refill as mm:ss, counted from t − 1 (300 shows 04:59, 1 shows 00:00).
    /// A time of 0 or less shows 00:00, never a negative time.</summary>
    public static string GetTime(long time)
    {
        if (time <= 1) return "00:00";
        // the countdown asks for each second anew: keep the texts, so a second costs no allocation
        if (time <= MaxCachedTime) return TimeTexts[time] ??= Format(time);
        return Format(time);
    }

    static string Format(long time)
    {
        long minutes = (time - 1) / 60;
        long seconds = (time - 1) - minutes * 60;
        return minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture);
    }

    public void ShowTiliAddUI(UiEventContext context)
    {
        if (IsDisposed || DataController.inst is not { } data) return;
        if (data.getTiLi() < DataController.MaxTiLi) GameController.inst?.ShowTiLINotEnough();
        else MainSceneController.ShowToast(MainSceneController.LocalText(MainSceneController.ToastTiLiFull, "体力已达上限!"));
    }
}

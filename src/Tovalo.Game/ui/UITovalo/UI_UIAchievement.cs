using System.Globalization;
using Tovalo.Engine;
using Tovalo.Game;
using Tovalo.UI;

namespace UITovalo;

// The achievements screen: the winning endings (clear list) and the losing ones (lose list), with counters, new marks,
// red points, a detail panel, and a rewarded video that buys a hint for an ending not reached yet.
public partial class UI_UIAchievement
{
    public const int NewWin = 1, NewLoss = -1;

    /// <summary>Every ending, in resource order, read when the screen is made.</summary>
    public List<Achievements> AchievementsList = RecordJson.ParseList<Achievements>(GameController.inst?.AchievementsJson, "Achievements");
    public List<Achievements> AchievementsListOfClear = new();
    public List<Achievements> AchievementsListOfLose = new();
    /// <summary>The item tapped last: the one the detail panel shows.</summary>
    public UI_achieveitem? m_UI_achieveitem;
    UI_UIAchievementDetail? _detail;

    public void Init()
    {
        if (IsDisposed) return;
        AchievementsListOfClear.Clear();
        AchievementsListOfLose.Clear();
        foreach (var a in AchievementsList)
            (a.Type == "0" ? AchievementsListOfLose : AchievementsListOfClear).Add(a);

        int loseReached = Fill(m_n68, AchievementsListOfLose, NewLoss);
        m_n68.OnClickItem.Add(itemLoseClicked);
        int clearReached = Fill(m_n100, AchievementsListOfClear, NewWin);
        m_n100.OnClickItem.Add(itemClearClicked);

        m_loading1.Visible = false;
        m_loading2.Visible = false;
        m_n101.Text = Count(clearReached, AchievementsListOfClear.Count);
        m_n83.Text = Count(loseReached, AchievementsListOfLose.Count);
        updateAllNewNumber();
    }

    static string Count(int reached, int total) =>
        reached.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);

    static int Fill(UiList list, List<Achievements> records, int newValue)
    {
        int reached = 0;
        for (int k = 0; k < records.Count; k++)
        {
            var item = (UI_achieveitem)list.GetFromPool(UI_achieveitem.URL);
            item.Show(records[k], k + 1, newValue);
            list.AddChild(item);
            if (item.IsReached) reached++;
        }
        return reached;
    }

    /// <summary>Shows every item's record and marks again; the counters stay as they were.</summary>
    public void refresh()
    {
        Refresh(m_n100, AchievementsListOfClear, NewWin);
        Refresh(m_n68, AchievementsListOfLose, NewLoss);
    }

    static void Refresh(UiList list, List<Achievements> records, int newValue)
    {
        for (int k = 0; k < records.Count && k < list.NumChildren; k++)
            if (list.GetChildAt(k) is UI_achieveitem item) item.Show(records[k], k + 1, newValue);
    }

    /// <summary>The left red point counts on new wins, the right one on new losses; each shows the sum of both.</summary>
    public void updateAllNewNumber()
    {
        int wins = 0, losses = 0;
        var map = JsonMap.Parse(Prefs.AchievementsIsNew);
        foreach (var key in map.Keys)
        {
            int v = map.Get(key, 0);
            if (v == NewWin) wins++;
            else if (v == NewLoss) losses++;
        }
        var sum = (wins + losses).ToString(CultureInfo.InvariantCulture);
        m_comRedPointTipLeft.Visible = wins > 0;
        m_comRedPointTipRight.Visible = losses > 0;
        if (wins > 0) m_comRedPointTipLeft.m_lblNum.Text = sum;
        if (losses > 0) m_comRedPointTipRight.m_lblNum.Text = sum;
    }

    public void itemClearClicked(UiEventContext context) => ItemClicked(context, "spjhcgcj");

    public void itemLoseClicked(UiEventContext context) => ItemClicked(context, "spjhsbcj");

    void ItemClicked(UiEventContext context, string eventName)
    {
        if (IsDisposed || context.Data is not UI_achieveitem item || item.mAchievements == null) return;
        m_UI_achieveitem = item;
        if (item.IsReached)
        {
            showAchievementDetail();
            return;
        }
        GameController.inst?.showYNMessage("notice", "watchVideoGetHelp", () =>
        {
            GameController.SendEvent(eventName + item.m_n56.Text);
            if (GameController.inst is { } game) game.isTiliReward = false;
            // the video may come back after another tap: the hint is for the item asked about
            adController.instance?.request_video(() =>
            {
                if (IsDisposed || item.IsDisposed || item.mAchievements == null) return;
                DataController.inst?.setNoAchievementsState(item.mAchievements.Index, 1);
                refresh();
                m_UI_achieveitem = item;
                showAchievementDetail();
            });
        }, null);
    }

    public void showAchievementDetail()
    {
        if (m_UI_achieveitem is not { mAchievements: { } record } item || DataController.inst is not { } data) return;
        item.m_n59.Visible = false;
        _detail?.Dispose();
        var detail = GameController.AddCentred(UI_UIAchievementDetail.CreateInstance());
        _detail = detail;

        var key = record.Index;
        detail.m_lblTitle.Text = data.getLevelName(key);
        detail.m_achieveitem.Url = record.TipURL;
        detail.m_txtWinContent.Text = Language.Instance.Achievements_lenguage(record, record.Content);
        detail.m_n44.Visible = data.getAchievementsIsNew(key) != 0;
        if (data.getAchievementsState(key))
        {
            data.setAchievementsIsNew(key, 0);
            updateAllNewNumber();
        }
        detail.m_btnClose.OnClick.Add(() =>
        {
            detail.Dispose();
            if (_detail == detail) _detail = null;
        });
    }

    /// <summary>The detail panel lies on the root, not in the screen: whoever closes the screen closes it too.</summary>
    public void CloseDetail()
    {
        _detail?.Dispose();
        _detail = null;
    }
}

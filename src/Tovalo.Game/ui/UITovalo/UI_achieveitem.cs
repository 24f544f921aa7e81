using System.Globalization;
using Tovalo.Game;

namespace UITovalo;

// An ending in a list of the achievements screen: its picture, its number and its marks.
public partial class UI_achieveitem
{
    /// <summary>Position in its list, counted from 1.</summary>
    public int NumberId;
    public Achievements? mAchievements;

    /// <summary>Shows the record at a position of its list; newValue is the list's own new mark (1 clear, −1 lose).</summary>
    public void Show(Achievements record, int numberId, int newValue)
    {
        m_achieveitem.Url = record.TipURL;
        NumberId = numberId;
        mAchievements = record;
        ApplyMarks(newValue);
        m_n56.Text = numberId.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Reached: the picture in colour, the new mark while its value is the list's. Unreached: grey, with the
    /// missing mark unless a hint was bought.</summary>
    public void ApplyMarks(int newValue)
    {
        if (mAchievements == null || DataController.inst is not { } data) return;
        var key = mAchievements.Index;
        if (data.getAchievementsState(key))
        {
            m_n58.Visible = false;
            m_n59.Visible = data.getAchievementsIsNew(key) == newValue;
            m_achieveitem.Grayed = false;
        }
        else
        {
            m_n58.Visible = !data.getNoAchievementsState(key);
            m_n59.Visible = false;
            m_achieveitem.Grayed = true;
        }
    }

    public bool IsReached => mAchievements != null && DataController.inst?.getAchievementsState(mAchievements.Index) == true;
}

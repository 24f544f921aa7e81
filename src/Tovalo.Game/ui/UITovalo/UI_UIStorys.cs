using Tovalo.Game;

namespace UITovalo;

// The story list: the second comic opens once it has been played, and until then for one rewarded video.
public partial class UI_UIStorys
{
    public const int PageLocked = 0, PagePlayed = 1;

    public void Init()
    {
        OnClick.Set(Click);
        m_c1.SelectedIndex = Prefs.IsStory02Played ? PagePlayed : PageLocked;
    }

    public void Click()
    {
        if (IsDisposed) return;
        if (m_c1.SelectedIndex == PagePlayed)
        {
            showStoryDetail();
            return;
        }
        GameController.inst?.showYNMessage("notice", "watchUnLockedStory", () =>
        {
            if (GameController.inst is { } game) game.isTiliReward = false;
            adController.instance?.request_video(showStoryDetail);
        }, null);
    }

    public void showStoryDetail()
    {
        if (GameController.inst is not { } game) return;
        game.isFromStoryList = true;
        game.ChangeSceneToStory(2);
    }
}

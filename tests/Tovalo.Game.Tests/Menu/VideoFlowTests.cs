/*
 * Drives the menu by simulated taps and checks what a rewarded video unlocks and what stays
 * untouched until it has been watched. For each test the constructor sets up a new MenuRun, ad
 * facade and event list; taps open a screen and then a yes/no dialog, and callback_video on the
 * facade stands for the end of the video. One Host.Frame follows that call before the outcome is
 * asserted. GameController.EventHanded and adController.instance are static, so Dispose has to
 * undo both.
 */
using Tovalo.Engine;
using Tovalo.UI;
using UITovalo;

namespace Tovalo.Game.Tests.Menu;

/// <summary>The menu's two rewarded videos: a hint for an ending not reached yet, and the second comic. The facade
/// here has no ad module behind it; the test says when the video was watched, as the module would.</summary>
public sealed class VideoFlowTests : IDisposable
{
    readonly MenuRun _run = new();
    readonly adController _ads;
    readonly List<string> _events = new();

    public VideoFlowTests()
    {
        // Field initialisers run before this body, so the engine inside _run already exists when
        // the GameObject is made.
        _ads = new GameObject("adController").AddComponent<adController>();
        GameController.EventHanded += _events.Add;
    }

    public void Dispose()
    {
        // Delegates over the same list and method compare equal, so this removes the handler added
        // in the constructor without a stored reference.
        GameController.EventHanded -= _events.Add;
        _run.Dispose();
        // the facade keeps itself in a static that outlives this run's engine; a later run must not call it
        adController.instance = null;
    }

    UI_UIAchievement OpenAchievements()
    {
        var menu = _run.OpenMenu();
        _run.Host.Pointer.Tap(menu.m_UI_UIMain!.m_btnAchieve);
        _run.Host.Advance(0.05);
        return Assert.Single(MenuRun.OnRoot<UI_UIAchievement>());
    }

    /// <summary>
    /// Single throws unless exactly one item carries the key, so looking in the wrong list fails
    /// here and not at a later tap.
    /// </summary>
    static UI_achieveitem Item(UiList list, string key) =>
        list.Children.OfType<UI_achieveitem>().Single(i => i.mAchievements!.Index == key);

    /// <summary>The lose list lies on the screen's second tab.</summary>
    UiList LoseList(UI_UIAchievement screen)
    {
        _run.Host.Pointer.Tap(screen.m_n72);
        return screen.m_n68;
    }

    [Fact]
    public void A_video_buys_a_look_at_an_ending_not_reached_and_only_marks_it()
    {
        var screen = OpenAchievements();
        var item = Item(LoseList(screen), "quanji_-1");
        Assert.Equal(["chengjiu"], _events);
        // Set beforehand so that the False assertion after the yes tap shows that the flow cleared
        // it.
        _run.Game.isTiliReward = true;
        _run.Host.Pointer.Tap(item);
        var ask = Assert.Single(MenuRun.OnRoot<UI_UIYesNo>());
        Assert.Equal(_run.Data.getLocalValue("watchVideoGetHelp"), ask.m_lblContent.Text);
        _run.Host.Pointer.Tap(ask.m_btnYes);
        Assert.Equal(["chengjiu", "spjhsbcj" + item.m_n56.Text], _events);
        Assert.False(_run.Game.isTiliReward);
        // The reward is stored but has not run: the detail screen must stay closed until
        // callback_video.
        Assert.NotNull(_ads.RewardCallBack);
        Assert.Empty(MenuRun.OnRoot<UI_UIAchievementDetail>());

        _ads.callback_video();
        _run.Host.Frame();
        Assert.True(_run.Data.getNoAchievementsState("quanji_-1"));
        Assert.False(item.m_n58.Visible);
        Assert.True(item.m_achieveitem.Grayed);
        var detail = Assert.Single(MenuRun.OnRoot<UI_UIAchievementDetail>());
        Assert.Equal(_run.Game.getAchievementsInfo("quanji_-1")!.Content, detail.m_txtWinContent.Text);
        // Two separate records: the look is marked, while the ending itself still counts as not
        // reached.
        Assert.False(_run.Data.getAchievementsState("quanji_-1"));

        // the next tap on the same ending asks for a video again
        _run.Host.Pointer.Tap(detail.m_btnClose);
        _run.Host.Pointer.Tap(item);
        Assert.Single(MenuRun.OnRoot<UI_UIYesNo>());
    }

    [Fact]
    public void A_clear_item_sends_its_own_event()
    {
        var screen = OpenAchievements();
        var item = Item(screen.m_n100, "tiaogao_1");
        _run.Host.Pointer.Tap(item);
        _run.Host.Pointer.Tap(Assert.Single(MenuRun.OnRoot<UI_UIYesNo>()).m_btnYes);
        // Only the newest event is compared, since opening the screen has already sent one.
        Assert.Equal("spjhcgcj" + item.NumberId, _events[^1]);
    }

    [Fact]
    public void Declining_the_video_changes_nothing_and_sends_nothing()
    {
        var screen = OpenAchievements();
        var item = Item(LoseList(screen), "quanji_-1");
        // Captured before the first tap, so the later comparison covers opening the dialog as well
        // as declining it.
        var before = (Prefs.NoAchievementsRead, Prefs.AchievementsIsNew, Prefs.AchievementsState);
        _run.Host.Pointer.Tap(item);
        _run.Host.Pointer.Tap(Assert.Single(MenuRun.OnRoot<UI_UIYesNo>()).m_btnNo);
        Assert.Empty(MenuRun.OnRoot<UI_UIYesNo>());
        Assert.Equal(["chengjiu"], _events);
        Assert.Null(_ads.RewardCallBack);
        Assert.Equal(before, (Prefs.NoAchievementsRead, Prefs.AchievementsIsNew, Prefs.AchievementsState));
        Assert.True(item.m_n58.Visible);
        Assert.Empty(MenuRun.OnRoot<UI_UIAchievementDetail>());
    }

    [Fact]
    public void The_second_comic_opens_after_its_video_and_then_counts_as_seen()
    {
        var main = _run.OpenMenu().m_UI_UIMain!;
        _run.Host.Pointer.Tap(main.m_btnStory);
        var stories = Assert.Single(MenuRun.OnRoot<UI_UIStorys>());
        _run.Host.Pointer.Tap(stories.m_n53);
        _run.Host.Pointer.Tap(Assert.Single(MenuRun.OnRoot<UI_UIYesNo>()).m_btnYes);
        // Saying yes does not change the scene yet; that takes the callback and a frame.
        Assert.Equal("Main", SceneManager.ActiveSceneName);
        _ads.callback_video();
        _run.Host.Frame();
        Assert.Equal("ManHua02", SceneManager.ActiveSceneName);
        Assert.True(_run.Game.isFromStoryList);
        Assert.True(Prefs.IsStory02Played);
    }
}

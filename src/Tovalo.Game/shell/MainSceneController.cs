using System.Collections;
using System.Globalization;
using Tovalo.Engine;
using Tovalo.UI;
using UITovalo;

namespace Tovalo.Game;

/// <summary>
/// The main menu of the scene "Main": the two chapter lists of level buttons, the stamina widget, the red point of new
/// endings, and the panels its buttons open (achievements, stories, settings, languages, more games, about, how to play).
/// A tap on an open level selects it; a tap on the selected one pays 5 stamina and enters it. Every panel lives only
/// while it is open; whatever is still open when the scene ends is removed with it.
/// </summary>
public sealed class MainSceneController : Component
{
    /// <summary>Pages of a level button's controller (also the stored level states).</summary>
    public const int PageOpen = 0, PageSelected = 1, PageLocked = 4;
    /// <summary>The page of the menu's controller that shows the level lists.</summary>
    public const int PageLevels = 2;
    public const int LevelCost = 5;
    /// <summary>Text keys of the two toasts in the tips resource.</summary>
    public const string ToastStoryLocked = "toastFinishGameFirst", ToastTiLiFull = "toastTiLiFull";

    public UI_UIMain? m_UI_UIMain;
    public UI_UIAchievement? m_UI_UIAchievement;
    public UI_UISeting? m_UI_UISeting;
    public UI_UIStorys? m_UI_UIStorys;
    public UI_UIAbout? m_UI_UIAbout;
    public UI_UIMoreGames? m_UI_UIMoreGames;
    UI_UILanguage? _language;
    UI_UIshuoming? _howToPlay;

    static GameController? Game => GameController.inst;
    static DataController? Data => DataController.inst;

    protected override void Awake()
    {
        UiPackage.AddPackage("UITovalo");
        UITovaloBinder.BindAll();
    }

    protected override void Start()
    {
        m_UI_UIMain = UI_UIMain.CreateInstance();
        m_UI_UIMain.ShowUI();
        soundController.instance?.PlayBGM();

        var main = m_UI_UIMain;
        main.m_btnSetting.OnClick.Add(OnBtnSettingCallback);
        main.m_moreGames.OnClick.Add(onBtnMoreGamesClicked);
        main.m_btnStory.OnClick.Add(OnBtnStoryCallback);
        main.m_btnAbout.OnClick.Add(OnBtnAboutCallback);
        main.m_btnHowToPlay.OnClick.Add(OnBtnHowToPlayCallback);
        main.m_btnLanguage.OnClick.Add(LanguageBtnClick);
        main.m_btnStart.OnClick.Add(OnBtnStartCallback);
        main.m_btnAchieve.OnClick.Add(OnBtnAchieveCallback);
        main.m_btnStartChapter1.OnClick.Add(OnClickedChapter);
        main.m_btnStartChapter2.OnClick.Add(OnClickedChapter2);
        main.m_c1.OnChanged.Add(HoldTouchesWhileSliding);

        main.m_n135.Init();
        initLevelItems();
        itemStateUpdate();
        updateRedPoint();

        if (Data is { isBack: true } data)
        {
            data.isBack = false;
            ShowMenuPage(PageLevels);
            int level = int.TryParse(Game?.CurrentLevel, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
            main.m_glistLevels2.Visible = level > 20;
            main.m_glistLevels.Visible = level <= 20;
            if (Game != null) Game.CurrentLevel = "0";
        }
    }

    /// <summary>The views of the menu belong to its scene: the UI root outlives scenes, so they go with it.</summary>
    protected override void OnDestroy()
    {
        Dispose(ref m_UI_UIMain);
        m_UI_UIAchievement?.CloseDetail();
        Dispose(ref m_UI_UIAchievement);
        Dispose(ref m_UI_UISeting);
        Dispose(ref m_UI_UIStorys);
        Dispose(ref m_UI_UIAbout);
        Dispose(ref m_UI_UIMoreGames);
        Dispose(ref _language);
        Dispose(ref _howToPlay);
    }

    static void Dispose<T>(ref T? view) where T : UiComponent
    {
        view?.Dispose();
        view = null;
    }

    /// <summary>While the menu slides to another page, a tap would land on the page coming in: the menu takes no
    /// touch until the slide has ended.</summary>
    void HoldTouchesWhileSliding()
    {
        if (m_UI_UIMain is not { } main || !main.m_c1.Tweening || !main.Touchable) return;
        main.Touchable = false;
        StartRoutine(TouchAfterSlide(main));
    }

    static IEnumerator TouchAfterSlide(UI_UIMain main)
    {
        while (!main.IsDisposed && main.m_c1.Tweening) yield return null;
        main.Touchable = true;
    }

    void ShowMenuPage(int page)
    {
        var c1 = m_UI_UIMain?.m_c1;
        if (c1 != null && page < c1.PageCount) c1.SelectedIndex = page;
    }

    // ---- level lists ----------------------------------------------------------------------------

    public void initLevelItems()
    {
        if (m_UI_UIMain is not { } main) return;
        FillList(main.m_glistLevels, 1);
        FillList(main.m_glistLevels2, 21);
    }

    void FillList(UiList list, int first)
    {
        for (int p = 0; p < list.NumChildren; p++)
        {
            if (list.GetChildAt(p) is not UI_btnLevelInGList item) continue;
            var number = (p + first).ToString(CultureInfo.InvariantCulture);
            item.m_txtLevelNum.Text = number;
            item.m_txtLevelNum2.Text = number;
            SetPage(item, Data?.getLevelState(p + first) ?? PageLocked);
        }
        list.OnClickItem.Add(itemLevelClicked);
    }

    static void SetPage(UI_btnLevelInGList item, int page)
    {
        var c1 = item.m_c1;
        c1.SelectedIndex = page >= 0 && page < c1.PageCount ? page : PageLocked;
    }

    /// <summary>Every selection becomes open; with the show-all switch every level shows open, locked ones too.</summary>
    public void itemStateUpdate()
    {
        if (m_UI_UIMain is not { } main) return;
        bool openAll = IsOpenAll;
        foreach (var list in new[] { main.m_glistLevels, main.m_glistLevels2 })
            for (int p = 0; p < list.NumChildren; p++)
                if (list.GetChildAt(p) is UI_btnLevelInGList item && (openAll || item.m_c1.SelectedIndex == PageSelected))
                    item.m_c1.SelectedIndex = PageOpen;
    }

    public void itemLevelClicked(UiEventContext context)
    {
        if (context.Data is not UI_btnLevelInGList item || m_UI_UIMain == null) return;
        switch (item.m_c1.SelectedIndex)
        {
            case PageOpen:
                itemStateUpdate();
                item.m_c1.SelectedIndex = PageSelected;
                break;
            case PageSelected:
                var level = item.m_txtLevelNum.Text ?? "";
                // a level that cannot be entered yet costs nothing: the player is told and stays on the list
                if (Game != null && !Game.CanEnterLevel(level)) return;
                if (Data == null || !Data.setTiLi(-LevelCost))
                {
                    Game?.ShowTiLINotEnough();
                    return;
                }
                itemStateUpdate();
                item.m_c1.SelectedIndex = PageSelected;
                if (Game != null)
                {
                    Game.CurrentLevel = level;
                    Game.ChangeSceneToLevel(level);
                }
                m_UI_UIMain.RemoveUI();
                m_UI_UIMain = null;
                break;
        }
    }

    public void updateRedPoint()
    {
        if (m_UI_UIMain is not { } main) return;
        main.m_RedPointTip.Visible = AnyNewEnding();
        main.m_RedPointTip.m_lblNum.Visible = false;
    }

    static bool AnyNewEnding()
    {
        var map = JsonMap.Parse(Prefs.AchievementsIsNew);
        foreach (var key in map.Keys)
            if (map.Get(key, 0) is 1 or -1) return true;
        return false;
    }

    /// <summary>The entry controller's switch, read through its static reference, which outlives the entry scene.</summary>
    public static bool IsOpenAll => AppEnterSceneController.Instance?.IsOpenAll == true;

    // ---- buttons --------------------------------------------------------------------------------

    public void OnBtnStartCallback()
    {
        // the pages the start, chapter and return buttons turn to are the package's
        GameController.SendEvent("ksbsai");
    }

    public void OnClickedChapter()
    {
        if (m_UI_UIMain is not { } main) return;
        main.m_glistLevels.Visible = true;
        main.m_glistLevels2.Visible = false;
    }

    public void OnClickedChapter2()
    {
        if (m_UI_UIMain is not { } main) return;
        main.m_glistLevels.Visible = false;
        main.m_glistLevels2.Visible = true;
    }

    public void OnBtnAchieveCallback()
    {
        GameController.SendEvent("chengjiu");
        if (m_UI_UIAchievement is { IsDisposed: false }) return;
        var screen = UI_UIAchievement.CreateInstance();
        screen.ShowUI();
        screen.Name = "UI_UIAchievement";
        screen.m_btnReturn.OnClick.Add(OnBtnReturnCallback);
        m_UI_UIAchievement = screen;
        StartRoutine(startLoad());
    }

    /// <summary>The screen is drawn once before its lists are filled.</summary>
    public IEnumerator startLoad()
    {
        yield return new WaitForSeconds(0.016f);
        m_UI_UIAchievement?.Init();
    }

    public void OnBtnReturnCallback()
    {
        updateRedPoint();
        m_UI_UIAchievement?.CloseDetail();
        m_UI_UIAchievement?.RemoveUI();
        m_UI_UIAchievement = null;
    }

    public void OnBtnStoryCallback()
    {
        if (Prefs.IsStory02Played)
        {
            ShowToast(LocalText(ToastStoryLocked, "请先完成通关!"));
            return;
        }
        if (m_UI_UIStorys is { IsDisposed: false }) return;
        var panel = UI_UIStorys.CreateInstance();
        GameController.AddCentred(panel);
        panel.Name = "UI_UIStorys";
        panel.Init();
        panel.m_btnClose.OnClick.Add(() =>
        {
            panel.RemoveUI();
            if (m_UI_UIStorys == panel) m_UI_UIStorys = null;
        });
        m_UI_UIStorys = panel;
    }

    public void OnBtnSettingCallback() => BtnSettingCallback();

    public void BtnSettingCallback()
    {
        if (m_UI_UISeting is { IsDisposed: false }) return;
        var panel = UI_UISeting.CreateInstance();
        panel.ShowUI();
        panel.Init();
        panel.m_btnClose.OnClick.Add(() =>
        {
            panel.RemoveUI();
            if (m_UI_UISeting == panel) m_UI_UISeting = null;
        });
        m_UI_UISeting = panel;
    }

    public void LanguageBtnClick()
    {
        if (_language is { IsDisposed: false }) return;
        var panel = UI_UILanguage.CreateInstance();
        panel.ShowUI();
        panel.m_btnClose.OnClick.Add(() =>
        {
            panel.RemoveUI();
            if (_language == panel) _language = null;
        });
        panel.m_list.OnClickItem.Add(ctx =>
        {
            if (ctx.Data is not UiObject item) return;
            int index = panel.m_list.GetChildIndex(item);
            var lang = Language.Instance;
            // an item beyond the five languages must not take the menu down with it
            if (index < 0 || index >= lang.languages.Count)
            {
                Log.Warning($"language panel: item {index} stands for no language");
                return;
            }
            panel.RemoveUI();
            _language = null;
            m_UI_UIMain?.RemoveUI();
            m_UI_UIMain = null;
            lang.LoadLanguageText(index);
        });
        _language = panel;
    }

    public void onBtnMoreGamesClicked()
    {
        if (m_UI_UIMoreGames is { IsDisposed: false }) return;
        var panel = UI_UIMoreGames.CreateInstance();
        panel.ShowUI();
        panel.m_btnClose.OnClick.Add(() =>
        {
            panel.RemoveUI();
            if (m_UI_UIMoreGames == panel) m_UI_UIMoreGames = null;
        });
        m_UI_UIMoreGames = panel;
        panel.Fill();
    }

    /// <summary>Opens the store link of the game shown at position k of the more-games list.</summary>
    public void BoxSet(int k) => UI_UIMoreGames.OpenEntry(k);

    /// <summary>The setting that holds the address of the maker's social page.</summary>
    public const string SocialPageSetting = "about.socialPageUrl";

    public void OnBtnAboutCallback()
    {
        if (m_UI_UIAbout is { IsDisposed: false }) return;
        var panel = UI_UIAbout.CreateInstance();
        panel.ShowUI();
        panel.m_btnNo.OnClick.Add(() =>
        {
            panel.RemoveUI();
            if (m_UI_UIAbout == panel) m_UI_UIAbout = null;
        });
        // with no page to open the button shows it is out of use and takes no touch
        var url = GameSettings.GetString(SocialPageSetting);
        bool opens = App.IsWebAddress(url);
        if (!opens && url.Length > 0) Log.Warning($"about: the setting {SocialPageSetting} ('{url}') is not an http or https address; the button is off");
        panel.m_btnAbout.Grayed = !opens;
        panel.m_btnAbout.Touchable = opens;
        panel.m_btnAbout.OnClick.Add(() => App.OpenUrl(url));
        m_UI_UIAbout = panel;
    }

    public void OnBtnHowToPlayCallback()
    {
        GameController.SendEvent("dianjiwanfa");
        if (_howToPlay is { IsDisposed: false }) return;
        var panel = UI_UIshuoming.CreateInstance();
        GameController.AddCentred(panel);
        Prefs.IsStory02Played = true;
        panel.m_t1.TimeScale = 0.5f;
        panel.m_t1.SetAutoPlay(true, -1, 0);
        panel.m_n35.m_n29.OnClick.Add(() =>
        {
            panel.RemoveUI();
            if (_howToPlay == panel) _howToPlay = null;
        });
        _howToPlay = panel;
    }

    // ---- shared small pieces --------------------------------------------------------------------

    /// <summary>A text of the tips resource in the player's language; the fallback when the resource lacks it.</summary>
    public static string LocalText(string key, string fallback)
    {
        var text = DataController.inst?.getLocalValue(key);
        return string.IsNullOrEmpty(text) ? fallback : text;
    }

    /// <summary>The stamina toast with a text: on the root 0.05 s after it is made, gone 0.755 s later (game time).</summary>
    public static UI_UITiLiEffect ShowToast(string text) => GameController.ShowFloating(text, toast => toast.m_t2);
}

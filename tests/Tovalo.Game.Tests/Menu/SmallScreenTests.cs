/*
 * Checks the menu's smaller parts: the stamina widget and its toast, the panels opened from the
 * menu's buttons, and the loading overlay with its tips. The countdown theory calls a static
 * function; the other tests start a MenuRun, open a view by a tap or build it with CreateInstance,
 * and read its fields back. What the game must find at its start, such as the language preference,
 * a setting or the data folder, goes in through the MenuRun constructor. Toasts, tips and the
 * countdown move on when the test advances the host's time, so the lengths of those steps are part
 * of what is tested.
 */
using System.Text.Json.Nodes;
using Tovalo.Engine;
using Tovalo.UI;
using UITovalo;

namespace Tovalo.Game.Tests.Menu;

/// <summary>
/// MenuRun.Dispose cleans up the game itself; a test that sets another static, such as
/// soundController.instance, or makes its own data folder has to undo that in a finally block.
/// </summary>
public class SmallScreenTests
{
    /// <summary>
    /// The text is one second behind the number given: 300 becomes 299 s, which is 4 * 60 + 59.
    /// Values of 1 and below end at 00:00, and minutes do not roll over into hours: 6001 becomes
    /// 6000 s, or 100:00.
    /// </summary>
    [Theory]
    [InlineData(300, "04:59")]
    [InlineData(61, "01:00")]
    [InlineData(60, "00:59")]
    [InlineData(1, "00:00")]
    [InlineData(0, "00:00")]
    [InlineData(-7, "00:00")]
    [InlineData(6001, "100:00")]
    public void The_refill_countdown_reads_as_minutes_and_seconds_and_never_negative(long time, string shown) =>
        Assert.Equal(shown, UI_tilibtn.GetTime(time));

    [Fact]
    public void The_widget_initialised_last_takes_the_stamina_updates_and_a_disposed_one_ignores_them()
    {
        using var run = new MenuRun();
        var first = run.OpenMenu().m_UI_UIMain!.m_n135;
        var second = UI_tilibtn.CreateInstance();
        // Init makes this widget the receiver of stamina updates in place of the menu's own, which
        // was initialised when the menu was built.
        second.Init();
        // setTiLi adds its argument to the stamina: 50 - 15 = 35. The menu's widget keeps the old
        // 50 because the update no longer reaches it.
        run.Data.setTiLi(-15);
        Assert.Equal("35/100", second.m_n16.Text);
        Assert.Equal("50/100", first.m_n16.Text);
        run.Host.Advance(2.2);
        // the loop shows the countdown and then takes its next step at once
        Assert.Equal(UI_tilibtn.GetTime(run.Data.awardTime + 1), second.m_n17.Text);
        second.Dispose();
        // Raises the stamina to 40 and then gives the countdown loop time for another step;
        // neither may touch the disposed widget, whose text stays at 35.
        run.Data.setTiLi(5);
        run.Host.Advance(1.1);
        Assert.Equal("35/100", second.m_n16.Text);
    }

    [Theory]
    [InlineData("Chinese", "体力已达上限!")]
    [InlineData("English", "Stamina is already full!")]
    [InlineData("Korean", "체력이 이미 가득 찼어요!")]
    public void Tapping_the_widget_at_full_stamina_shows_the_full_toast_in_the_players_language_for_0_755_s(string language, string text)
    {
        // beforeObjects runs once the host exists but before the game's objects are created, so
        // the preference is in place when they start.
        using var run = new MenuRun(beforeObjects: () => PlayerPrefs.SetString(Language.PrefKey, language));
        Prefs.TiLiNum = 100;
        var widget = run.OpenMenu().m_UI_UIMain!.m_n135;
        Assert.Equal("100/100", widget.m_n16.Text);
        run.Host.Pointer.Tap(widget);
        run.Host.Advance(0.06);
        var toast = Assert.Single(MenuRun.OnRoot<UI_UITiLiEffect>());
        Assert.Equal(text, toast.m_ntili.Text);
        Assert.Equal((640f, 1136f), (toast.Width, toast.Height));
        // 0.755 s on the root, to a frame
        run.Host.Advance(0.66);
        Assert.False(toast.IsDisposed);
        // So far 0.06 + 0.66 = 0.72 s have passed since the tap, just short of the toast's life;
        // this step brings it to 0.82 s.
        run.Host.Advance(0.1);
        Assert.True(toast.IsDisposed);
        // A tap at the full mark grants nothing.
        Assert.Equal(100, run.Data.getTiLi());
    }

    [Fact]
    public void After_the_how_to_play_panel_the_story_button_only_toasts_also_after_a_restart()
    {
        var data = Path.Combine(Path.GetTempPath(), "tovalo-menu-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var run = new MenuRun(dataFolder: data))
            {
                var main = run.OpenMenu().m_UI_UIMain!;
                run.Host.Pointer.Tap(main.m_btnStory);
                var stories = Assert.Single(MenuRun.OnRoot<UI_UIStorys>());
                Assert.Equal("UI_UIStorys", stories.Name);
                Assert.Equal(UI_UIStorys.PageLocked, stories.m_c1.SelectedIndex);
                run.Host.Pointer.Tap(stories.m_btnClose);
                Assert.True(stories.IsDisposed);

                run.Host.Pointer.Tap(main.m_btnHowToPlay);
                var guide = Assert.Single(MenuRun.OnRoot<UI_UIshuoming>());
                // Opening the guide is enough to set the flag; it is already true while the panel
                // is still up.
                Assert.True(Prefs.IsStory02Played);
                Assert.Equal(0.5f, guide.m_t1.TimeScale);
                Assert.True(guide.m_t1.AutoPlay);
                run.Host.Pointer.Tap(guide.m_n35.m_n29);
                Assert.True(guide.IsDisposed);

                run.Host.Pointer.Tap(main.m_btnStory);
                run.Host.Advance(0.06);
                Assert.Empty(MenuRun.OnRoot<UI_UIStorys>());
                // The text is the Chinese one because MenuRun's default device language is
                // simplified Chinese.
                Assert.Equal("请先完成通关!", Assert.Single(MenuRun.OnRoot<UI_UITiLiEffect>()).m_ntili.Text);
                run.Host.Quit();
            }
            // A new run on the same folder, so the toast here rests on what the first run stored
            // and not on state in memory.
            using (var again = new MenuRun(dataFolder: data))
            {
                var main = again.OpenMenu().m_UI_UIMain!;
                again.Host.Pointer.Tap(main.m_btnStory);
                again.Host.Advance(0.06);
                Assert.Empty(MenuRun.OnRoot<UI_UIStorys>());
                Assert.Single(MenuRun.OnRoot<UI_UITiLiEffect>());
            }
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void The_settings_slider_shows_and_sets_the_music_volume()
    {
        using var run = new MenuRun();
        var sound = new GameObject("soundController").AddComponent<soundController>();
        // The test fills the static reference itself, and the finally block clears it so that
        // later tests do not meet this run's sound object.
        soundController.instance = sound;
        sound.bgmSound = sound.gameObject.AddComponent<AudioSource>();
        sound.bgmSound.Volume = 0.4f;
        try
        {
            var main = run.OpenMenu().m_UI_UIMain!;
            run.Host.Pointer.Tap(main.m_btnSetting);
            var panel = Assert.Single(MenuRun.OnRoot<UI_UISeting>());
            var slider = panel.m_sliderYinLiang;
            // The slider runs from 0 to 100 and the volume from 0 to 1, so 0.4 shows as 40. The
            // comparison is to three decimals because the volume is a float.
            Assert.Equal(40, slider.Value, 3);
            // drag the grip to the right end of the bar
            var end = slider.m_bar.LocalToRoot(new System.Numerics.Vector2(slider.m_bar.Width + 400, 0));
            // The target lies 400 units beyond the bar's end, so the value has to stop at 100;
            // keeping the grip's own height makes the drag purely horizontal.
            run.Host.Pointer.Drag(slider.m_grip, new System.Numerics.Vector2(end.X, UiPointer.TouchPoint(slider.m_grip).Y));
            Assert.Equal(100, slider.Value, 3);
            Assert.Equal(1f, sound.bgmSound.Volume, 3);
            run.Host.Pointer.Tap(panel.m_btnClose);
            Assert.True(panel.IsDisposed);
        }
        finally { soundController.instance = null; }
    }

    [Theory]
    [InlineData("https://example.org/tovalo", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("example.org/tovalo", false)]
    public void The_about_panels_social_page_is_a_setting_opened_only_as_a_web_address_and_without_one_its_button_is_off(string url, bool opened)
    {
        using var run = new MenuRun(settings: new Dictionary<string, string> { [MainSceneController.SocialPageSetting] = url });
        var main = run.OpenMenu().m_UI_UIMain!;
        run.Host.Pointer.Tap(main.m_btnAbout);
        var about = Assert.Single(MenuRun.OnRoot<UI_UIAbout>());
        Assert.Equal(!opened, about.m_btnAbout.Grayed);
        Assert.Equal(opened, about.m_btnAbout.Touchable);
        // a touch on it reaches the button only when it opens something
        var centre = about.m_btnAbout.LocalToRoot(new System.Numerics.Vector2(about.m_btnAbout.Width / 2, about.m_btnAbout.Height / 2));
        run.Host.Pointer.Tap(centre.X, centre.Y);
        Assert.Equal(opened ? [new Uri(url).AbsoluteUri] : [], run.Host.OpenedUrls);
        // An empty setting means there is no page and passes silently; a filled one that is
        // refused leaves a warning that names the setting.
        Assert.Equal(!opened && url.Length > 0, run.Warnings.Any(w => w.Contains(MainSceneController.SocialPageSetting)));
        // The tap on a disabled button must neither close the panel nor open a second one.
        Assert.Same(about, Assert.Single(MenuRun.OnRoot<UI_UIAbout>()));
        run.Host.Pointer.Tap(about.m_btnNo);
        Assert.True(about.IsDisposed);
    }

    [Fact]
    public void A_more_games_entry_opens_only_when_it_is_there_and_links_to_a_web_address()
    {
        using var run = new MenuRun();
        var folder = Path.Combine(App.PersistentDataPath, "data");
        Directory.CreateDirectory(folder);
        // One usable link and three that must be refused; with the two entries added below, one
        // lacking the link and one holding a number, that makes six.
        string[] links = ["https://store.example/a", "intent://evil#Intent;end", "", "notalink"];
        var entries = new JsonArray();
        foreach (var l in links) entries.Add(new JsonObject { ["androidlink"] = l });
        entries.Add(new JsonObject { ["name"] = "no link at all" });
        entries.Add(new JsonObject { ["androidlink"] = 42 });
        File.WriteAllText(Path.Combine(folder, "kelpo.json"), new JsonObject { ["data"] = entries }.ToJsonString());
        // Picture i belongs to entry i. Each entry gets one, so a bad link still has a row in the
        // list that can be tapped.
        for (int i = 0; i < entries.Count; i++) File.WriteAllBytes(Path.Combine(folder, $"kelpo_recommended_{i}.jpg"), TestPictures.PngHeader(100, 100));
        Language.Instance.LoadLocalImage();
        Assert.Equal(entries.Count, Language.Instance.imgTexture.Count);

        var main = run.OpenMenu().m_UI_UIMain!;
        run.Host.Pointer.Tap(main.m_moreGames);
        var panel = Assert.Single(MenuRun.OnRoot<UI_UIMoreGames>());
        Assert.Equal(entries.Count, panel.m_list.NumChildren);
        Assert.False(panel.m_lblEmpty.Visible);
        // The rows follow this list and not the order of the document: row k shows the entry
        // order[k], so the pictures are compared through it.
        var order = Language.Instance.recommendIdxList;
        for (int k = 0; k < panel.m_list.NumChildren; k++)
        {
            var item = (UiComponent)panel.m_list.GetChildAt(k)!;
            Assert.Same(Language.Instance.imgTexture[order[k]], ((UiLoader)item.GetChild("icon")!).Texture);
            run.Host.Pointer.Tap(item);
        }
        Assert.Equal(["https://store.example/a"], run.Host.OpenedUrls);
        // Each refused entry warns once: 6 - 1 = 5.
        Assert.Equal(entries.Count - 1, run.Warnings.Count(w => w.StartsWith("more games")));

        // an index the document does not hold
        Language.Instance.recommendIdxList = [99];
        run.OpenMenu().BoxSet(0);
        // Row 0 now points to entry 99 while the document ends at 5; the call must not throw, and
        // the one page opened earlier stays the only one.
        Assert.Single(run.Host.OpenedUrls);
    }

    [Fact]
    public void With_no_pictures_the_more_games_list_stays_empty_and_says_there_is_nothing_yet()
    {
        using var run = new MenuRun();
        var main = run.OpenMenu().m_UI_UIMain!;
        run.Host.Pointer.Tap(main.m_moreGames);
        var panel = Assert.Single(MenuRun.OnRoot<UI_UIMoreGames>());
        Assert.Equal(0, panel.m_list.NumChildren);
        Assert.True(panel.m_lblEmpty.Visible);
        Assert.Equal(MenuFlowTests.TableText("Chinese", "rac81ba-lblEmpty"), panel.m_lblEmpty.Text);
        run.Host.Pointer.Tap(panel.m_btnClose);
        Assert.True(panel.IsDisposed);
    }

    [Theory]
    [InlineData("Chinese")]
    [InlineData("Korean")]
    [InlineData("English")]
    public void The_loading_overlay_shows_each_tip_of_the_language_once_at_half_second_steps(string language)
    {
        using var run = new MenuRun(beforeObjects: () => PlayerPrefs.SetString(Language.PrefKey, language));
        var overlay = UI_UILoadingWithBack.CreateInstance();
        MenuRun.Root.AddChild(overlay);
        var shown = new List<string>();
        overlay.Init();
        shown.Add(overlay.m_lblTips.Text!);
        // Init shows the first tip at once and five steps can add five more, so a language with
        // more than six tips would need a longer loop.
        for (int i = 0; i < 5; i++)
        {
            run.Host.Advance(0.5);
            if (overlay.m_lblTips.Text != shown[^1]) shown.Add(overlay.m_lblTips.Text!);
        }
        // Both sides are sorted because the order of the tips is left open. A tip that came back
        // after another would be listed twice and fail the comparison.
        Assert.Equal(UI_UILoadingWithBack.Tips[language].Order(), shown.Order());
    }

    [Fact]
    public void The_tips_stop_when_the_overlay_is_removed()
    {
        using var run = new MenuRun();
        var overlay = UI_UILoadingWithBack.CreateInstance();
        MenuRun.Root.AddChild(overlay);
        overlay.Init();
        var first = overlay.m_lblTips.Text;
        run.Host.Advance(0.2);
        // Removed but not disposed, and before the first half-second step is due. The 2 s that
        // follow would hold several changes if the tips still ran.
        MenuRun.Root.RemoveChild(overlay);
        run.Host.Advance(2);
        Assert.Equal(first, overlay.m_lblTips.Text);
    }

    [Fact]
    public void A_language_switch_builds_the_main_package_afresh_stores_the_choice_and_removes_the_menu()
    {
        using var run = new MenuRun();
        var menu = run.OpenMenu();
        var main = menu.m_UI_UIMain!;
        // Kept from before the switch so that the package found afterwards can be shown to be a
        // different object, not the old one with another branch.
        var before = UiPackage.GetByName("UITovalo");
        run.Host.Pointer.Tap(main.m_btnLanguage);
        var panel = Assert.Single(MenuRun.OnRoot<UI_UILanguage>());
        run.Host.Pointer.Tap(panel.m_list.GetChildAt(4)!);
        // No frame is run after the tap: the panel and the menu are gone, and the language, the
        // preference and the package are changed, by the time it returns.
        Assert.True(panel.IsDisposed);
        Assert.True(main.IsDisposed);
        Assert.Equal("Korean", Language.Instance.currentLanguage);
        Assert.Equal("Korean", PlayerPrefs.GetString(Language.PrefKey));
        Assert.Equal("Korean", UiPackage.Branch);
        var after = UiPackage.GetByName("UITovalo");
        Assert.NotNull(after);
        Assert.NotSame(before, after);
        // the classes are bound again: a new view is its binding class
        Assert.IsType<UI_UIMain>(UI_UIMain.CreateInstance());
    }
}

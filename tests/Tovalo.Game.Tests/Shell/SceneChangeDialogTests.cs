using System.Numerics;
using Tovalo.Engine;
using Tovalo.Platform;
using Tovalo.RandomPlay;
using Tovalo.UI;
using UITovalo;

namespace Tovalo.Game.Tests.Shell;

/// <summary>
/// The UI root outlives scenes, and a scene change loads a frame or seconds after it is asked for: a dialog opened in
/// that while lay under the next scene's view, out of reach. Leaving a scene closes the dialogs opened in it; the
/// waiting pane and the toasts go by their own timers. Played through the whole game from its entry scene.
/// </summary>
public sealed class SceneChangeDialogTests : IDisposable
{
    readonly string _data = Path.Combine(Path.GetTempPath(), "tovalo-scene-dialogs-" + Guid.NewGuid().ToString("N"));
    readonly GameProcess _game;
    readonly List<string> _errors = new();
    readonly Action<LogLevel, string> _tap;

    public SceneChangeDialogTests()
    {
        _tap = (level, text) =>
        {
            if (level == LogLevel.Error) _errors.Add(text);
        };
        Log.Written += _tap;
        _game = new GameProcess(_data);
        Host.Advance(2.5);
    }

    Tovalo.Engine.Hosting.HeadlessHost Host => _game.Host;
    static UiRoot Root => UiRoot.Instance;
    static List<T> OnRoot<T>() where T : UiObject => Root.Children.OfType<T>().Where(v => !v.IsDisposed).ToList();
    void Tap(UiObject o) => Host.Pointer.Tap(o);

    UI_UIMain Menu => EngineObject.FindObjectOfType<MainSceneController>()?.m_UI_UIMain ?? throw new InvalidOperationException("no main menu");

    /// <summary>Taps level 1 twice in the menu: its card shows, and the level loads 2 s later.</summary>
    UI_UIWhichDay EnterLevelOne()
    {
        var main = Menu;
        Tap(main.m_btnStart);
        Host.Advance(1); // the menu slides to its level lists
        Tap(main.m_btnStartChapter1);
        Host.Advance(1); // and on to the list
        var one = main.m_glistLevels.GetChildAt(0)!;
        Tap(one);
        Tap(one);
        return Assert.Single(OnRoot<UI_UIWhichDay>());
    }

    void AssertLevelOnTopAndReachable()
    {
        var frame = EngineObject.FindObjectOfType<LevelController>() ?? throw new InvalidOperationException("the level did not load");
        Assert.Same(frame.m_UI_LevelCurrentView, Root.Children[^1]);
        Assert.True(UiPointer.TryTouchPoint(frame.m_UI.m_BtnPause, out _), "the level's pause button is covered");
    }

    [Fact]
    public void A_dialog_opened_on_the_level_card_closes_when_the_level_comes_and_the_level_is_on_top()
    {
        var card = EnterLevelOne();
        int stamina = DataController.inst!.getTiLi();
        Tap(card.m_n52);
        var dialog = Assert.Single(OnRoot<UI_UITiLi>());
        Host.Advance(GameController.LevelLoadDelay + 0.1);

        Assert.True(dialog.IsDisposed);
        Assert.Null(Root.GetChild(GameController.TiLiDialogName));
        AssertLevelOnTopAndReachable();
        Assert.Equal(stamina, DataController.inst!.getTiLi());
        Assert.Empty(_errors);
    }

    [Fact]
    public void The_stamina_video_asked_for_on_the_card_holds_the_level_back_and_pays_then_the_level_comes()
    {
        var card = EnterLevelOne();
        int stamina = DataController.inst!.getTiLi();
        Tap(card.m_n52);
        Tap(Assert.Single(OnRoot<UI_UITiLi>()).m_btnYes);
        var ad = AdModuleStandIn.Current;
        Assert.Equal(AdCardKind.RewardedVideo, ad.Card);
        // the video pauses the game: the card's wait stands still under it, and the waiting pane is no dialog
        Host.Advance(ad.SecondsLeft + 0.1);
        Assert.Equal("Main", SceneManager.ActiveSceneName);
        Assert.Single(OnRoot<UI_UIWhichDay>());
        TapAt(AdModuleStandIn.CloseButtonCenter);
        Assert.Equal(stamina + GameController.VideoStamina, DataController.inst!.getTiLi());
        Host.Advance(GameController.LevelLoadDelay);

        AssertLevelOnTopAndReachable();
        Assert.Empty(OnRoot<UI_UITiLi>());
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_tap_on_the_story_list_in_the_frame_that_pays_for_the_comic_leaves_no_dialog_under_it()
    {
        Tap(Menu.m_btnStory);
        var stories = Assert.Single(OnRoot<UI_UIStorys>());
        var list = UiPointer.TouchPoint(stories);
        Tap(stories);
        Tap(Assert.Single(OnRoot<UI_UIYesNo>()).m_btnYes);
        var ad = AdModuleStandIn.Current;
        Host.Advance(ad.SecondsLeft + 0.1);

        // the close of the watched video and a tap on the list arrive before one frame: the reward asks for the
        // comic, and the list, still there, opens its question again before the comic loads
        var close = AdModuleStandIn.CloseButtonCenter;
        Input.Feed(new PointerEvent(PointerAction.Down, close));
        Input.Feed(new PointerEvent(PointerAction.Up, close));
        Input.Feed(new PointerEvent(PointerAction.Down, list));
        Input.Feed(new PointerEvent(PointerAction.Up, list));
        Host.Frame();
        var question = Assert.Single(OnRoot<UI_UIYesNo>());
        Host.Frame();

        Assert.Equal("ManHua02", SceneManager.ActiveSceneName);
        Assert.True(question.IsDisposed);
        Assert.True(stories.IsDisposed);
        Assert.IsType<UI_UIManhua>(Assert.Single(Root.Children, c => !c.IsDisposed));
        Assert.Empty(_errors);
    }

    void TapAt(Vector2 p) => Host.Pointer.Tap(p.X, p.Y);

    public void Dispose()
    {
        _game.Dispose();
        Log.Written -= _tap;
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }
}

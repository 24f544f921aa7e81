using System.Collections;
using System.Globalization;
using Tovalo.Engine;
using Tovalo.Engine.Gui;
using Tovalo.UI;
using UITovalo;

namespace Tovalo.Game;

/// <summary>
/// A comic scene: shows the comic view and plays its two transitions, counts down on an engine text, offers a skip
/// button after 3 s, records that the comic was seen, and at the end goes on to a level or back to the main menu.
/// All its waits are in game time. The comic view goes with the scene. The story comic is the view unless the scene
/// names another (the help comic, the closing picture).
/// </summary>
public sealed class manhuaController : Component
{
    /// <summary>The level to enter when the comic ends; 0 for none.</summary>
    public int willGoToLevel;
    /// <summary>The countdown in seconds, counted down in place.</summary>
    public int waitTime;
    public GuiText? timeBoard;
    public GuiCanvas? canvas;
    public GuiButton? btnSkip;
    public GuiElement? animObject;
    /// <summary>Stops the music and plays the sound "end" when the comic starts.</summary>
    public bool musicend;

    /// <summary>The URL of the component the scene shows in place of the story comic; empty for the story comic. Its
    /// transitions "t4" and "t5" play as the story comic's do.</summary>
    public string comic = "";

    /// <summary>The story comic, when it is the view.</summary>
    public UI_UIManhua? uI_UIManhua;
    public bool isBreak;

    /// <summary>The view shown: the story comic or the scene's own.</summary>
    public UiComponent? View { get; private set; }

    static readonly WaitForSeconds OneSecond = new(1);

    protected override void Awake()
    {
        View = comic.Length == 0 ? uI_UIManhua = UI_UIManhua.CreateInstance() : (UiComponent)UiPackage.CreateObjectFromUrl(comic);
        View.ShowUI();
    }

    protected override void Start()
    {
        ShowTime();
        StartRoutine(PlayTransitions());
        if (musicend)
        {
            soundController.instance?.StopBGM();
            soundController.instance?.PlayingSound("end");
        }
        RecordSeen(gameObject.SceneName);
        StartRoutine(startTime());
        StartRoutine(ShowSkipLater());
    }

    /// <summary>Nothing else removes the comic view: it is disposed with its scene.</summary>
    protected override void OnDestroy()
    {
        View?.RemoveUI();
        View = null;
        uI_UIManhua = null;
    }

    /// <summary>The flag of a comic is set when it starts, so leaving it by skip counts it as seen.</summary>
    public static void RecordSeen(string sceneName)
    {
        switch (sceneName)
        {
            case "ManHua01": Prefs.IsStory01Played = true; break;
            case "ManHua02": Prefs.IsStory02Played = true; break;
            case "Help": Prefs.IsHelpPlayed = true; break;
        }
    }

    IEnumerator PlayTransitions()
    {
        yield return new WaitForSeconds(2);
        var view = View;
        if (view == null || view.IsDisposed) yield break;
        var second = view.GetTransition("t5");
        view.GetTransition("t4")?.Play(() =>
        {
            if (!view.IsDisposed) second?.Play();
        });
    }

    IEnumerator ShowSkipLater()
    {
        yield return new WaitForSeconds(3);
        if (btnSkip != null) btnSkip.visible = true;
    }

    /// <summary>Counts down one a second and ends the comic at 0; a negative setting never ends it.</summary>
    public IEnumerator startTime()
    {
        if (waitTime < 0 || isBreak) yield break;
        while (true)
        {
            yield return OneSecond;
            if (isBreak) yield break;
            // the shown time stops at 0: a comic set to 0 s shows 0 and ends after its one second
            waitTime = Math.Max(0, waitTime - 1);
            ShowTime();
            if (waitTime <= 0)
            {
                callback_skip();
                yield break;
            }
        }
    }

    void ShowTime()
    {
        if (timeBoard != null) timeBoard.text = Math.Max(0, waitTime).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The skip button and the end of the countdown: hide the engine UI, stop counting, go on.</summary>
    public void callback_skip()
    {
        if (isBreak) return;
        if (animObject != null) animObject.visible = false;
        if (canvas != null) canvas.visible = false;
        isBreak = true;
        if (GameController.inst is not { } game) return;
        var level = willGoToLevel.ToString(CultureInfo.InvariantCulture);
        // a level that cannot be entered yet says so, and the comic leads to the menu
        if (!game.isFromStoryList && willGoToLevel != 0 && game.CanEnterLevel(level)) game.ChangeSceneToLevel(level);
        else game.ChangeSceneToMain();
    }
}

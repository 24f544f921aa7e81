using Tovalo.Engine;
using Tovalo.Game.Tests.Menu;
using Tovalo.UI;
using UITovalo;

namespace Tovalo.Game.Tests.Levels;

/// <summary>
/// One of the game's levels played from the main menu on the headless host, by the finger alone: the player opens the
/// level lists, taps the level twice, waits out its card, and plays with taps and drags on the level's own objects.
/// </summary>
public sealed class LevelPlay : IDisposable
{
    public MenuRun Run { get; }
    public int Number { get; }
    public Tovalo.Engine.Hosting.HeadlessHost Host => Run.Host;
    public GameController Game => Run.Game;
    public DataController Data => Run.Data;
    public LevelController Frame { get; }
    public UI_UILevel Hud => Frame.m_UI;
    /// <summary>Stamina before the level was entered.</summary>
    public int StaminaBefore { get; }

    /// <summary>Seconds from the second tap on a level button until its scene has loaded and run its first frame.</summary>
    public const double EnterSeconds = 2.5;

    public LevelPlay(int level, int stamina = 50)
    {
        Number = level;
        Run = new MenuRun();
        // as the entry does: the level and background packages that exist (the menu's are there already)
        AppEnterSceneController.RegisterPackages();
        Prefs.TiLiNum = stamina;
        // a later level is played as if the ones before it were won: open, not selected
        if (Data.getLevelState(level) == DataController.LockedLevel) Data.setLevelState(level, 0);
        StaminaBefore = stamina;
        var main = Run.OpenMenu().m_UI_UIMain!;
        var button = Run.ShowLevel(main, level);
        Host.Pointer.Tap(button);
        Host.Pointer.Tap(button);
        Host.Advance(EnterSeconds);
        Host.Frame();
        Frame = EngineObject.FindObjectOfType<LevelController>()
            ?? throw new InvalidOperationException($"level {level} did not load: {string.Join(" | ", Run.Warnings)}");
    }

    /// <summary>The level's logic component.</summary>
    public T Level<T>() where T : Component => Frame.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on the level");

    /// <summary>The ending key's level part: the second field of the scene's name.</summary>
    public string Key => Game.mLevelScenes!.SceneName.Split('_')[1];

    public void Tap(UiObject o) => Host.Pointer.Tap(o);

    /// <summary>Taps an item of the content and waits until its copy has landed in the backpack.</summary>
    public UiObject PickUp(UiObject item)
    {
        Host.Pointer.Tap(item);
        Host.Advance(LevelController.FlySeconds + 0.1);
        return Copy(item.Name);
    }

    /// <summary>Picks the item up (unless its copy is in the backpack already) and drags its copy onto the target.</summary>
    public void Give(UiObject item, UiObject target)
    {
        var copy = Hud.m_BackPack.GetChild(item.Name) ?? PickUp(item);
        Host.Pointer.Drag(copy, target);
        Host.Frame();
    }

    /// <summary>The backpack's copy of an item.</summary>
    public UiObject Copy(string name) =>
        Hud.m_BackPack.GetChild(name) ?? throw new InvalidOperationException($"no copy '{name}' in the backpack: {string.Join(", ", Backpack)}");

    /// <summary>Names of the backpack's copies, in order.</summary>
    public string[] Backpack => Hud.m_BackPack.Children.Select(c => c.Name).ToArray();

    /// <summary>Game seconds pass, a frame at a time.</summary>
    public void Wait(double seconds) => Host.Advance(seconds);

    public void HudArrowRight() => Host.Pointer.Tap(Hud.m_BtnRight);

    public void HudArrowLeft() => Host.Pointer.Tap(Hud.m_BtnLeft);

    public UI_UIWin? WinPanel => MenuRun.OnRoot<UI_UIWin>().LastOrDefault();
    public UI_UILose? LosePanel => MenuRun.OnRoot<UI_UILose>().LastOrDefault();

    /// <summary>Waits up to the given seconds for the win or lose panel; the ending number it shows, 0 for none.</summary>
    public int WaitForEnding(double seconds = 15)
    {
        for (double t = 0; t < seconds; t += 0.1)
        {
            if (WinPanel != null) return Game.currentAchievementIndex;
            if (LosePanel != null) return Game.currentAchievementIndex;
            Host.Advance(0.1);
        }
        return 0;
    }

    /// <summary>The achievement key of an ending of this level.</summary>
    public string EndingKey(int ending) => Key + "_" + ending.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Dispose() => Run.Dispose();
}

using System.Globalization;
using System.Numerics;
using Tovalo.Engine;
using Tovalo.Engine.Hosting;
using Tovalo.Game;
using Tovalo.UI;
using UITovalo;

namespace Tovalo.LevelFixture;

/// <summary>Starts the fixture level in a running engine, and measures where its things lie for scripted fingers.</summary>
public static class FixturePlay
{
    /// <summary>The shell's data objects and the fixture's scene, playing as level n of the catalogue.</summary>
    public static void Compose(EngineRuntime rt, int level)
    {
        Prepare(level);
        rt.LoadScene(FixtureAssets.Scene);
    }

    /// <summary>What the game's entry scene sets up before a level: packages, bindings, the shell's data objects.
    /// Without the stamina loop, a frame costs only what the level and its frame do.</summary>
    public static void Prepare(int level, bool staminaLoop = true)
    {
        ComponentTypes.Register(typeof(FixturePlay).Assembly);
        ComponentTypes.Register(GameAssembly.Assembly);
        _ = UiRoot.Instance;
        FixtureAssets.RegisterPackages();
        var game = new GameObject("GameController").AddComponent<GameController>();
        var data = new GameObject("DataController").AddComponent<DataController>();
        if (staminaLoop) data.InitGame(Prefs.InitState, false);
        game.AchievementsJson = FixtureAssets.WithFixtureEndings(game.AchievementsJson);
        var index = level.ToString(CultureInfo.InvariantCulture);
        game.mLevelScenes = game.mLevelScenesList.FirstOrDefault(r => r.Index == index) ?? game.mLevelScenes;
    }

    /// <summary>Centres, on the design screen, of what a player touches in the fixture level: its items and targets,
    /// the HUD's buttons, the first backpack slot once the key is picked up, and the close buttons of the pause and
    /// hint panels. Measured on the headless host with the same packages the window uses.</summary>
    public static Dictionary<string, Vector2> Measure()
    {
        var at = new Dictionary<string, Vector2>(StringComparer.Ordinal);
        Language.ResetForNewRun();
        using var host = new HeadlessHost(assetsRoot: FixtureAssets.Root);
        try
        {
            Compose(host.Runtime, 5);
            host.Frame();
            var level = EngineObject.FindObjectOfType<levelfixture>() ?? throw new InvalidOperationException("the fixture level did not start");
            var frame = level.m_LevelController;
            var c = level.m_UI_LevelCurrent.m_Content;
            var hud = frame.m_UI;
            foreach (var (name, o) in new (string, UiObject)[]
                     {
                         ("item", c.m_item), ("item2", c.m_item2), ("item3", c.m_item3), ("target", c.m_target), ("target2", c.m_target2),
                         ("door", c.m_door), ("pause", hud.m_BtnPause), ("question", hud.m_BtnQuestion), ("trash", hud.m_comTrash),
                         ("left", hud.m_BtnLeft), ("right", hud.m_BtnRight), ("moreGames", hud.m_moreGames),
                     })
                at[name] = UiPointer.TouchPoint(o);

            host.Pointer.Tap(at["item2"].X, at["item2"].Y);
            host.Advance(LevelController.FlySeconds + 0.1);
            at["backpack0"] = UiPointer.TouchPoint(hud.m_BackPack.GetChildAt(0)!);

            frame.onBtnPauseClicked();
            at["pauseClose"] = UiPointer.TouchPoint(UiRoot.Instance.Children.OfType<UI_UIPause>().Last().m_btnClose);
            frame.onBtnQuestionClicked();
            at["questionClose"] = UiPointer.TouchPoint(UiRoot.Instance.Children.OfType<UI_UIQuestion>().Last().m_btnClose);
        }
        finally { Language.ResetForNewRun(); }
        return at;
    }
}

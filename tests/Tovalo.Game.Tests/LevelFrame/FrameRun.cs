using System.Numerics;
using LevelFixture;
using Tovalo.Engine;
using Tovalo.Engine.Hosting;
using Tovalo.LevelFixture;
using Tovalo.UI;

namespace Tovalo.Game.Tests.LevelFrame;

/// <summary>The fixture level played on the headless host, with the shell's data objects, as level n of the catalogue.</summary>
public sealed class FrameRun : IDisposable
{
    public HeadlessHost Host { get; }
    public GameController Game { get; }
    public DataController Data { get; }
    public LevelController Frame { get; }
    public levelfixture Level { get; }
    public List<(LogLevel Level, string Text)> Logged { get; } = new();
    /// <summary>What the shell handed the event sink, in order.</summary>
    public List<string> Events { get; } = new();
    readonly Action<LogLevel, string> _listen;
    readonly Action<string> _events;

    public FrameRun(int level = 5, int startView = 1, int stamina = 50, bool fixtureEndings = true, bool ads = false, string scene = FixtureAssets.Scene)
    {
        Language.ResetForNewRun();
        _listen = (l, t) => Logged.Add((l, t));
        Log.Written += _listen;
        _events = Events.Add;
        GameController.EventHanded += _events;
        Host = new HeadlessHost(assetsRoot: FixtureAssets.Root);
        FixtureAssets.RegisterPackages();
        Game = new GameObject("GameController").AddComponent<GameController>();
        Data = new GameObject("DataController").AddComponent<DataController>();
        Data.InitGame(false, false);
        // the facade alone, without the ad stack behind it: tests play the video's result themselves
        if (ads) new GameObject("adController").AddComponent<adController>();
        Prefs.TiLiNum = stamina;
        if (fixtureEndings) Game.AchievementsJson = FixtureAssets.WithFixtureEndings(Game.AchievementsJson);
        Game.mLevelScenes = Game.mLevelScenesList.Single(r => r.Index == level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        levelfixture.StartView = startView;
        Host.LoadScene(scene);
        var go = GameObject.Find("Level") ?? throw new InvalidOperationException("the fixture scene did not load");
        Frame = go.GetComponent<LevelController>()!;
        Level = go.GetComponent<levelfixture>()!;
        Rules = go.GetComponent<levelrules>()!;
    }

    /// <summary>The level of the rules scene (<see cref="FixtureAssets.RulesScene"/>), written on the game's level base.</summary>
    public levelrules Rules { get; }

    public UI_contentfixture Content => (Level?.m_UI_LevelCurrent ?? Rules.m_UI_LevelCurrent).m_Content;
    public UITovalo.UI_UILevel Hud => Frame.m_UI;
    public UiRoot Root => UiRoot.Instance;

    /// <summary>Names of the backpack's copies, in order.</summary>
    public string[] Backpack => Hud.m_BackPack.Children.Select(c => c.Name).ToArray();

    public T? OnRoot<T>(string? name = null) where T : UiObject =>
        Root.Children.OfType<T>().LastOrDefault(o => name == null || o.Name == name);

    public int Infos(string text) => Logged.Count(l => l.Level == LogLevel.Info && l.Text == text);
    public bool Warned(string part) => Logged.Any(l => l.Level == LogLevel.Warning && l.Text.Contains(part, StringComparison.Ordinal));
    public bool Erred(string part) => Logged.Any(l => l.Level == LogLevel.Error && l.Text.Contains(part, StringComparison.Ordinal));

    // ---- the finger, by object: taps and drags go through Host.Pointer -----------------------------

    /// <summary>Presses on the object and moves past the drag threshold; the finger stays down.</summary>
    public void Grab(UiObject o)
    {
        var p = UiPointer.TouchPoint(o);
        Host.Pointer.Down(p.X, p.Y);
        Host.Pointer.Move(p.X + 12, p.Y - 12);
    }

    public void MoveTo(UiObject o) => MoveTo(UiPointer.TouchPoint(o));

    public void MoveTo(Vector2 p) => Host.Pointer.Move(p.X, p.Y);

    public void Release() => Host.Pointer.Up();

    /// <summary>An empty spot of the middle view, between the targets and the items: no target there.</summary>
    public Vector2 Nowhere => new(320, 740);

    /// <summary>Picks the named content items up and waits until their copies have landed in the backpack.</summary>
    public void PickUp(params UiObject[] items)
    {
        foreach (var i in items) Host.Pointer.Tap(i);
        Host.Advance(LevelController.FlySeconds + 0.1);
    }

    public UiObject Copy(string name) => Hud.m_BackPack.GetChild(name) ?? throw new InvalidOperationException($"no copy '{name}' in the backpack: {string.Join(", ", Backpack)}");

    public void Dispose()
    {
        Log.Written -= _listen;
        GameController.EventHanded -= _events;
        levelfixture.StartView = 1;
        Host.Dispose();
        Language.ResetForNewRun();
    }
}

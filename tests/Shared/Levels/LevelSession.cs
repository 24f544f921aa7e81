using System.Globalization;
using Tovalo.Engine;
using Tovalo.Engine.Hosting;
using Tovalo.Game;
using Tovalo.UI;
using UITovalo;

namespace Tovalo.Testing.Levels;

/// <summary>
/// Plays levels on a headless host as a player does, by the finger on objects alone: from the main menu into a level
/// (start, chapter, the level's button twice), a path's actions on the level's own objects, its ending and panel, and
/// back to the menu. The same session serves the headless tests and the window test, which replays its gestures.
/// Every check throws <see cref="LevelPathException"/> with the level, the path and what it found.
/// </summary>
public sealed class LevelSession : IDisposable
{
    /// <summary>After a page of the menu or a view of a level turns: its slide has settled.</summary>
    public const double SettleSeconds = 0.35;
    /// <summary>After a page of the menu turns: the menu, which takes no touch while it slides, takes them again, with a
    /// few frames to spare for a window's replay.</summary>
    public const double MenuSettleSeconds = 0.5;
    /// <summary>After a drop: the item has flown back, or the step it started has had its half second.</summary>
    public const double DropSeconds = LevelController.FlySeconds + 0.2;
    /// <summary>Longest wait for a panel after the path's last action.</summary>
    public const double PanelWithin = 15;
    /// <summary>Longest wait for the level to take touches again before a touch.</summary>
    public const double TouchWithin = 6;

    readonly Action<AudioClip, float> _listen;
    readonly Action<LogLevel, string> _log;
    readonly int _mainThread = Environment.CurrentManagedThreadId;
    readonly List<string> _heard = new(), _problems = new();

    public LevelSession(HeadlessHost host)
    {
        Host = host;
        _listen = (clip, _) => _heard.Add(clip.Name);
        Audio.OneShotPlayed += _listen;
        _log = (level, text) =>
        {
            if (level != LogLevel.Info && Environment.CurrentManagedThreadId == _mainThread && InLevel) _problems.Add($"[{level}] {text}");
        };
        Log.Written += _log;
    }

    public HeadlessHost Host { get; }
    /// <summary>Called with a short name at each moment worth a picture: the level's start, after each action, its panel.</summary>
    public Action<string>? Shot { get; set; }
    /// <summary>Seconds the session waits after a panel for a second one that must not come (0 in the window's replay).</summary>
    public double SecondPanelWait { get; set; } = 3;

    public int Number { get; private set; }
    public int StaminaBefore { get; private set; }
    public bool InLevel { get; private set; }

    static GameController Game => GameController.inst ?? throw new LevelPathException("no GameController");
    static DataController Data => DataController.inst ?? throw new LevelPathException("no DataController");
    public LevelController Frame => EngineObject.FindObjectOfType<LevelController>() ?? throw new LevelPathException($"level {Number} is not loaded");
    public ILevelLogic Logic => Frame.GetComponent<ILevelLogic>() ?? throw new LevelPathException($"level {Number} has no logic on its frame");
    public UiComponent Content => Frame.m_Content;
    public UI_UILevel Hud => Frame.m_UI;
    /// <summary>The level key: the second field of the level's scene name.</summary>
    public static string Key => Game.mLevelScenes!.SceneName.Split('_')[1];
    public static string EndingKey(int e) => Key + "_" + e.ToString(CultureInfo.InvariantCulture);

    public static UI_UIWin? WinPanel => OnRoot<UI_UIWin>().LastOrDefault();
    public static UI_UILose? LosePanel => OnRoot<UI_UILose>().LastOrDefault();
    public static List<T> OnRoot<T>() where T : UiObject => UiRoot.Instance.Children.OfType<T>().Where(v => !v.IsDisposed).ToList();

    // ---- the menu -----------------------------------------------------------------------------------

    /// <summary>Waits until the main menu is built.</summary>
    public void WaitForMenu(double within = 10)
    {
        if (!Host.RunUntil(() => EngineObject.FindObjectOfType<MainSceneController>()?.m_UI_UIMain != null, within))
            throw new LevelPathException($"the main menu did not show within {within} s");
        Host.Advance(MenuSettleSeconds);
    }

    /// <summary>From the main menu, wherever it stands, to level n: start, its chapter, its button twice; then the
    /// card, and the level's first view.</summary>
    public void EnterLevel(int n)
    {
        var main = EngineObject.FindObjectOfType<MainSceneController>()?.m_UI_UIMain ?? throw new LevelPathException("the main menu is not shown");
        Number = n;
        var page = main.m_c1.SelectedIndex;
        if (page == 0)
        {
            Host.Pointer.Tap(main.m_btnStart);
            Host.Advance(MenuSettleSeconds);
        }
        else if (page == 2 && (n <= 20 ? !main.m_glistLevels.Visible : !main.m_glistLevels2.Visible))
        {
            Host.Pointer.Tap(main.m_btnReturn2);
            Host.Advance(MenuSettleSeconds);
        }
        if (main.m_c1.SelectedIndex == 1)
        {
            Host.Pointer.Tap(n <= 20 ? main.m_btnStartChapter1 : main.m_btnStartChapter2);
            Host.Advance(MenuSettleSeconds);
        }
        var button = (n <= 20 ? main.m_glistLevels.GetChildAt(n - 1) : main.m_glistLevels2.GetChildAt(n - 21))
            ?? throw new LevelPathException($"the level list has no button for level {n}");
        StaminaBefore = Data.getTiLi();
        Host.Pointer.Tap(button);
        Host.Frame();
        Host.Pointer.Tap(button);
        if (!Host.RunUntil(() => EngineObject.FindObjectOfType<LevelController>() is { m_UI_LevelCurrentView.OnStage: true }, 5))
            throw new LevelPathException($"level {n} did not load: is its scene there?");
        // the change's overlay goes 0.05 s after the scene; the frame shows the start view
        Host.Advance(SettleSeconds);
        _heard.Clear();
        InLevel = true;
        Shot?.Invoke("start");
    }

    // ---- a path -----------------------------------------------------------------------------------

    /// <summary>Plays the path's actions and checks how it ends; the level stays on its panel (or the menu, when left).</summary>
    public void Play(LevelPath path)
    {
        int latchedBefore = 0;
        // checks that follow the last gesture are made once the path has ended (on its panel)
        int gestures = path.Actions.Length;
        while (gestures > 0 && IsCheck(path.Actions[gestures - 1])) gestures--;
        for (int i = 0; i < gestures; i++)
        {
            var action = path.Actions[i];
            bool last = i == gestures - 1;
            if (last) latchedBefore = Logic.EndingLatched;
            try { Act(action, last); }
            catch (Exception e) { throw Fail(path, $"action {i + 1} '{action}': {e.Message}"); }
            if (InLevel) Shot?.Invoke($"{i + 1:00}-{Slug(action)}");
        }
        switch (path.End)
        {
            case PathEnd.Ending:
                CheckEnding(path);
                break;
            case PathEnd.Back:
                Host.Advance(LevelController.FlySeconds + 0.3);
                if (!Hud.m_BackPack.Children.Any(c => c.Name == path.Item))
                    throw Fail(path, $"'{path.Item}' did not come back to the backpack: it holds {Backpack()}");
                if (Logic.EndingLatched != latchedBefore) throw Fail(path, $"the last drop started ending {Logic.EndingLatched}");
                CheckNoPanel(path);
                break;
            case PathEnd.Nothing:
                Host.Advance(8);
                if (Logic.EndingLatched != 0) throw Fail(path, $"ending {Logic.EndingLatched} started");
                CheckNoPanel(path);
                break;
            case PathEnd.Left:
                if (InLevel) throw Fail(path, "the path did not leave the level");
                break;
        }
        for (int i = gestures; i < path.Actions.Length; i++)
        {
            try { Act(path.Actions[i], false); }
            catch (LevelPathException e) { throw Fail(path, $"at the end, '{path.Actions[i]}': {e.Message}"); }
        }
        if (_problems.Count > 0) throw Fail(path, "the level logged: " + string.Join(" | ", _problems));
    }

    static readonly HashSet<string> Checks = ["view", "blocked", "open", "has", "lacks", "is", "playing", "heard", "shows", "hides"];

    static bool IsCheck(string action) => Checks.Contains(action.Split(' ', 2)[0]);

    void CheckEnding(LevelPath path)
    {
        int e = 0;
        for (double t = 0; t < PanelWithin && e == 0; t += 0.1)
        {
            if (WinPanel != null || LosePanel != null) e = Game.currentAchievementIndex;
            else Host.Advance(0.1);
        }
        if (e == 0) throw Fail(path, $"no panel within {PanelWithin} s (ending latched: {Logic.EndingLatched})");
        if (e != path.Ending) throw Fail(path, $"the panel shows ending {e}");
        if (Logic.EndingLatched != path.Ending) throw Fail(path, $"the level latched ending {Logic.EndingLatched}");
        if (path.Ending > 0 ? WinPanel == null : LosePanel == null)
            throw Fail(path, $"ending {e} opened the {(WinPanel != null ? "win" : "lose")} panel");
        // the panel's own entrance, then its picture
        Host.Advance(1.5);
        Shot?.Invoke("panel");
        if (SecondPanelWait > 0)
        {
            Host.Advance(SecondPanelWait);
            int panels = OnRoot<UI_UIWin>().Count + OnRoot<UI_UILose>().Count;
            if (panels != 1) throw Fail(path, $"{panels} panels are open");
            if (Game.currentAchievementIndex != path.Ending) throw Fail(path, $"ending {Game.currentAchievementIndex} was stored after the panel");
        }
    }

    void CheckNoPanel(LevelPath path)
    {
        if (WinPanel != null || LosePanel != null) throw Fail(path, "a panel opened");
    }

    /// <summary>What the ending stored: reached and new, the next level opened only on a win, stamina as the frame
    /// charges and gives back. For a fresh player data of the headless tests.</summary>
    public void CheckStored(LevelPath path, int nextStateBefore)
    {
        var key = EndingKey(path.Ending);
        if (!Data.getAchievementsState(key)) throw Fail(path, $"{key} is not stored as reached");
        int isNew = Data.getAchievementsIsNew(key);
        if (isNew != (path.Ending > 0 ? 1 : -1)) throw Fail(path, $"{key} is stored with the new mark {isNew}");
        bool win = path.Ending > 0;
        // a first reach: the panel marks the ending new
        bool marked = win ? WinPanel?.m_imgIsNew.Visible == true : LosePanel?.m_imgIsNew.Visible == true;
        if (!marked) throw Fail(path, "the panel does not mark the ending new");
        if (Number < 40)
        {
            int next = Data.getLevelState(Number + 1);
            int expected = win ? MainSceneController.PageSelected : nextStateBefore;
            if (next != expected) throw Fail(path, $"level {Number + 1} is stored as {next}, not {expected}");
        }
        // the entry cost 5; a win gives them back with its panel, but on level 20
        int stamina = StaminaBefore - MainSceneController.LevelCost + (win && Number != 20 ? MainSceneController.LevelCost : 0);
        if (Data.getTiLi() != stamina) throw Fail(path, $"stamina is {Data.getTiLi()}, not {stamina}");
    }

    /// <summary>From the win or lose panel (or the menu already) back to the main menu. The last level's win panel has no
    /// back button: its next button leads to the menu.</summary>
    public void ToMenu()
    {
        var back = PanelWayOut();
        if (back != null)
        {
            Host.Pointer.Tap(back);
            InLevel = false;
        }
        WaitForMenu();
    }

    /// <summary>The open win or lose panel's button back to the menu, null without a panel.</summary>
    static UiObject? PanelWayOut() =>
        WinPanel is { } win ? (win.m_btnBack.Visible ? win.m_btnBack : win.m_btnNext) : LosePanel?.m_btnBack;

    // ---- actions ------------------------------------------------------------------------------------

    void Act(string action, bool last)
    {
        var w = action.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        switch (w[0])
        {
            case "<":
            case ">":
                WaitForTouch();
                Host.Pointer.Tap(w[0] == ">" ? Hud.m_BtnRight : Hud.m_BtnLeft);
                Host.Advance(SettleSeconds);
                return;
            case "take":
                Take(w[1]);
                return;
            case "tap":
                WaitForTouch();
                Host.Pointer.Tap(Child(w[1]));
                Host.Frame();
                return;
            case "drag" when w.Length == 5 && w[2] == "by":
            {
                WaitForTouch();
                var from = UiPointer.TouchPoint(Child(w[1]));
                Host.Pointer.Drag(from, from + new System.Numerics.Vector2(Float(w[3]), Float(w[4])));
                Host.Frame();
                return;
            }
            case "trash":
            {
                WaitForTouch();
                Host.Pointer.Drag(Copy(w[1]), Hud.m_comTrash);
                Host.Frame();
                var ask = OnRoot<UI_UIYesNo2>().LastOrDefault() ?? throw new LevelPathException("the trash asked nothing");
                Host.Pointer.Tap(ask.m_btnYes);
                Host.Advance(DropSeconds);
                return;
            }
            case "wait":
                Host.Advance(double.Parse(w[1], CultureInfo.InvariantCulture));
                return;
            case "leave":
            {
                // through the pause panel; once an ending's panel is open (the level stays locked under it), from there
                Host.RunUntil(() => !Frame.m_block.Visible || WinPanel != null || LosePanel != null, TouchWithin);
                var back = PanelWayOut();
                if (back == null)
                {
                    Host.Pointer.Tap(Hud.m_BtnPause);
                    Host.Frame();
                    var pause = OnRoot<UI_UIPause>().LastOrDefault() ?? throw new LevelPathException("the pause panel did not open");
                    back = pause.m_btnBack;
                }
                Host.Pointer.Tap(back);
                // what the level logs on the way out counts: nothing of it may act once it is left
                WaitForMenu();
                InLevel = false;
                return;
            }
            case "view":
                Expect(Frame.m_sceneChange.SelectedIndex == Int(w[1]), $"the view is {Frame.m_sceneChange.SelectedIndex}");
                return;
            case "blocked":
                Expect(Frame.m_block.Visible, "input is open");
                return;
            case "open":
                Expect(!Frame.m_block.Visible, "input is blocked");
                return;
            case "has":
                Expect(Hud.m_BackPack.GetChild(w[1]) != null, $"the backpack holds {Backpack()}");
                return;
            case "lacks":
                Expect(Hud.m_BackPack.GetChild(w[1]) == null, $"the backpack holds {Backpack()}");
                return;
            case "is":
            {
                var field = Logic.GetType().GetField(w[1]) ?? throw new LevelPathException($"{Logic.GetType().Name} has no public field '{w[1]}'");
                var value = Convert.ToString(field.GetValue(Logic), CultureInfo.InvariantCulture) ?? "null";
                Expect(string.Equals(value, w[2], StringComparison.OrdinalIgnoreCase), $"{w[1]} is {value}");
                return;
            }
            case "playing":
            {
                var t = Content.GetTransition(w[1]) ?? throw new LevelPathException($"the content has no transition '{w[1]}'");
                Expect(t.IsPlaying, $"{w[1]} is not playing");
                return;
            }
            case "shows":
                Expect(Showing(Child(w[1])), $"{w[1]} is hidden");
                return;
            case "hides":
                Expect(!Showing(Child(w[1])), $"{w[1]} shows");
                return;
            case "heard":
                Expect(_heard.Contains(w[1]), $"the sounds played are [{string.Join(", ", _heard)}]");
                return;
        }
        if (w.Length == 3 && w[1] == "on")
        {
            if (Hud.m_BackPack.GetChild(w[0]) == null) Take(w[0]);
            WaitForTouch();
            var onto = Child(w[2]);
            // scenery takes no touches; a player still lets go over it
            if (onto.Touchable) Host.Pointer.Drag(Copy(w[0]), onto);
            else Host.Pointer.Drag(Copy(w[0]), onto.LocalToRoot(new System.Numerics.Vector2(onto.Width / 2, onto.Height / 2)));
            Host.Frame();
            if (!last) Host.Advance(DropSeconds);
            return;
        }
        throw new LevelPathException("no such action");
    }

    void Take(string name)
    {
        WaitForTouch();
        Host.Pointer.Tap(Child(name));
        Host.Advance(LevelController.FlySeconds + 0.1);
        if (Hud.m_BackPack.GetChild(name) == null) throw new LevelPathException($"its copy is not in the backpack, which holds {Backpack()}");
    }

    /// <summary>A player waits until the level takes touches again (a touch on a level still blocked then fails on the
    /// blocker), and a few frames more: the window's replay of the gesture must not meet the blocker in the frame that
    /// lowers it, also when a slow frame of the software renderer delays it.</summary>
    void WaitForTouch()
    {
        if (!Frame.m_block.Visible) return;
        Host.RunUntil(() => !Frame.m_block.Visible, TouchWithin);
        Host.Advance(UnlockMargin);
    }

    /// <summary>Seconds a touch waits after the blocker went down.</summary>
    const double UnlockMargin = 0.1;

    /// <summary>A child of the content by its name; a child of a child when the content has none of that name.</summary>
    UiObject Child(string name) => Content.GetChild(name) ?? Find(Content, name) ?? throw new LevelPathException($"the content has no child '{name}'");

    /// <summary>Shown on screen: it, its group and every parent visible, and not wholly transparent.</summary>
    static bool Showing(UiObject o)
    {
        for (UiObject? x = o; x != null; x = x.Parent)
            if (!x.Visible || x.Alpha <= 0 || x.Group is { Visible: false }) return false;
        return true;
    }

    static UiObject? Find(UiComponent c, string name)
    {
        foreach (var child in c.Children)
        {
            if (child.Name == name) return child;
            if (child is UiComponent inner && Find(inner, name) is { } found) return found;
        }
        return null;
    }

    UiObject Copy(string name) => Hud.m_BackPack.GetChild(name) ?? throw new LevelPathException($"no copy of '{name}' in the backpack, which holds {Backpack()}");

    string Backpack() => "[" + string.Join(", ", Hud.m_BackPack.Children.Select(c => c.Name)) + "]";

    static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    static float Float(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    static void Expect(bool condition, string found)
    {
        if (!condition) throw new LevelPathException(found);
    }

    LevelPathException Fail(LevelPath path, string what) => new($"level {Number}, path '{path.Name}' ({path.Outcome}): {what}");

    static string Slug(string action)
    {
        var chars = action.Select(ch => char.IsLetterOrDigit(ch) ? ch : ch == '<' ? 'L' : ch == '>' ? 'R' : '-').ToArray();
        return new string(chars).Trim('-');
    }

    public void Dispose()
    {
        Audio.OneShotPlayed -= _listen;
        Log.Written -= _log;
    }
}

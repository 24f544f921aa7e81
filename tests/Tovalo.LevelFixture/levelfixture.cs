using LevelFixture;
using Tovalo.Game;
using Tovalo.UI;

namespace Tovalo.LevelFixture;

/// <summary>
/// The tests' own level, written as the game's levels are: the ball onto the dog is a step, the key onto the dog
/// wins, a tap on the door loses; the box takes drops but starts nothing.
/// </summary>
public sealed class levelfixture : Tovalo.Engine.Component
{
    public enum StoryState { init = 0, gameover = 1, gamewin = 2 }

    public UI_levelfixture m_UI_LevelCurrent = null!;
    public LevelController m_LevelController = null!;
    public StoryState mStoryState;
    public Action<UiEventContext> m_OnClickedCanPickedUp = null!;

    /// <summary>Start view passed to the frame; -1 takes the seven-argument binding (the scene's value).</summary>
    public static int StartView = 1;
    /// <summary>Views the level was told it moved to, in order.</summary>
    public readonly List<LevelController.SceneType> ViewsSeen = new();
    public int Disposed;

    UI_contentfixture Content => m_UI_LevelCurrent.m_Content;

    protected override void Awake()
    {
        m_UI_LevelCurrent = UI_levelfixture.CreateInstance();
        initLevel();
    }

    public void initLevel()
    {
        var root = UiRoot.Instance;
        m_UI_LevelCurrent.SetSize(root.Width, root.Height);
        m_UI_LevelCurrent.X = (root.Width - m_UI_LevelCurrent.Width) * 0.5f;
        var frame = GetComponent<LevelController>() ?? throw new InvalidOperationException("the level needs its frame on the same object");
        if (StartView < 0)
            frame.binglevel(m_UI_LevelCurrent, m_UI_LevelCurrent.m_block, m_UI_LevelCurrent.m_UI, m_UI_LevelCurrent.m_sceneChange,
                m_UI_LevelCurrent.m_Content, disposeCurrentLevel, onSceneChanged);
        else
            frame.binglevel(m_UI_LevelCurrent, m_UI_LevelCurrent.m_block, m_UI_LevelCurrent.m_UI, m_UI_LevelCurrent.m_sceneChange,
                m_UI_LevelCurrent.m_Content, disposeCurrentLevel, onSceneChanged, StartView);
        m_LevelController = frame;
        m_OnClickedCanPickedUp = frame.onClickedCanPickedUp;
        mStoryState = StoryState.init;
    }

    protected override void Start()
    {
        var c = Content;
        foreach (var item in new UiComponent[] { c.m_item, c.m_item2, c.m_item3, c.m_item4, c.m_item5 })
            item.OnClick.Add(m_OnClickedCanPickedUp);
        c.m_target.onDropOn = onDropOn_m_target;
        c.m_target.stateBangdingSelected();
        c.m_target2.onDropOn = onDropOn_m_target2;
        c.m_target2.stateBangdingSelected();
        c.m_door.onClicked = onClicked_m_door;
        c.m_door.stateBangdingClicked();
        c.m_t2.SetHook("gamewin", m_LevelController.GameWinCallback);
        c.m_t3.SetHook("gameover", m_LevelController.GameOverCallback);
    }

    public void disposeCurrentLevel()
    {
        Disposed++;
        m_UI_LevelCurrent.RemoveUI();
    }

    public void onSceneChanged() => ViewsSeen.Add(m_LevelController.mSceneType);

    public void onDropOn_m_target(string item, string target)
    {
        if (item == "item") m_LevelController.playTransIndex(Content.m_t1, false);
        else if (item == "item2")
        {
            GameController.inst!.currentAchievementIndex = 1;
            m_LevelController.playTransIndex(Content.m_t2, true);
        }
    }

    /// <summary>Takes drops and starts nothing.</summary>
    public void onDropOn_m_target2(string item, string target) { }

    public void onClicked_m_door()
    {
        GameController.inst!.currentAchievementIndex = -1;
        m_LevelController.playTransIndex(Content.m_t3, true);
    }
}

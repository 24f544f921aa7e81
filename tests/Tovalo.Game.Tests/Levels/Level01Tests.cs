using Level_01;
using Tovalo.UI;

namespace Tovalo.Game.Tests.Levels;

/// <summary>Level 1 played from the main menu by the finger: the pen onto the no-dogs sign, then the door.</summary>
public class Level01Tests
{
    sealed class Play : IDisposable
    {
        public readonly LevelPlay Run = new(1);
        public leveldognoentry Level => Run.Level<leveldognoentry>();
        public UI_contentdognoentry Content => Level.m_UI_LevelCurrent.m_Content;

        /// <summary>One player action: an arrow, picking the pen up, the pen dragged onto something, a tap on the door.</summary>
        public void Do(string action)
        {
            var c = Content;
            switch (action)
            {
                case "left": Run.HudArrowLeft(); Run.Wait(0.5); break;
                case "right": Run.HudArrowRight(); Run.Wait(0.5); break;
                case "pen": Run.PickUp(c.m_ItemPen); break;
                case "pen>sign": Run.Give(c.m_ItemPen, c.m_ItemDogNoEntryLabel); Run.Wait(1.0); break;
                case "pen>door": Run.Give(c.m_ItemPen, c.m_n71); Run.Wait(1.0); break;
                case "pen>dog": Run.Give(c.m_ItemPen, c.m_n68); Run.Wait(1.0); break;
                case "door": Run.Tap(c.m_n71); break;
                default: throw new ArgumentException("no action " + action);
            }
        }

        public void Dispose() => Run.Dispose();
    }

    [Theory]
    [InlineData("pen>door")]
    [InlineData("pen>dog")]
    public void The_pen_dropped_anywhere_but_on_the_sign_comes_back_and_changes_nothing(string drop)
    {
        using var play = new Play();
        foreach (var action in new[] { "left", "pen", "right", drop }) play.Do(action);

        Assert.Equal(["ItemPen"], play.Run.Backpack);
        Assert.Equal(leveldognoentry.StoryState.init, play.Level.mStoryState);
        Assert.Equal(0, play.Level.EndingStarted);
        Assert.Equal(1f, play.Content.m_ItemDogNoEntryLabel.Alpha);
        Assert.False(play.Content.m_n85.Visible);

        // it can still go onto the sign
        play.Do("pen>sign");
        Assert.Equal(leveldognoentry.StoryState.labelready, play.Level.mStoryState);
    }

    [Fact]
    public void The_pen_on_the_sign_turns_it_welcoming_and_uses_the_pen_up()
    {
        using var play = new Play();
        foreach (var action in new[] { "left", "pen", "right", "pen>sign" }) play.Do(action);
        play.Run.Wait(2);

        var c = play.Content;
        Assert.Empty(play.Run.Backpack);
        Assert.True(c.m_ItemPen.IsDisposed);
        // the no-dogs sign is gone, the welcome sign is up and the dog is happy
        Assert.Equal(0f, c.m_ItemDogNoEntryLabel.Alpha);
        Assert.True(c.m_n85.Visible);
        Assert.True(c.m_n88.Visible);
        Assert.False(c.m_n68.Visible);
        Assert.Equal(0, play.Level.EndingStarted);
        Assert.False(play.Run.Frame.m_block.Visible);
    }

    [Fact]
    public void A_tap_on_the_door_while_the_sign_changes_is_swallowed_and_the_next_one_wins()
    {
        using var play = new Play();
        foreach (var action in new[] { "left", "pen", "right" }) play.Do(action);
        play.Run.Give(play.Content.m_ItemPen, play.Content.m_ItemDogNoEntryLabel);

        // the step's half second: the blocker takes the tap
        play.Run.Wait(0.2);
        Assert.True(play.Run.Frame.m_block.Visible);
        TapThrough(play, play.Content.m_n71);
        Assert.Equal(0, play.Level.EndingStarted);

        play.Run.Wait(0.5);
        play.Do("door");
        Assert.Equal(1, play.Run.WaitForEnding());
    }

    [Fact]
    public void After_the_ending_starts_further_taps_on_the_door_start_nothing()
    {
        using var play = new Play();
        play.Do("door");
        Assert.Equal(-1, play.Level.EndingStarted);
        Assert.True(play.Run.Frame.m_block.Visible);
        play.Run.Wait(1.0);
        TapThrough(play, play.Content.m_n71);
        // a tap that got through the blocker would still be refused
        play.Level.onClicked_m_n71();
        Assert.Equal(-1, play.Run.Game.currentAchievementIndex);
        Assert.Equal(-1, play.Run.WaitForEnding());
        Assert.Single(MenuLosePanels());
    }

    /// <summary>A finger on the object's centre, whatever lies above it.</summary>
    static void TapThrough(Play play, UiObject o)
    {
        var p = o.LocalToRoot(new System.Numerics.Vector2(o.Width / 2, o.Height / 2));
        play.Run.Host.Pointer.Tap(p.X, p.Y);
    }

    static IEnumerable<UiObject> MenuLosePanels() =>
        UiRoot.Instance.Children.Where(c => c is UITovalo.UI_UILose && !c.IsDisposed);
}

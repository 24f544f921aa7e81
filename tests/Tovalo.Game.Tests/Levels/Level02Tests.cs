using System.Globalization;
using System.Numerics;
using Level_02;
using Tovalo.UI;

namespace Tovalo.Game.Tests.Levels;

/// <summary>
/// Level 2 played from the main menu by the finger: the fire tools lie on the table in the left view, the torch
/// stands in the middle, the console with the three buttons is in the right view.
/// </summary>
public class Level02Tests
{
    const int Level = 2;

    sealed class Play : IDisposable
    {
        public readonly LevelPlay P = new(Level);
        public leveldianranhuoju Logic => P.Level<leveldianranhuoju>();
        public UI_contentdianranhuoju C => Logic.m_UI_LevelCurrent.m_Content;

        readonly Dictionary<string, UiObject> _children = new();

        public Play()
        {
            // a picked item leaves the content; its object still names its backpack copy
            foreach (var c in C.Children) _children[c.Name] = c;
        }

        UiObject Child(string name) => _children.TryGetValue(name, out var c) ? c : throw new InvalidOperationException($"no child '{name}'");

        /// <summary>Goes to a view as a player does, by the HUD's arrows.</summary>
        public void GoTo(int view)
        {
            while (P.Frame.m_sceneChange.SelectedIndex > view) { P.HudArrowLeft(); P.Wait(0.1); }
            while (P.Frame.m_sceneChange.SelectedIndex < view) { P.HudArrowRight(); P.Wait(0.1); }
        }

        /// <summary>
        /// One player action: "tap X" (in the view where X is), "pick X" (from the table or the ground, left view),
        /// "give X" (onto the torch, picked up first when not yet in the backpack), "wait S".
        /// </summary>
        public void Do(string action)
        {
            var parts = action.Split(' ');
            switch (parts[0])
            {
                case "tap":
                    GoTo(parts[1] == "anniu5" ? 1 : 2);
                    P.Tap(Child(parts[1]));
                    break;
                case "pick":
                    GoTo(0);
                    P.PickUp(Child(parts[1]));
                    break;
                case "give":
                    if (!P.Backpack.Contains(parts[1])) Do("pick " + parts[1]);
                    GoTo(1);
                    P.Give(Child(parts[1]), C.m_huoju);
                    break;
                case "wait":
                    P.Wait(double.Parse(parts[1], CultureInfo.InvariantCulture));
                    break;
                default:
                    throw new ArgumentException(action);
            }
        }

        public void Dispose() => P.Dispose();
    }

    [Theory]
    // the button, its transition, the child that shows what it did
    [InlineData("anniu1", "t1", "n80")]
    [InlineData("anniu2", "t2", "n82")]
    [InlineData("anniu3", "t3", "n81")]
    public void Each_console_button_replays_its_step_on_every_tap_and_decides_nothing(string button, string step, string effect)
    {
        using var play = new Play();
        var transition = play.C.GetTransition(step)!;
        for (int i = 0; i < 3; i++)
        {
            play.Do("tap " + button);
            Assert.True(transition.IsPlaying, $"tap {i + 1} did not start {step}");
            play.Do("wait 0.3");
            Assert.True(play.C.GetChild(effect)!.Visible, $"tap {i + 1} showed nothing");
            play.Do("wait 2");
            Assert.False(play.C.GetChild(effect)!.Visible);
        }
        Assert.Equal(0, play.P.WaitForEnding(3));
        Assert.Equal(0, play.Logic.EndingStarted);
        Assert.Equal(leveldianranhuoju.StoryState.init, play.Logic.mStoryState);
    }

    [Fact]
    public void The_ignition_button_shows_only_once_the_loose_button_is_in_the_torch()
    {
        using var play = new Play();
        var p = play.P;
        Assert.False(play.C.m_anniu5.Visible);
        // where the ignition button will be, a tap meets the bare socket: nothing happens
        var socket = play.C.m_anniu5.LocalToRoot(new Vector2(60, 60));
        p.Host.Pointer.Tap(socket.X, socket.Y);
        Assert.Equal(0, p.WaitForEnding(4));

        play.Do("give anniu4");
        Assert.DoesNotContain("anniu4", p.Backpack);
        p.Wait(0.6);
        Assert.True(play.C.m_anniu5.Visible);
        Assert.Equal(0, play.Logic.EndingStarted);
        play.Do("tap anniu5");
        Assert.Equal(1, p.WaitForEnding());
    }

    [Fact]
    public void A_fire_tool_dropped_beside_the_torch_comes_back_and_starts_nothing()
    {
        using var play = new Play();
        var p = play.P;
        play.Do("pick huochai");
        play.GoTo(1);
        // the dog is no drop target
        var dog = play.C.m_n70;
        p.Host.Pointer.Drag(p.Copy("huochai"), dog.LocalToRoot(new Vector2(dog.Width / 2, dog.Height / 2)));
        p.Wait(1.5);
        Assert.Equal(["huochai"], p.Backpack);
        Assert.Equal(0, p.WaitForEnding(3));
        Assert.False(play.C.m_n92.Visible);
        // and the same matches onto the torch still lose
        play.Do("give huochai");
        Assert.Equal(-1, p.WaitForEnding());
    }
}

namespace Tovalo.Desktop.Tests;

/// <summary>How many textures a picture gets while its drawn size moves (a scale tween) and when it comes to rest.</summary>
public class TextureSizesTests
{
    static readonly (string, bool) Title = ("ui/UITovalo/menu/title.svg", false);

    /// <summary>Draws the picture at each size, one frame each, making a texture whenever asked to; the sizes made.</summary>
    static List<(int W, int H)> Play(TextureSizes sizes, IEnumerable<(int W, int H)> frames, (string, bool)? picture = null)
    {
        var made = new List<(int W, int H)>();
        foreach (var (w, h) in frames)
        {
            var pick = sizes.Pick(picture ?? Title, w, h);
            if (pick == (w, h) && !made.Contains(pick))
            {
                made.Add(pick);
                sizes.Made(picture ?? Title, w, h);
            }
            sizes.NextFrame();
        }
        return made;
    }

    static IEnumerable<(int W, int H)> Swing(int from, int to, int height)
    {
        for (int w = from; w <= to; w++) yield return (w, height * w / from);
        for (int w = to; w >= from; w--) yield return (w, height * w / from);
    }

    [Fact]
    public void A_size_swinging_within_five_percent_costs_two_textures_however_long_it_swings()
    {
        var sizes = new TextureSizes();
        var made = Play(sizes, Enumerable.Range(0, 5).SelectMany(_ => Swing(421, 437, 136)));
        Assert.Equal([(421, 136), (422, 136)], made);
    }

    [Fact]
    public void A_size_kept_for_some_frames_gets_its_own_texture_and_a_size_far_off_gets_one_at_once()
    {
        var sizes = new TextureSizes();
        Play(sizes, [(100, 100), (101, 101)]);
        // a near size borrows while it is new...
        Assert.Equal((101, 101), sizes.Pick(Title, 103, 103));
        sizes.NextFrame();
        // ... and is made once it was kept for a while
        var kept = Enumerable.Repeat((103, 103), TextureSizes.SteadyFrames);
        Assert.Equal([(103, 103)], Play(sizes, kept));
        // more than five percent off: no borrowing
        Assert.Equal((120, 120), sizes.Pick(Title, 120, 120));
    }

    [Fact]
    public void Pictures_and_their_grey_copies_keep_their_sizes_apart_and_a_clear_forgets_them()
    {
        var sizes = new TextureSizes();
        Play(sizes, [(100, 100), (101, 101)]);
        var grey = (Title.Item1, true);
        Assert.Equal((102, 102), sizes.Pick(grey, 102, 102));
        Assert.Equal((101, 101), sizes.Pick(Title, 102, 102));
        sizes.Clear();
        Assert.Equal((102, 102), sizes.Pick(Title, 102, 102));
    }
}

namespace Tovalo.Testing.Levels;

/// <summary>How a path ends: an ending with its panel, the last drop's item back in the backpack, nothing at all, or
/// the player gone back to the menu.</summary>
public enum PathEnd { Ending, Back, Nothing, Left }

/// <summary>
/// One way through a level as a player plays it from the level's first view: a list of actions on the level's own
/// objects, named by their child names in the level's content, and how it ends.
/// <list type="table">
/// <item><term>take X</term><description>tap item X; its copy lands in the backpack</description></item>
/// <item><term>X on T</term><description>drag the backpack copy of X (taken first when it is still in the content) onto T</description></item>
/// <item><term>tap T</term><description>tap T</description></item>
/// <item><term>drag C by DX DY</term><description>press on the content's child C, move by DX, DY screen pixels, release</description></item>
/// <item><term>trash X</term><description>drag the copy of X onto the trash and answer yes</description></item>
/// <item><term>&lt; / &gt;</term><description>the HUD's left or right arrow</description></item>
/// <item><term>wait S</term><description>S game seconds pass</description></item>
/// <item><term>leave</term><description>pause, then back to the menu (from an ending's panel once it is open)</description></item>
/// <item><term>view N, blocked, open</term><description>the view on screen is N; input is blocked; input is open</description></item>
/// <item><term>has X, lacks X</term><description>the backpack holds a copy of X, or none</description></item>
/// <item><term>is F V</term><description>the level's public field F reads V</description></item>
/// <item><term>playing T, heard S</term><description>the content's transition T plays; the sound S has been played</description></item>
/// <item><term>shows C, hides C</term><description>the content's child C shows, or not</description></item>
/// </list>
/// Checks after the last gesture are made once the path has ended, on its panel.
/// Before each touch the player waits until the level takes touches again (a step's half second); after an arrow,
/// a take or a drop, until the view, the flight or the step has settled.
/// </summary>
public sealed record LevelPath(string Name, string[] Actions, PathEnd End, int Ending = 0, string? Item = null)
{
    /// <summary>The path the shared window test plays for its level (by default the first win and the first loss).</summary>
    public bool Window { get; init; }

    public LevelPath InWindow() => this with { Window = true };

    public override string ToString() => Name;

    public string Outcome => End switch
    {
        PathEnd.Ending => "ending " + Ending.ToString(System.Globalization.CultureInfo.InvariantCulture),
        PathEnd.Back => Item + " comes back",
        PathEnd.Nothing => "nothing happens",
        _ => "back at the menu",
    };
}

/// <summary>A level's paths.</summary>
public sealed record LevelRow(int Number, params LevelPath[] Paths)
{
    /// <summary>The window test's paths: those marked, else the first win and the first loss.</summary>
    public IEnumerable<LevelPath> WindowPaths
    {
        get
        {
            var marked = Paths.Where(p => p.Window).ToList();
            if (marked.Count > 0) return marked;
            return new[]
            {
                Paths.FirstOrDefault(p => p.End == PathEnd.Ending && p.Ending > 0),
                Paths.FirstOrDefault(p => p.End == PathEnd.Ending && p.Ending < 0),
            }.OfType<LevelPath>();
        }
    }
}

/// <summary>What a path did not do as it says; the message names the level, the path, the action and what was found.</summary>
public sealed class LevelPathException(string message) : Exception(message);

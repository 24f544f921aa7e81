using Tovalo.UI;

namespace Tovalo.Game;

/// <summary>What the shell sets on the UI toolkit for a language: strings, branch, fonts.</summary>
internal static class Toolkit
{
    public static string Branch
    {
        get => UiPackage.Branch;
        set => UiPackage.Branch = value;
    }

    public static string? DefaultFont
    {
        get => UiFonts.DefaultFont;
        set => UiFonts.DefaultFont = value;
    }

    /// <summary>Texts that ask for the alias are drawn with the engine's font of that name (the shipped face serves every name).</summary>
    public static void RegisterFont(string engineFont, string alias) => UiFonts.Register(alias, engineFont);

    public static void LoadStrings(string xml)
    {
        try { UiStrings.Load(xml); }
        catch (FormatException e) { throw new System.Xml.XmlException(e.Message, e); }
    }

    public static void ClearStrings() => UiStrings.Clear();
}

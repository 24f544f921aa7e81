using Tovalo.UI;
using UITovalo;

namespace Tovalo.Game;

public sealed partial class Language
{
    public const string MainPackage = "UITovalo";

    /// <summary>Drops the main package and reads it again, then binds its classes again: components built from now
    /// on start from fresh package data. Views already built keep what they were built from.</summary>
    partial void ReloadMainPackage()
    {
        UiPackage.RemovePackage(MainPackage);
        UiPackage.AddPackage(MainPackage);
        UITovaloBinder.BindAll();
    }
}

using Tovalo.Engine;

namespace Tovalo.Platform;

/// <summary>The engine's Java player class: its static field "currentActivity" is the running activity.</summary>
public static class JavaPlayer
{
    public const string ClassName = "tovalo.engine.player.GamePlayer";
    public const string ActivityClassName = "tovalo.engine.player.GameActivity";
    public const string FileClassName = "java.io.File";

    internal static JavaMembers CreateClass() => new JavaMembers()
        .Field("currentActivity", () => CreateActivity());

    /// <summary>A fresh activity object; its files folder is the engine's user data folder.</summary>
    public static JavaObject CreateActivity() => new(ActivityClassName, ActivityStandIn.AddMethods(new JavaMembers()
        .Method("getFilesDir", () => CreateFile(App.PersistentDataPath))));

    static JavaObject CreateFile(string path) => new(FileClassName, new JavaMembers()
        .Method("getCanonicalPath", () => Path.GetFullPath(path))
        .Method("getAbsolutePath", () => Path.GetFullPath(path)));
}

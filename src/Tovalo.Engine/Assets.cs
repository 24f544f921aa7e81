namespace Tovalo.Engine;

/// <summary>Turns asset names into paths that cannot leave their folder.</summary>
public static class AssetPaths
{
    /// <summary>Null for a name that is rooted, holds "..", a backslash or a NUL, or would leave the folder.</summary>
    public static string? Resolve(string root, string folder, string name)
    {
        if (!IsSafeName(name)) return null;
        var baseDir = Path.GetFullPath(Path.Combine(root, folder));
        var full = Path.GetFullPath(Path.Combine(baseDir, name));
        return full.StartsWith(baseDir + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    public static bool IsSafeName(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Contains('\0') || name.Contains('\\') || Path.IsPathRooted(name)) return false;
        foreach (var part in name.Split('/'))
            if (part is "" or "." or "..") return false;
        return true;
    }

    /// <summary>The assets folder beside the program, else the nearest one above it (a source checkout).</summary>
    public static string FindAssetsRoot(string? start = null)
    {
        var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory);
        for (var d = dir; d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "scenes")) || Directory.Exists(Path.Combine(candidate, "resources")))
                return candidate;
        }
        return Path.Combine(dir.FullName, "assets");
    }
}

/// <summary>Text and binary resources by name ("a/b" allowed) from assets/resources/.</summary>
public static class Resources
{
    static readonly string[] Extensions = ["", ".json", ".xml", ".txt", ".bytes", ".png", ".jpg"];

    public static string? FindPath(string name)
    {
        var root = EngineRuntime.Current.Options.AssetsRoot;
        foreach (var ext in Extensions)
        {
            var p = AssetPaths.Resolve(root, "resources", name + ext);
            if (p != null && File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>The resource's text, or null when there is none by that name.</summary>
    public static string? LoadText(string name)
    {
        var p = FindPath(name);
        return p == null ? null : File.ReadAllText(p);
    }

    public static byte[]? LoadBytes(string name)
    {
        var p = FindPath(name);
        return p == null ? null : File.ReadAllBytes(p);
    }
}

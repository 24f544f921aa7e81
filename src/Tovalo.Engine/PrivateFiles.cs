namespace Tovalo.Engine;

/// <summary>The user's data folder and the stores in it are the player's own: folders are made readable by their
/// owner only (0700) and files created 0600. Windows keeps its folder's own access rules.</summary>
public static class PrivateFiles
{
    const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    const UnixFileMode FileMode0600 = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Creates the folder (and missing parents) private; an existing folder is left as it is.</summary>
    public static void CreateDirectory(string path)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, FolderMode);
    }

    static readonly FileStreamOptions Unbuffered = NewUnbuffered();

    static FileStreamOptions NewUnbuffered()
    {
        // no stream buffer: the callers write one whole image from memory
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 0 };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode0600;
        return options;
    }

    /// <summary>Creates or empties a private file to be written whole from memory, without a stream buffer.</summary>
    public static FileStream CreateUnbuffered(string path) => new(path, Unbuffered);

    /// <summary>Opens a file for writing; a file it creates is private.</summary>
    public static FileStream OpenWrite(string path, FileMode mode, FileShare share = FileShare.None)
    {
        var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = share };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode0600;
        return new FileStream(path, options);
    }
}

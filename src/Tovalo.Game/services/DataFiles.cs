using Tovalo.Engine;

namespace Tovalo.Game;

/// <summary>Files the services write into the user's data folder.</summary>
internal static class DataFiles
{
    /// <summary>Written beside and moved over, so a crash leaves the old file or the new one, never half of one.</summary>
    public static void WriteReplacing(string path, byte[] bytes)
    {
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            using (var f = PrivateFiles.OpenWrite(temp, FileMode.CreateNew)) f.Write(bytes);
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}

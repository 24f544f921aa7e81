using System.Collections;
using Tovalo.Engine;

namespace Tovalo.Game.Sdk;

/// <summary>
/// Shares a screenshot or a given picture: it is written as a JPEG into the data folder's "datas" folder, then the
/// native share dialog gets the text and the file. The JPEG is written off the main thread, the frame goes on.
/// </summary>
public sealed class CorvaneNativeShare : SingletonMono<CorvaneNativeShare>
{
    public const string FolderName = "/datas";
    public const string FileName = "/screencapture.jpg";
    public const int JpegQuality = 90;

    static string Folder => App.PersistentDataPath + FolderName;

    public void ShareScreenShot(string? title, string desc, string url) => StartRoutine(ShareRoutine(title, desc, url, null, Folder));

    public void ShareTexture(string? title, string desc, string url, ImageTexture? texture)
    {
        if (texture == null) ShareScreenShot(title, desc, url);
        else StartRoutine(ShareRoutine(title, desc, url, texture, Folder));
    }

    /// <summary>Outside the editor the native dialog; in the editor nothing.</summary>
    public void Share(string? title, string desc, string url, string imagePath)
    {
        if (App.IsEditor) return;
        CorvaneCoreUtils.SocialShare(title, desc, url, imagePath);
    }

    IEnumerator ShareRoutine(string? title, string desc, string url, ImageTexture? texture, string folder)
    {
        if (!Directory.Exists(folder))
        {
            Log.Info("create temp screenshot directory");
            Engine.PrivateFiles.CreateDirectory(folder);
        }
        yield return WaitForEndOfFrame.Instance;
        var picture = texture ?? Images.CaptureScreen();
        if (picture == null)
        {
            Log.Warning("[CorvaneNativeShare] this host has no screen to capture: nothing is shared");
            yield break;
        }
        var codec = Images.Codec;
        var path = folder + FileName;
        var write = Task.Run(() => DataFiles.WriteReplacing(path, codec.EncodeJpeg(picture, JpegQuality)));
        while (!write.IsCompleted) yield return null;
        if (write.IsFaulted)
        {
            Log.Error("[CorvaneNativeShare] the share picture could not be written: " + write.Exception!.GetBaseException().Message);
            yield break;
        }
        yield return WaitForEndOfFrame.Instance;
        yield return new WaitForSecondsRealtime(0.2f);
        Instance.Share(title, desc, url, path);
    }
}

using Tovalo.Engine;
using Tovalo.UI;

namespace Tovalo.Game;

/// <summary>The waiting pane shown while a rewarded video is fetched; it goes when the reward comes or after 3 s.</summary>
public sealed class LoadingCanvasController : Component
{
    public const string PaneUrl = "ui://9floto8kst7t1aa";
    public const float HideAfterSeconds = 3f;

    public static LoadingCanvasController? instance;

    internal UiObject? _modalWaitPane;

    protected override void Awake() => PersistentInstance.Claim(ref instance, this);

    public void showLoading()
    {
        if (_modalWaitPane == null || _modalWaitPane.IsDisposed)
        {
            var root = UiRoot.Instance;
            var pane = UiPackage.CreateObjectFromUrl(PaneUrl);
            pane.SetSize(root.Width, root.Height);
            pane.AddRelation(root, UiRelation.Size);
            pane.SortingOrder = int.MaxValue;
            // a modal pane: the game below takes no touch while it waits
            if (pane is UiComponent comp) comp.Opaque = true;
            root.AddChild(pane);
            _modalWaitPane = pane;
        }
        // each showing has its own timer, which hides whatever pane is there when it fires
        Timer.Schedule(this, HideAfterSeconds, hideLoading);
    }

    public void hideLoading()
    {
        if (_modalWaitPane == null) return;
        _modalWaitPane.Parent?.RemoveChild(_modalWaitPane);
        _modalWaitPane.Dispose();
    }
}

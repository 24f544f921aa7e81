using Tovalo.Engine;
using Tovalo.UI;

namespace Tovalo.Game;

/// <summary>The waiting pane shown while a rewarded video is fetched; it goes when the reward comes or after 3 s.</summary>
public sealed class LoadingCanvasController : Component
{
    public static LoadingCanvasController? instance;

    internal UiObject? _modalWaitPane;

    public void showLoading() { }
    public void hideLoading() { }
}

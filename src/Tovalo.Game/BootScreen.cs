using Boot;
using Tovalo.Engine;
using Tovalo.UI;

namespace Tovalo.Game;

/// <summary>The first screen until the game's own entry scene takes over: the title, the dog and a line in each language.</summary>
public sealed class BootScreen : Component
{
    UI_BootScreen? _view;

    protected override void Start()
    {
        UiPackage.AddPackage("Boot");
        BootBinder.BindAll();
        _view = UI_BootScreen.CreateInstance();
        UiRoot.Instance.AddChild(_view);
    }

    protected override void OnDestroy()
    {
        _view?.Dispose();
        _view = null;
    }
}

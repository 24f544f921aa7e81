namespace Tovalo.Game;

// Scene changes, dialogs and the reward callback.
public sealed partial class GameController
{
    public void ChangeSceneToLevel(string levelIndex) { }
    public void ChangeSceneToNextLevel() { }
    public void ChangeSceneToReplayLevel() { }
    public void ChangeSceneToStory(int index) { }
    public void ChangeSceneToEnd() { }
    public void ChangeSceneToHelp() { }

    public void showMessage(string keyTitle, string keyMsg) { }
    public void showYNMessage(string keyTitle, string keyMsg, Action? onYes, Action? onNo) { }
    public void showYNMessage2(string keyTitle, string keyMsg, Action? onYes, Action? onNo) { }
    public void showTips(int number) { }
    public void ShowTiLINotEnough() { }
    public void callback_Reward() { }
}

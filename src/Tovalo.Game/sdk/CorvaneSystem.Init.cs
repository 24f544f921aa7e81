namespace Tovalo.Game.Sdk;

public static partial class CorvaneSystem
{
    /// <summary>The SDK's own start: the analytics trackers (TalkingData, then Tenjin, whose start creates the
    /// application-state watcher and the event bus), with purchase records on.</summary>
    public static void InitAllSystem()
    {
        CorvaneTrackerMgr.Instance.Init();
        CorvaneTrackerMgr.Instance.GetPlugin().SetChargeRecordEnabled(true);
    }
}

using Tovalo.Engine;

namespace Tovalo.Game.Sdk;

public static partial class CorvaneSystem
{
    public static bool isGamePause;
    public static float timeScale = 1;

    public static bool IsGamePause() => isGamePause;

    /// <summary>
    /// Freezes game time around a full-screen ad. A repeated request is ignored: pausing twice would save the frozen
    /// time scale and keep the game stopped after the ad, and resuming unpaused would overwrite the game's own time scale.
    /// </summary>
    public static void SetGamePauseActive(bool pause)
    {
        if (pause == isGamePause) return;
        if (pause)
        {
            isGamePause = true;
            GameEventMgr.Instance.Send(TGlobalEvents.PAUSE_GAME, TEventLayer.LayerEnum.AUDIO_EVT);
            timeScale = Time.TimeScale;
            Time.TimeScale = 0;
        }
        else
        {
            isGamePause = false;
            Time.TimeScale = timeScale;
            GameEventMgr.Instance.Send(TGlobalEvents.LIVE_GAME, TEventLayer.LayerEnum.AUDIO_EVT);
        }
    }
}

/*
 * Mutes a set of audio sources by setting their pitch to 0 and brings them back by setting it to
 * 1. It listens on the audio layer of GameEventMgr from Awake to OnDestroy, for the events
 * CorvaneSystem.SetGamePauseActive sends.
 */
using Tovalo.Engine;

namespace Tovalo.Game.Sdk;

/// <summary>Silences its own audio sources while the game is paused for an ad.</summary>
public sealed class SoundPauseComponents : Component, IGameEventReceiver
{
    /// <summary>
    /// May be null, and may hold null or destroyed entries; SetPitch skips them.
    /// </summary>
    public AudioSource?[]? CAudiosources;

    protected override void Awake() => RegisterEvents();

    /// <summary>
    /// Without this the bus would keep the component reachable and go on calling it.
    /// </summary>
    protected override void OnDestroy() => UnRegisterEvents();

    public void RegisterEvents()
    {
        GameEventMgr.Instance.Subscribe(TGlobalEvents.PAUSE_GAME, SEND_GAME_PAUSE, TEventLayer.LayerEnum.AUDIO_EVT);
        GameEventMgr.Instance.Subscribe(TGlobalEvents.LIVE_GAME, SEND_GAME_LIVE, TEventLayer.LayerEnum.AUDIO_EVT);
    }

    public void UnRegisterEvents()
    {
        GameEventMgr.Instance.Unsubscribe(TGlobalEvents.PAUSE_GAME, SEND_GAME_PAUSE, TEventLayer.LayerEnum.AUDIO_EVT);
        GameEventMgr.Instance.Unsubscribe(TGlobalEvents.LIVE_GAME, SEND_GAME_LIVE, TEventLayer.LayerEnum.AUDIO_EVT);
    }

    public void SEND_GAME_PAUSE(int key, object[] paramList)
    {
        Log.Warning("SoundPauseEvents::SEND_GAME_PAUSE");
        PauseSound();
    }

    public void SEND_GAME_LIVE(int key, object[] paramList)
    {
        Log.Warning("SoundPauseEvents::SEND_GAME_LIVE");
        RevertSound();
    }

    public void PauseSound() => SetPitch(0);

    /// <summary>
    /// Sets pitch 1 whatever it was before the pause; no earlier value is saved.
    /// </summary>
    public void RevertSound() => SetPitch(1);

    void SetPitch(float pitch)
    {
        if (CAudiosources == null) return;
        foreach (var source in CAudiosources)
            if (EngineObject.Alive(source)) source!.Pitch = pitch;
    }
}

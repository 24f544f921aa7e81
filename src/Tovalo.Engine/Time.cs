namespace Tovalo.Engine;

internal sealed class EngineClock
{
    public double GameTime, RealTime;
    public float DeltaTime, UnscaledDeltaTime, TimeScale = 1f;
    public long FrameCount;
    public bool InEndOfFrame;

    public void Advance(double realDelta)
    {
        if (realDelta < 0) realDelta = 0;
        UnscaledDeltaTime = (float)realDelta;
        DeltaTime = (float)(realDelta * TimeScale);
        RealTime += realDelta;
        GameTime += realDelta * TimeScale;
        FrameCount++;
    }
}

/// <summary>Game time (scaled) and real time of the running engine.</summary>
public static class Time
{
    static EngineClock C => EngineRuntime.Current.Clock;

    /// <summary>Seconds of game time since the last frame (0 while the time scale is 0).</summary>
    public static float DeltaTime => C.DeltaTime;

    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;

    /// <summary>0 freezes every game-time wait, tween, transition and delayed task.</summary>
    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Game seconds since start.</summary>
    public static double GameTime => C.GameTime;

    /// <summary>Real seconds since start.</summary>
    public static double RealtimeSinceStartup => C.RealTime;

    public static long FrameCount => C.FrameCount;
}

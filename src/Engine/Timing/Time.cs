namespace Engine.Timing;

/// <summary>Short access to the clock of the runtime running on this thread.</summary>
public static class Time
{
    static Clock Clock => Core.Runtime.Current?.Clock ?? throw new InvalidOperationException("no runtime is running");

    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float Now => Clock.Time;
    public static float UnscaledNow => Clock.UnscaledTime;
    public static int FrameCount => Clock.FrameCount;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }
}

/*
 * Checks Runtime.Frame, which turns the real seconds of a frame into whole game ticks of 1/60 s,
 * renders once and returns how many ticks ran. It also checks that Speed multiplies the ticks
 * within its limits, and that a wall clock with its own source ignores them.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public class TickTests
{
    readonly Runtime runtime = new();

    [Theory]
    // real seconds of each frame, speed, ticks each frame should run
    [InlineData(new[] { 1 / 60.0, 1 / 60.0, 1 / 60.0 }, 1, new[] { 1, 1, 1 })]
    [InlineData(new[] { 1 / 120.0, 1 / 120.0, 1 / 120.0, 1 / 120.0 }, 1, new[] { 0, 1, 0, 1 })] // 120 Hz window
    [InlineData(new[] { 1 / 30.0, 1 / 30.0 }, 1, new[] { 2, 2 })]
    [InlineData(new[] { 1 / 60.0, 1 / 60.0 }, 8, new[] { 8, 8 })]
    [InlineData(new[] { 1.0, 1 / 60.0 }, 1, new[] { 4, 1 })] // a hitch slows the game, its debt is dropped
    [InlineData(new[] { 1.0 }, 8, new[] { 32 })]
    public void A_frame_runs_the_whole_ticks_real_time_asks_for_up_to_a_bound(double[] frames, int speed, int[] ticks)
    {
        var t = Node.Create("t").AddComponent<Ticker>();
        int draws = 0;
        runtime.Render = _ => draws++;
        runtime.Speed = speed;
        // ToArray makes the frames run here, before the counts are read. Half ticks carry over, so
        // 1/120 s frames alternate 0 and 1. The bound grows with speed: 4 ticks at speed 1, 4 × 8
        // = 32 at speed 8.
        var ran = frames.Select(runtime.Frame).ToArray();

        Assert.Equal(ticks, ran);
        Assert.Equal(frames.Length, draws);
        Assert.Equal(ticks.Sum(), t.Updates);
        Assert.Equal(ticks.Sum(), t.Fixed); // one physics step each tick
        Assert.Equal(ticks.Sum() / 60.0, runtime.Clock.TimeExact, 6);
    }

    [Fact]
    public void The_wall_clock_stays_on_its_source_while_ticks_run_ahead()
    {
        double wall = 100;
        runtime.Clock.UseWallClock(() => wall);
        runtime.Speed = 8;
        for (int i = 0; i < 60; i++) runtime.Frame(1 / 60.0);
        // Sixty frames of eight ticks are 480 / 60 = 8 s of clock time, while the supplied source
        // still reads 100. Passing null makes the wall clock follow unscaled time again.
        Assert.Equal(8.0, runtime.Clock.UnscaledTimeExact, 4);
        Assert.Equal(100, runtime.Clock.WallTimeExact);

        runtime.Clock.UseWallClock(null);
        Assert.Equal(runtime.Clock.UnscaledTimeExact, runtime.Clock.WallTimeExact);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 3)]
    [InlineData(20, 8)]
    public void Speed_stays_between_one_and_eight(int asked, int kept)
    {
        runtime.Speed = asked;
        Assert.Equal(kept, runtime.Speed);
    }
}

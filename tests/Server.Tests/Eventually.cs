namespace Tiko.Server.Tests;

/// <summary>
/// Polls until a condition holds or the wall clock passes a deadline. Background workers answer in real time, and a
/// loaded machine can take many seconds, so the deadline is generous and never a count of tries.
/// </summary>
static class Eventually
{
    public static async Task<bool> Holds(Func<Task<bool>> condition, double seconds = 60)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!await condition())
        {
            if (DateTime.UtcNow > deadline) return false;
            await Task.Delay(50);
        }
        return true;
    }

    public static Task<bool> Holds(Func<bool> condition, double seconds = 60) => Holds(() => Task.FromResult(condition()), seconds);
}

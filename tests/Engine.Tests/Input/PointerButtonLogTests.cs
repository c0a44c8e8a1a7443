using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.Tests.Input;

/// <summary>
/// A window that reports the pointer button's changes one by one, polled between frames as the desktop host does:
/// every press and release must reach the ticks, however many came within one poll.
/// </summary>
public class PointerButtonLogTests
{
    readonly Runtime runtime = new();
    readonly PointerButtonLog log = new();

    sealed class Watcher : Component
    {
        public readonly List<string> Seen = new();

        protected internal override void Update()
        {
            var input = Runtime.Input;
            var parts = new List<string>();
            if (input.PointerWentDown) parts.Add($"down@{input.PointerPosition.X}");
            if (input.PointerWentUp) parts.Add($"up@{input.PointerPosition.X}");
            if (input.PointerHeld) parts.Add("held");
            Seen.Add(string.Join(" ", parts));
        }
    }

    /// <summary>
    /// Each poll is written as the changes the window reported during it ("d5" a press at x 5, "u7" a release at x 7)
    /// and, after a colon, the state the poll itself read ("D9" held at x 9, "U9" not held); one frame runs after each poll.
    /// </summary>
    List<string> Play(params string[] polls)
    {
        runtime.Input.Source = new ScriptedInput();
        var w = Node.Create("w").AddComponent<Watcher>();
        runtime.Step(1 / 60f);
        w.Seen.Clear();
        foreach (var poll in polls)
        {
            var (changes, state) = (poll.Split(':')[0], poll.Split(':')[1]);
            foreach (var c in changes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                log.Record(c[0] == 'd', new Vector2(int.Parse(c[1..]), 0));
            log.Flush(runtime.Input, state[0] == 'D', new Vector2(int.Parse(state[1..]), 0));
            runtime.Frame(1 / 60.0);
        }
        for (int i = 0; i < 4; i++) runtime.Frame(1 / 60.0);
        return w.Seen.Where(s => s != "").ToList();
    }

    public static TheoryData<string[], string[]> Cases => new()
    {
        // A click inside one poll: the window's state reads "up" before and after, yet both count.
        { ["d5 u5:U5"], ["down@5 held", "up@5"] },
        // A double click inside one poll: four changes on four ticks, in order, each at its own place.
        { ["d5 u5 d6 u6:U6"], ["down@5 held", "up@5", "down@6 held", "up@6"] },
        // A press held across polls, released in a later one.
        { ["d3:D3", ":D3", "u4:U4"], ["down@3 held", "held", "up@4"] },
        // A change reported twice is one change.
        { ["d3 d3:D3", "u3 u3:U3"], ["down@3 held", "up@3"] },
        // A window that reports no changes is polled: a press and release a poll apart still count.
        { [":D2", ":U8"], ["down@2 held", "up@8"] },
        // A release the window never reported (let go outside it) ends the press at the next poll.
        { ["d1:D1", ":U9"], ["down@1 held", "up@9"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_press_and_release_the_window_reports_reaches_a_tick(string[] polls, string[] seen)
    {
        var all = Play(polls);
        Assert.Equal(seen, all);
        Assert.False(log.Held);
    }

    [Fact]
    public void A_reset_forgets_unflushed_changes_and_lets_go()
    {
        log.Record(true, new Vector2(1, 0));
        log.Flush(runtime.Input, heldNow: true, new Vector2(1, 0));
        log.Record(false, new Vector2(2, 0));
        log.Reset();
        Assert.False(log.Held);
        var before = runtime.Input.PendingEvents;
        log.Flush(runtime.Input, heldNow: false, new Vector2(2, 0));
        Assert.Equal(before, runtime.Input.PendingEvents);
    }
}

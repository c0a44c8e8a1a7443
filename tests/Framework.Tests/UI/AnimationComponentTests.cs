/*
 * Tests how SimpleAnimation picks and plays clips on an Animation player, and how UIColorAnimation
 * advances its time. The constructor builds one figure for each test: idle and wave share group 0,
 * and jump is alone in group 1. The colour test builds its own node and steps it by hand.
 */
using Engine.Core;
using Engine.Graphics;
using Engine.UI;
using Nimbra.UI;

namespace Framework.Tests.UI;

public class AnimationComponentTests
{
    readonly Runtime runtime = new();
    readonly Animation player;
    readonly SimpleAnimation simple;

    public AnimationComponentTests()
    {
        var node = Node.Create("figure");
        player = node.AddComponent<Animation>();
        foreach (var name in new[] { "idle", "wave", "jump" })
            player.AddClip(new AnimationClip(name, length: 1f).Scale(AnimationCurve.Linear(0, 1, 1, 1)));
        simple = node.AddComponent(new SimpleAnimation
        {
            target = player,
            animations =
            {
                new() { name = "idle", id = 1, group = 0, chance = 1 },
                new() { name = "wave", id = 2, group = 0, chance = 3 },
                new() { name = "jump", id = 3, group = 1 },
            },
        });
    }

    [Fact]
    public void Discard_next_keeps_the_running_clip()
    {
        // Jump belongs to group 1, so getting it back from a request for group 0 shows that the
        // running clip won over a new pick.
        var first = simple.PlayById(3, justOnce: false);
        Assert.Equal("jump", first!.Name);
        var again = simple.PlayRandom(0, SimpleAnimation.Mode.DiscardNext);
        Assert.Same(first, again);
        Assert.True(player.IsPlayingClip("jump"));
    }

    [Fact]
    public void Play_by_id_once_does_not_restart_and_an_unknown_id_plays_nothing()
    {
        var s = simple.PlayById(2, justOnce: true)!;
        // The time 0.4 serves as a mark: it survives the second call only if the clip is not
        // started again.
        s.Time = 0.4f;
        Assert.Same(s, simple.PlayById(2, justOnce: true));
        Assert.Equal(0.4f, s.Time);
        Assert.Null(simple.PlayById(99, justOnce: false));
    }

    [Fact]
    public void Chance_weights_the_random_pick()
    {
        int wave = 0, idle = 0;
        for (int i = 0; i < 4000; i++)
        {
            // Both fields go back to -1 before each pick, so all 4000 picks start from the same
            // values in them.
            simple.lastId = -1;
            simple.animLength = -1;
            var s = simple.PlayRandom(0, SimpleAnimation.Mode.StopPrevious)!;
            if (s.Name == "wave") wave++; else idle++;
        }
        // Chances 3 and 1 give about 3000 waves to 1000 idles, a ratio of 3. The range leaves room
        // for randomness and accepts 2889 to 3090 waves.
        Assert.InRange(wave / (double)idle, 2.6, 3.4);
    }

    /// <summary>
    /// Loop expects 0 after 1.25 seconds, not 0.25, so the overshoot is dropped. PingPong turns
    /// back at 1 and reaches 0.75.
    /// </summary>
    [Theory]
    [InlineData(UIColorAnimation.WrapMode.Once, 1.5f, 1f)]
    [InlineData(UIColorAnimation.WrapMode.Loop, 1.25f, 0f)]
    [InlineData(UIColorAnimation.WrapMode.PingPong, 1.25f, 0.75f)]
    public void Colour_animation_time_follows_its_wrap_mode(UIColorAnimation.WrapMode mode, float seconds, float expectedTime)
    {
        var node = Node.Create("tint");
        node.AddComponent<LayoutRect>();
        var image = node.AddComponent<Image>();
        var anim = node.AddComponent(new UIColorAnimation { wrapMode = mode, randomTime = false, gradient = new Gradient(Color.Black, Color.White) });
        // The small margin keeps rounding from adding a step: 1.25 seconds takes exactly five
        // steps of 0.25.
        for (float t = 0; t < seconds - 1e-4f; t += 0.25f) anim.Advance(0.25f);
        Assert.Equal(expectedTime, anim.time, 4);
        Assert.Equal(expectedTime, image.Color.R, 2);
    }
}

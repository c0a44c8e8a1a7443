/*
 * Checks that the Animation component plays clips over game time and drives the transform, colour,
 * alpha and active state of its targets. Block builds one small tree with a hit clip and a death
 * clip; the tests play a clip by name, run frames of known length, and compare the targets with
 * values worked out from the curves. Tracks with a name act on that child, those without one on
 * the node that holds the Animation.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;

namespace Engine.Tests.Graphics;

public class AnimationTests
{
    readonly Runtime runtime = new();

    /// <summary>
    /// Scale rises from 1 to 1.4 at 0.2 s and returns to 1 at 0.4 s, while Body fades from white to
    /// red. No length is given, so it comes from the last key, 0.4 s.
    /// </summary>
    static AnimationClip BlockHit() => new AnimationClip("BlockHit")
        .Scale(AnimationCurve.Linear(0, 1, 0.2f, 1.4f).AddKey(new Keyframe(0.4f, 1f)))
        .Color("Body", (0f, Color.White), (0.4f, new Color(1, 0, 0)));

    /// <summary>
    /// Over 0.5 s Body fades out and the root turns 90 degrees; Label is switched off halfway, at
    /// 0.25 s.
    /// </summary>
    static AnimationClip BlockDeath() => new AnimationClip("BlockDeath", 0.5f)
        .Alpha(AnimationCurve.Linear(0, 1, 0.5f, 0), "Body")
        .Rotation(AnimationCurve.Linear(0, 0, 0.5f, 90))
        .Active("Label", (0f, true), (0.25f, false));

    (Animation Anim, Node Root, CircleRenderer Body, Node Label) Block()
    {
        var root = Node.Create("Block");
        var body = root.AddChild("Body").AddComponent<CircleRenderer>();
        var label = root.AddChild("Label");
        var anim = root.AddComponent<Animation>();
        anim.AddClip(BlockHit()).AddClip(BlockDeath());
        return (anim, root, body, label);
    }

    [Fact]
    public void A_clip_samples_its_tracks_at_start_and_as_time_passes()
    {
        var (anim, root, body, _) = Block();
        var state = anim.Play("BlockHit")!;
        Assert.Equal(0.4f, state.Length, 4);
        Assert.Equal(Vector2.One, root.LocalScale);

        runtime.Run(10, 0.01f); // 0.1 s: half way up the linear rise
        // Halfway to the peak the scale is 1 + 0.4 × 0.1 / 0.2 = 1.2. Green has lost a quarter of
        // its 0.4 s fade, leaving 0.75.
        Assert.Equal(1.2f, root.LocalScale.X, 2);
        Assert.Equal(1.2f, root.LocalScale.Y, 2);
        Assert.Equal(0.75f, body.Color.G, 2);
        Assert.True(anim.IsPlaying);
        Assert.True(anim.IsPlayingClip("BlockHit"));
    }

    [Fact]
    public void A_once_clip_stops_at_its_end_with_the_last_frame_applied()
    {
        var (anim, root, body, _) = Block();
        anim.Play("BlockHit");
        // Runs 0.6 s, well past the 0.4 s end, so the final values must hold after playing has
        // stopped.
        runtime.Run(30, 0.02f);
        Assert.False(anim.IsPlaying);
        Assert.Equal(1f, root.LocalScale.X, 3);
        Assert.Equal(new Color(1, 0, 0), body.Color);
    }

    [Fact]
    public void Alpha_rotation_and_active_tracks_drive_their_targets()
    {
        var (anim, root, body, label) = Block();
        // Green is set apart from white so the test can see that the alpha track leaves the other
        // channels alone.
        body.Color = new Color(0, 1, 0);
        anim.Play("BlockDeath");
        runtime.Run(15, 0.02f); // 0.3 s
        // At 0.3 of 0.5 s, three fifths are done: alpha is 1 - 0.6 = 0.4 and the rotation 0.6 × 90
        // = 54.
        Assert.Equal(0.4f, body.Color.A, 2);
        Assert.Equal(1f, body.Color.G); // alpha alone changes
        Assert.Equal(54f, root.LocalRotation, 1);
        Assert.False(label.ActiveSelf);
    }

    [Fact]
    public void Playing_a_clip_stops_the_other_and_looping_wraps()
    {
        var (anim, root, _, _) = Block();
        anim.Play("BlockDeath");
        anim.GetClip("BlockHit")!.Wrap = AnimationWrap.Loop;
        var hit = anim.Play("BlockHit")!;
        Assert.False(anim.IsPlayingClip("BlockDeath"));

        runtime.Run(25, 0.02f); // 0.5 s = one loop of 0.4 plus 0.1
        Assert.True(anim.IsPlaying);
        Assert.Equal(1.2f, root.LocalScale.X, 2);
        // Time keeps counting through the loops instead of wrapping; only the sampling point
        // wraps, to 0.1 s, where the scale is 1.2.
        Assert.Equal(0.5f, hit.Time, 3);
    }

    [Fact]
    public void Stop_and_rewind_leave_no_clip_playing_and_an_unknown_clip_plays_nothing()
    {
        var (anim, root, _, _) = Block();
        anim.Play("BlockHit");
        runtime.Run(5, 0.02f);
        // After 0.1 s the scale stands at 1.2. Rewinding before the stop brings it back to the
        // clip's first value, 1.
        anim.Rewind();
        anim.Stop();
        Assert.False(anim.IsPlaying);
        Assert.Equal(1f, root.LocalScale.X, 3);
        Assert.Null(anim.Play("Missing"));
        Assert.False(anim.IsPlaying);
    }

    [Fact]
    public void Copies_of_an_animated_tree_play_independently()
    {
        var (anim, root, _, _) = Block();
        // Copied while inactive, and only the copy is switched on again. Playing on it must not
        // start the source's Animation, so the two may not share playing state.
        root.SetActive(false);
        var copy = Engine.Resources.Assets.Instantiate(root);
        copy.SetActive(true);
        var copied = copy.GetComponent<Animation>()!;
        copied.Play("BlockHit");
        Assert.True(copied.IsPlaying);
        Assert.False(anim.IsPlaying);
    }
}

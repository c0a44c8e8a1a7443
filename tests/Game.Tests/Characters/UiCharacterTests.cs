/*
 * Checks the layered cartoon figure, whose poses, faces, held items and eyelids are child nodes
 * switched on and off. UiCharacterLayout builds a figure on the Stage canvas, the setters choose
 * what shows, and Shown reads the result back as child indices. Blinking and the idle animation
 * run on real time and draw on the shared cosmetic random generator, so the test for them seeds it
 * first.
 */
using Engine.Core;
using Engine.Graphics;
using Engine.Randomness;
using Tiko.Story;
using Tiko.Tests.Confirm;
using Character = Tiko.Story.UiCharacterArt.Character;

namespace Tiko.Tests.Characters;

public sealed class UiCharacterTests : IDisposable
{
    readonly Stage stage = new();

    public void Dispose() => stage.Dispose();

    UiCharacter Build(Character who = Character.Joker) => UiCharacterLayout.Build(stage.Canvas, "Figure", who, new(0.5f, 0.5f), 300);

    /// <summary>
    /// Reads each direct child's own switch, so the answer does not depend on whether the container
    /// or the figure is itself active.
    /// </summary>
    static int[] Shown(Node container) =>
        Enumerable.Range(0, container.ChildCount).Where(i => container.GetChild(i).ActiveSelf).ToArray();

    [Theory]
    [InlineData(Character.Nanu)]
    [InlineData(Character.Tiko)]
    [InlineData(Character.Joker)]
    public void Every_character_has_two_poses_three_faces_four_items_and_eyelids(Character who)
    {
        var figure = Build(who);
        Assert.Equal(2, figure.bodies!.ChildCount);
        Assert.Equal(3, figure.heads!.ChildCount);
        Assert.Equal(4, figure.items!.ChildCount);
        Assert.Single(figure.eyes);
        // Enabled: the default pose and face, eyes open, nothing held.
        Assert.Equal([0], Shown(figure.bodies));
        Assert.Equal([1], Shown(figure.heads));
        Assert.Empty(Shown(figure.items));
        // Inactive parts are included, since most pictures are switched off in the default look
        // and a missing one would otherwise go unnoticed.
        var pictures = figure.Node.GetComponentsInChildren<Engine.UI.Image>(includeInactive: true);
        Assert.All(pictures, p => Assert.NotNull(p.Sprite?.Texture.Pixels));
    }

    [Fact]
    public void Poses_faces_and_items_show_exactly_what_is_asked()
    {
        var figure = Build();
        // The item number is a count, not an index: 2 shows items 0 and 1, and 0 shows none. Pose
        // and face are indices, with one child on at a time.
        figure.SetBody(1).SetFace(0).SetItem(2);
        Assert.Equal([1], Shown(figure.bodies!));
        Assert.Equal([0], Shown(figure.heads!));
        Assert.Equal([0, 1], Shown(figure.items!));

        // Face 5 and pose −1 do not exist, so each call leaves the earlier choice showing. The
        // calls still chain.
        figure.SetFace(5).SetBody(-1).SetItem(0);
        Assert.Equal([0], Shown(figure.heads!));
        Assert.Equal([1], Shown(figure.bodies!));
        Assert.Empty(Shown(figure.items!));

        figure.SetItem(4);
        Assert.Equal([0, 1, 2, 3], Shown(figure.items!));
    }

    [Fact]
    public void Eyes_blink_and_the_idle_animation_plays_in_real_time_while_the_game_is_almost_frozen()
    {
        // A seed whose first draw blinks, so the test sees a blink at once.
        int seed = Enumerable.Range(1, 1000).First(s => { Rng.Cosmetic.Seed(s); return Rng.Cosmetic.Range(0, 100) < 60; });
        // The search has already used up a draw, so the generator is seeded again to make the
        // figure's first draw the one that was tested.
        Rng.Cosmetic.Seed(seed);
        stage.Runtime.Clock.TimeScale = 0.005f;
        try
        {
            var figure = Build();
            var eyelid = figure.eyes[0];
            // An active eyelid means closed eyes.
            Assert.True(eyelid.ActiveSelf);
            stage.Frames(31);   // a blink lasts at most half a second of real time
            Assert.False(eyelid.ActiveSelf);

            var animation = figure.Node.GetComponent<Animation>()!;
            Assert.False(animation.IsPlaying);
            // 31 + 100 frames come to about 2.2 real seconds, just past the first two-second
            // start. Game time has barely moved at this scale.
            stage.Frames(100);  // the idle animation starts every two real seconds
            Assert.True(animation.IsPlaying);
        }
        finally
        {
            stage.Runtime.Clock.TimeScale = 1;
        }
    }

    [Fact]
    public void Copies_share_the_pictures_and_keep_their_own_parts()
    {
        // The template hangs on a node outside the canvas, as a prefab would.
        var template = UiCharacterLayout.Build(new Node("Detached"), "Figure", Character.Tiko, new(0.5f, 0.5f), 300);
        var copy = Engine.Resources.Assets.Instantiate(template, stage.Canvas);
        // The copy's references must point at its own children, or SetFace on the copy would
        // change the template. The sprites, in contrast, are the same objects in both.
        Assert.NotSame(template.heads, copy.heads);
        Assert.True(copy.heads!.IsChildOf(copy.Node));
        Assert.Same(template.heads!.GetChild(0).GetComponent<Engine.UI.Image>()!.Sprite, copy.heads.GetChild(0).GetComponent<Engine.UI.Image>()!.Sprite);
        copy.SetFace(2);
        Assert.Equal([2], Shown(copy.heads));
    }
}

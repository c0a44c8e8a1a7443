/*
 * Drives the cinematic popup through whole scenes and checks the figures, sides, clips, texts and
 * closing. Most tests build a scene in memory with Scene and Say, open it with Open, step through
 * it by click, key or direct call, and compare what stands on the screen. Clips are observed
 * through the rotation counters in the settings store, which keep their values, so tests compare
 * them with a reading taken earlier. The last test replays shipped scenes through the developer's
 * entry point.
 */
using Engine.Core;
using Engine.Graphics;
using Engine.Input;
using Engine.Storage;
using Tiko.Content;
using Tiko.Story;
using Tiko.Tests.Gameplay;
using Character = Tiko.Content.CinematicConfig.Character;
using Step = Tiko.Content.CinematicConfig.Sequence;

namespace Tiko.Tests.Story;

public sealed class Popup_CinematicTests
{
    static CinematicConfig Scene(params Step[] steps) => new() { name = "test", sequences = steps.ToList() };

    static Step Say(Character who, string text = "…") => new() { character = who, text = text };

    /// <summary>How many clips each character has said so far: the rotation counters move on once per clip.</summary>
    static (int Nanu, int Tiko, int Joker) Clips()
    {
        // One counter per character, stored under the shared key followed by the character's name.
        // The values are running totals, so only differences between two readings mean anything.
        var store = SettingsStore.Current;
        string key = GlobalFactory.Cinematics.SoundIndexKey;
        return (store.GetInt(key + "Nanu"), store.GetInt(key + "Tiko"), store.GetInt(key + "Joker"));
    }

    /// <summary>The figures standing, by name and side ("Tiko1").</summary>
    static string Standing(Popup_Cinematic popup) =>
        string.Join(",", popup.nanu.Concat(popup.tiko).Concat(popup.jocker).Where(f => f.Node.ActiveSelf).Select(f => f.Node.Name));

    /// <summary>
    /// Lets half a second pass after opening, so the first step is on the screen before a test
    /// reads or clicks.
    /// </summary>
    static Popup_Cinematic Open(Round round, CinematicConfig scene, Action? onClose = null)
    {
        var popup = round.Game.OpenPopup<Popup_Cinematic>()!.Setup(scene, onClose);
        round.Seconds(0.5f);
        return popup;
    }

    [Fact]
    public void Tiko_Tiko_Nanu_Tiko_keeps_one_side_for_a_speaker_and_switches_with_a_clip_at_each_change()
    {
        using var round = new Round();
        // Taken before the popup opens, because the first step already says a clip.
        var before = Clips();
        int closed = 0;
        var popup = Open(round, Scene(Say(Character.Tiko, "a"), Say(Character.Tiko, "b"), Say(Character.Nanu, "c"), Say(Character.Tiko, "d")), () => closed++);
        (int, int, int) Said() { var c = Clips(); return (c.Nanu - before.Nanu, c.Tiko - before.Tiko, c.Joker - before.Joker); }

        // The opening speaker stands on side 1 and has said one clip.
        Assert.Equal((1, "Tiko1", (0, 1, 0)), (popup.side, Standing(popup), Said()));
        Assert.Equal("a", popup.dialogLabel!.currnetText);
        // No picture: the empty colour shows.
        Assert.Null(popup.backgroundImage!.Sprite);
        Assert.Equal(Color.Black, popup.backgroundImage.Color);

        round.Click(popup.nextButton!);
        // The same speaker goes on: the text moves from "a" to "b", while side and clip count stay
        // as they were.
        Assert.Equal((1, "Tiko1", (0, 1, 0)), (popup.side, Standing(popup), Said()));
        Assert.Equal("b", popup.dialogLabel.currnetText);

        round.Click(popup.nextButton!);
        // A new speaker flips the side from 1 to 0 and says one clip. Tiko's return below flips it
        // back and brings his count to 2.
        Assert.Equal((0, "Nanu0", (1, 1, 0)), (popup.side, Standing(popup), Said()));

        // The back key goes on like a tap.
        round.Input.Key(Key.Escape);
        // The key is only read as frames run, so the step shows after these.
        round.Frames(3);
        Assert.Equal((1, "Tiko1", (1, 2, 0)), (popup.side, Standing(popup), Said()));
        Assert.Equal("d", popup.dialogLabel.currnetText);
        Assert.Equal(0, closed);

        // The fourth advance finds no fifth step, so the popup closes and calls onClose once.
        round.Click(popup.nextButton!);
        Assert.Equal(1, closed);
        Assert.Null(round.Game.CurrentPopup);
        // Taps while it slides away change nothing.
        popup.Next();
        Assert.Equal(1, closed);
    }

    [Fact]
    public void Narration_after_Nanu_hides_her_switches_sides_says_no_clip_and_shows_no_name()
    {
        using var round = new Round();
        var popup = Open(round, Scene(Say(Character.Nanu), Say(Character.Empty, "narration")));
        Assert.True(popup.nameTag!.Node.ActiveSelf);
        // Read after Nanu's opening clip, so an unchanged count below shows that the narration
        // itself said nothing.
        var before = Clips();

        round.Click(popup.nextButton!);
        Assert.Equal("", Standing(popup));
        // Narration counts as a change of speaker: the side goes from 1 to 0 though no figure
        // stands there.
        Assert.Equal(0, popup.side);
        Assert.Equal(Character.Empty, popup.lastChar);
        Assert.Equal(before, Clips());
        Assert.False(popup.nameTag.Node.ActiveSelf);
        Assert.Equal("narration", popup.dialogLabel!.currnetText);
    }

    [Fact]
    public void Joker_shows_his_pose_face_and_exactly_the_first_two_held_items()
    {
        using var round = new Round();
        var popup = Open(round, Scene(new Step
        {
            character = Character.Joker, face = CinematicConfig.Face.Happy, body = CinematicConfig.Body.Handup, item = CinematicConfig.Item.Two,
        }));
        // A scene opens on side 1, so the figure to look at is the second of the pair.
        var joker = popup.jocker[1];
        // Gives the indexes of the active children, so the checks below also fail if an extra
        // item, body or head is left on.
        int[] Shown(Node container) => Enumerable.Range(0, container.ChildCount).Where(i => container.GetChild(i).ActiveSelf).ToArray();
        Assert.Equal([0, 1], Shown(joker.items!));
        Assert.Equal([1], Shown(joker.bodies!));
        Assert.Equal([0], Shown(joker.heads!));
    }

    [Fact]
    public void A_developer_can_replay_shown_scenes_one_after_another()
    {
        using var round = new Round();
        var all = GlobalFactory.Cinematics.All.Cast<CinematicConfig>().ToList();
        // Runs the first two scenes through their own check first, so the replay below has to open
        // them although they have had their showing.
        foreach (var c in all.Take(2)) Assert.True(c.Check(c.levelIndex, c.storyPoint));

        Popup_Cinematic.TestCinema(0);
        round.Seconds(0.5f);
        var first = Assert.IsType<Popup_Cinematic>(round.Game.CurrentPopup);
        Assert.Same(all[0], first.Cinematic);
        Assert.NotNull(first.backgroundImage!.Sprite);
        Assert.Equal(Color.White, first.backgroundImage.Color);

        // Back moves on one step, so a scene of four steps needs three calls to reach its last
        // line and a fourth to close it, which brings up the next scene.
        for (int i = 0; i < all[0].sequences.Count; i++) first.Back();
        round.Frames(2);
        var second = Assert.IsType<Popup_Cinematic>(round.Game.CurrentPopup);
        Assert.Same(all[1], second.Cinematic);
        // The popup's index is the scene's place in the list, not the step within it.
        Assert.Equal(1, second.index);
    }
}

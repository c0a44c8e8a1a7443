/*
 * Checks the tutorial figure with its speech text: delayed display, hints shown once, close
 * actions, language changes and jokes told in parts. Each test calls Display or DisplayJoke, lets
 * frames pass where a delay matters, and ends the text with Hide or a tap. The joke store and the
 * localization service are process-wide, so the constructor puts the jokes in a known state and
 * Dispose resets both.
 */
using Engine.Core;
using Engine.Storage;
using Engine.UI;
using Nimbra.Helpers;
using Nimbra.Localization;
using Tiko.Art;
using Tiko.Content;
using Tiko.Story;
using Tiko.Tests.Confirm;

namespace Tiko.Tests.Characters;

public sealed class UiTutorialTests : IDisposable
{
    readonly Stage stage = new();
    readonly UiTutorial tutorial;

    public UiTutorialTests()
    {
        var screen = Ui.Screen("State_Test");
        stage.Canvas.AddChild("Holder");
        screen.SetParent(stage.Canvas, keepWorld: false);
        tutorial = UiTutorialLayout.Build(screen, "Tutorial");
        // With no joke loaded, a test that wants one has to supply it itself.
        GlobalFactory.Jokes.current = null;
        GlobalFactory.Jokes.lastTime = DateTime.Now;
    }

    public void Dispose()
    {
        GlobalFactory.Jokes.current = null;
        GlobalFactory.Jokes.lastTime = DateTime.MinValue;
        LocalizationService.ResetInstance();
        stage.Dispose();
    }

    /// <summary>
    /// What the player sees, taken from the group's alpha. It can differ from tutorial.Visible,
    /// which is already true while a display is waiting for its delay.
    /// </summary>
    bool Shown => tutorial.Node.GetComponent<CanvasGroup>()!.Alpha > 0;
    /// <summary>
    /// The text as the label draws it, after Persian shaping, so expected strings go through
    /// CommonEx.Persian first.
    /// </summary>
    string Text => tutorial.label!.target!.Text;

    [Fact]
    public void Starts_hidden_and_shows_a_text_after_its_delay()
    {
        Assert.False(Shown);
        Assert.False(tutorial.Visible);
        Assert.True(tutorial.Display(1f, "سلام"));
        Assert.True(tutorial.Visible);
        // 30 frames are half of the one-second delay; 40 more make about 1.17 seconds.
        stage.Frames(30);
        Assert.False(Shown);
        stage.Frames(40);
        Assert.True(Shown);
        Assert.Equal(CommonEx.Persian("سلام"), Text);
    }

    [Fact]
    public void A_once_only_hint_is_shown_the_first_time_only()
    {
        Assert.True(tutorial.Display(0, true, 111031));
        // Showing the hint leaves a mark in the settings under its text number. A later once-only
        // call finds the mark and returns false, while a call without the flag shows the hint
        // regardless.
        Assert.Equal(1, SettingsStore.Current.GetInt("Tutorial.Totorial.111031"));
        tutorial.Hide();
        Assert.False(tutorial.Display(0, true, 111031));
        Assert.False(tutorial.Visible);
        Assert.True(tutorial.Display(0, false, 111031));
        Assert.True(Shown);
    }

    [Fact]
    public void A_tap_anywhere_hides_it_and_runs_the_close_action_once()
    {
        int closed = 0;
        tutorial.Display(0, "a", () => closed++);
        stage.Frames();
        stage.Click(new System.Numerics.Vector2(20, 20));
        Assert.False(Shown);
        Assert.Equal(1, closed);
        // Hiding what is already hidden returns false and does not run the close action again.
        Assert.False(tutorial.Hide());
        Assert.Equal(1, closed);
    }

    [Fact]
    public void Hiding_before_the_delay_cancels_the_show_and_a_close_action_may_show_the_next_text()
    {
        var order = new List<string>();
        tutorial.Display(2f, "first", () =>
        {
            order.Add("first closed");
            // The close action runs inside Hide and starts a new display there, so Hide must have
            // finished with the first text before calling it, or it would wipe out the second.
            tutorial.Display(0, "second", () => order.Add("second closed"));
        });
        Assert.True(tutorial.Hide());
        Assert.True(Shown);
        Assert.Equal(CommonEx.Persian("second"), Text);
        // 2.5 seconds, longer than the first text's 2-second delay, so a show that had not been
        // cancelled would have come up by now.
        stage.Frames(150);
        Assert.True(tutorial.Hide());
        Assert.Equal(["first closed", "second closed"], order);
        stage.Frames(150);
        Assert.False(Shown);
    }

    [Fact]
    public void A_hint_showing_when_the_player_switches_language_changes_with_it_and_a_told_text_stays()
    {
        tutorial.Display(0, false, 111031);
        Assert.Equal(LocalizationService.Get(111031), tutorial.label!.ShownText);
        LocalizationService.SetLanguage("en");
        // ShownText is the wording before shaping, which lets it be compared directly with the
        // table entry.
        Assert.Equal("Hi! I'm Tiko. Welcome to the world of balls and blocks!", tutorial.label.ShownText);
        Assert.DoesNotContain('ا', Text);

        // A text of its own (a joke) is not in the tables; the next hint is again the tables' own.
        tutorial.Display(0, "part 1");
        LocalizationService.SetLanguage("fa");
        // Text passed in as a string has no number to look up again, so a language change leaves
        // it alone.
        Assert.Equal("part 1", tutorial.label.ShownText);
        tutorial.Display(0, false, 111032);
        LocalizationService.SetLanguage("en");
        Assert.Equal("Tap the Levels button to start the adventure. Let's go!", tutorial.label.ShownText);
    }

    /// <summary>
    /// Parts beyond the fourth are dropped: five parts give four texts.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(5, 4)]
    public void A_joke_shows_up_to_four_parts_and_the_figure_returns_to_its_normal_pose(int parts, int shown)
    {
        GlobalFactory.Jokes.current = Enumerable.Range(1, parts).Select(i => $"part {i}").ToArray();
        Assert.True(tutorial.DisplayJoke(0));
        var figure = tutorial.character!;
        var texts = new List<string>();
        // Hiding one part brings up the next, and Visible turns false after the last, which ends
        // the loop.
        while (tutorial.Visible)
        {
            texts.Add(Text);
            // From the second text the figure raises its hand and looks happy. A one-part joke
            // does not get this far, so the check is skipped for it.
            if (texts.Count == 2)
            {
                Assert.True(figure.bodies!.GetChild(UiCharacter.BodyHandup).ActiveSelf);
                Assert.True(figure.heads!.GetChild(UiCharacter.FaceHappy).ActiveSelf);
            }
            tutorial.Hide();
        }
        Assert.Equal(Enumerable.Range(1, shown).Select(i => CommonEx.Persian($"part {i}")), texts);
        Assert.True(figure.bodies!.GetChild(UiCharacter.BodyNormal).ActiveSelf);
        Assert.True(figure.heads!.GetChild(UiCharacter.FaceNormal).ActiveSelf);
    }

    [Fact]
    public void Without_a_ready_joke_nothing_is_offered()
    {
        // The constructor left no joke loaded, so the call returns false and schedules nothing;
        // the 60 frames outlast the half-second delay that was asked for.
        Assert.False(tutorial.DisplayJoke(0.5f));
        stage.Frames(60);
        Assert.False(tutorial.Visible);
    }
}

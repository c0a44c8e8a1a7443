/*
 * Covers when the player is asked to rate the game and what each answer leads to. Rateus.AddJoy
 * collects points and takes a callback for the way on: it runs at once when nobody is asked, or
 * when the popup closes if the player is. Picking a star stores the rating, and sending it opens a
 * confirm popup with either the survey or the store question. Platform calls are recorded by the
 * MenuScope, so an opened page shows up as an OpenUrl entry.
 */
using Nimbra.Localization;
using Tiko.Content;
using Tiko.Shell;
using Tiko.Tests.Menus;

namespace Tiko.Tests.Settings;

public class RateusTests
{
    [Fact]
    public void Joy_asks_at_more_than_three_then_needs_twice_as_much_and_the_way_on_waits_for_the_popup()
    {
        using var scope = new MenuScope();
        var round = scope.Round;
        int ran = 0;

        // 2 is not more than three, so no popup comes and the callback runs immediately.
        Rateus.AddJoy(2, () => ran++);
        Assert.Equal((2, 1), (Rateus.Joy, ran));
        Assert.Null(round.Game.CurrentPopup);

        // 2 + 2 = 4 is over three, so the popup opens, Joy drops to -4 and the second callback is
        // held back; ran stays at 1 until the close button is clicked.
        Rateus.AddJoy(2, () => ran++);
        var popup = round.WaitPopup<Popup_Rateus>();
        Assert.Equal((-4, 1), (Rateus.Joy, ran));
        round.Click(popup.closeButton!);
        Assert.Equal(2, ran);
        Assert.Null(round.Game.CurrentPopup);

        // -4 + 4 = 0 asks nothing. Only the next 4 points reach 4 again, so the second asking
        // costs 8 points where the first cost 4.
        Rateus.AddJoy(4, () => ran++);
        Assert.Equal((0, 3), (Rateus.Joy, ran));
        Rateus.AddJoy(4, () => ran++);
        round.WaitPopup<Popup_Rateus>();
        Assert.Equal((-4, 3), (Rateus.Joy, ran));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(5, false)]
    public void Only_a_player_who_never_rated_or_gave_one_star_is_asked(int current, bool asked)
    {
        using var scope = new MenuScope();
        Rateus.Current = current;
        bool ran = false;
        // 4 points are enough to ask, so the stored rating alone decides. When it prevents the
        // popup, the callback runs and Joy stays at 4 instead of falling to -4.
        Rateus.AddJoy(4, () => ran = true);
        scope.Round.Frames(3);
        Assert.Equal(asked, scope.Round.Game.CurrentPopup is Popup_Rateus);
        Assert.Equal(!asked, ran);
        Assert.Equal(asked ? -4 : 4, Rateus.Joy);
    }

    [Theory]
    [InlineData(4, true, Popup_Rateus.SurveyQuestion, "OpenUrl https://tiko.example/ask")]
    [InlineData(4, false, Popup_Rateus.SurveyQuestion, null)]
    [InlineData(5, true, Popup_Rateus.StoreQuestion, "OpenUrl https://play.google.com/store/apps/details?id=com.tiko.game")]
    [InlineData(5, false, Popup_Rateus.StoreQuestion, null)]
    public void Sending_asks_the_survey_or_the_store_question_and_the_popup_closes_either_way(int stars, bool yes, int question, string? opened)
    {
        using var scope = new MenuScope();
        var round = scope.Round;
        GlobalConfig.Socials.contactSurveyUrl = "https://tiko.example/ask";
        bool closed = false;
        var popup = round.Game.OpenPopup<Popup_Rateus>()!.Setup(() => closed = true);
        round.Seconds(0.8f);
        Assert.False(popup.sendButton!.Interactable);
        Assert.All(popup.stars, s => Assert.False(s.Find("On")!.ActiveSelf));

        // The list starts at 0, so four stars is index 3. The click lights every star up to the
        // chosen one: four on and one off.
        round.Click(popup.stars[stars - 1]);
        // The rating is stored on the click, before anything is sent. From then on Send works and
        // Close does not, so the popup is left by sending.
        Assert.Equal(stars, Rateus.Current);
        Assert.True(popup.sendButton.Interactable);
        Assert.False(popup.closeButton!.Interactable);
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i < stars), popup.stars.Select(s => s.Find("On")!.ActiveSelf));

        round.Click(popup.sendButton);
        var confirm = round.WaitPopup<Popup_Confirm>();
        Assert.Equal(LocalizationService.Get(question), confirm.descLabel!.Text);
        // The store question only thanks and offers; the survey question may be declined.
        Assert.Equal(stars < 5, confirm.cancelButton!.Node.ActiveSelf);
        // With five stars the cancel button is hidden, so a no is given through Back, which works
        // for both questions.
        if (yes) round.Click(confirm.okButton!);
        else confirm.Back();
        round.Frames(3);

        Assert.True(closed);
        Assert.DoesNotContain(popup, round.Game.stateStack);
        // Other platform calls may be in the record, so only the OpenUrl ones are judged: none
        // after a no, exactly one after a yes.
        var opens = scope.Platform.Calls.Where(c => c.StartsWith("OpenUrl", StringComparison.Ordinal)).ToList();
        if (opened == null) Assert.Empty(opens);
        else Assert.Equal(opened, Assert.Single(opens));
    }

    [Theory]
    [InlineData(4, "https://tiko.example/ask")]
    [InlineData(5, "https://play.google.com/store/apps/details?id=com.tiko.game")]
    public void Without_a_browser_the_page_asked_for_is_shown_to_copy(int stars, string address)
    {
        using var scope = new MenuScope();
        scope.Platform.NoBrowser = true;
        var round = scope.Round;
        GlobalConfig.Socials.contactSurveyUrl = "https://tiko.example/ask";
        var popup = round.Game.OpenPopup<Popup_Rateus>()!.Setup(null);
        round.Seconds(0.8f);
        round.Click(popup.stars[stars - 1]);
        round.Click(popup.sendButton!);
        round.Click(round.WaitPopup<Popup_Confirm>().okButton!);

        // The address card is of the same type as the question just answered, so this wait must
        // come after the OK click.
        var card = round.WaitPopup<Popup_Confirm>();
        Assert.Contains(address, card.descLabel!.Text);
        Assert.DoesNotContain(popup, round.Game.stateStack);
    }

    [Fact]
    public void A_one_star_player_is_asked_again_with_that_star_lit()
    {
        using var scope = new MenuScope();
        Rateus.Current = 1;
        Rateus.AddJoy(5);
        var popup = scope.Round.WaitPopup<Popup_Rateus>();
        Assert.Equal(new[] { true, false, false, false, false }, popup.stars.Select(s => s.Find("On")!.ActiveSelf));
        // The lit star comes from the earlier rating and is not a new choice: Send stays off and
        // Close stays on, the reverse of what a click on a star gives.
        Assert.False(popup.sendButton!.Interactable);
        Assert.True(popup.closeButton!.Interactable);
    }
}

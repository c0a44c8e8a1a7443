/*
 * Drives the settings card as opened from the menu: sound switches, starting over, support mail,
 * survey page and language. Open clicks the real settings button and waits for the card, so
 * volumes and the planted store key are set before it, because the card shows what it finds on
 * opening. Outside effects are read from the calls the MenuScope's platform records, such as
 * OpenUrl and Quit. Volumes, GlobalConfig, the clipboard and the language are static state that
 * the tests set or read directly.
 */
using Engine.Storage;
using Nimbra.Localization;
using Nimbra.Security;
using Nimbra.Sound;
using Nimbra.UI;
using Tiko.Content;
using Tiko.Profiles;
using Tiko.Shell;
using Tiko.Tests.Menus;

namespace Tiko.Tests.Settings;

public class SettingsTests
{
    static Popup_Settings Open(MenuScope scope)
    {
        scope.Round.Click(scope.Background.settingsButton!);
        return scope.Round.WaitPopup<Popup_Settings>();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_switch_at_40_percent_shows_on_and_toggles_between_0_and_100_leaving_the_other_alone(bool music)
    {
        using var scope = new MenuScope();
        // 40 is neither end of the range, so the test can tell that switching back on gives 100
        // and not the earlier volume, and that the other channel keeps its own 40.
        AudioManager.MusicVolume = 40;
        AudioManager.SoundVolume = 40;
        var settings = Open(scope);
        var toggle = music ? settings.musicToggle! : settings.soundToggle!;
        var state = music ? settings.musicState! : settings.soundState!;
        // Local functions read the volume afresh at each check; a variable would keep the value
        // from before the click.
        int Volume() => music ? AudioManager.MusicVolume : AudioManager.SoundVolume;
        int Other() => music ? AudioManager.SoundVolume : AudioManager.MusicVolume;

        // The toggle's IsOn means muted, the opposite of the label: at 40 percent it is false
        // while the text says On.
        Assert.False(toggle.IsOn);
        Assert.Equal("On", state.ShownText);
        Assert.False(toggle.Node.Find("Muted")!.ActiveSelf);

        scope.Round.Click(toggle);
        Assert.Equal(0, Volume());
        Assert.Equal("Off", state.ShownText);
        Assert.True(toggle.Node.Find("Muted")!.ActiveSelf);

        scope.Round.Click(toggle);
        Assert.Equal(100, Volume());
        Assert.Equal(40, Other());
        Assert.Equal("On", state.ShownText);
    }

    [Fact]
    public void A_muted_volume_shows_muted_when_the_card_opens()
    {
        using var scope = new MenuScope();
        // Set before the card opens, as the test is about the first drawing and not about a click.
        // Only sound is muted, so the music switch must stay unmuted.
        AudioManager.SoundVolume = 0;
        var settings = Open(scope);
        Assert.True(settings.soundToggle!.IsOn);
        Assert.False(settings.musicToggle!.IsOn);
        Assert.Equal("Off", settings.soundState!.ShownText);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Starting_over_asks_first_and_only_a_yes_wipes_and_closes_the_game(bool yes)
    {
        using var scope = new MenuScope();
        // A marker in the store: it must keep its 4 after a no and be gone after a yes.
        SettingsStore.Current.SetInt("Popup_Win.BaloonIndex", 4);
        var settings = Open(scope);
        scope.Round.Click(settings.resetButton!);
        var confirm = scope.Round.WaitPopup<Popup_Confirm>();
        Assert.Equal(LocalizationService.Get(Popup_Settings.ResetQuestion), confirm.descLabel!.Text);
        Assert.True(confirm.cancelButton!.Node.ActiveSelf);

        scope.Round.Click(yes ? confirm.okButton! : confirm.cancelButton!);
        if (!yes)
        {
            // A second is left to pass so that a wipe started by mistake would have time to show.
            // Then the card, the marker and the record without Quit prove that nothing happened.
            scope.Round.Seconds(1);
            Assert.Same(settings, scope.Round.Game.CurrentPopup);
            Assert.Equal(4, SettingsStore.Current.GetInt("Popup_Win.BaloonIndex"));
            Assert.DoesNotContain("Quit", scope.Platform.Calls);
            return;
        }
        // The card goes at once, while Quit comes only when the wipe has finished.
        Assert.DoesNotContain(settings, scope.Round.Game.stateStack);
        // The wipe asks a server first; its answers come in real time.
        Assert.True(scope.Round.Pump(() => scope.Platform.Calls.Contains("Quit")), "the wipe never finished");
        // Looked at only after Quit, since an earlier look could still find the key with the wipe
        // under way.
        Assert.False(SettingsStore.Current.HasKey("Popup_Win.BaloonIndex"));
    }

    [Fact]
    public void Support_opens_a_mail_to_the_configured_address_with_the_exact_subject_and_body()
    {
        using var scope = new MenuScope();
        GlobalConfig.Socials.contactEmailUrl = "help@tiko.example";
        GlobalConfig.Group = 3;
        var settings = Open(scope);
        scope.Round.Click(settings.supportButton!);

        // Single both finds the mail call and fails if the click made two of them.
        var call = Assert.Single(scope.Platform.Calls, c => c.StartsWith("OpenUrl mailto:", StringComparison.Ordinal));
        string url = call["OpenUrl mailto:".Length..];
        // The address ends at the first question mark, and all after it is the query with subject
        // and body.
        int ask = url.IndexOf('?');
        Assert.Equal("help@tiko.example", url[..ask]);
        string query = url[(ask + 1)..];
        // Escaped for a link: a plus would read as a plus, not a space, in a mail handler.
        Assert.DoesNotContain("+", query);
        // Split first and unescaped afterwards, so an escaped & or = inside the body cannot cut it
        // apart. The limit of 2 keeps any further = in the value.
        var parts = query.Split('&').Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => Uri.UnescapeDataString(p[1]));

        var platform = scope.Platform;
        Assert.Equal("Support - " + platform.ApplicationId + " - " + platform.Version, parts["subject"]);
        // Compared as a whole, so separators, line breaks and order count too; the 3 is the Group
        // set above.
        Assert.Equal(
            "OS:" + platform.OperatingSystem + "|<br>Model:" + platform.DeviceModel + "|<br>Username:" + Profile.Username +
            "|<br>DeviceId:" + Core.DeviceId + "|<br>Group:3|_____________________<br><br><br><br>", parts["body"]);
    }

    [Fact]
    public void The_survey_row_opens_the_configured_page()
    {
        using var scope = new MenuScope();
        GlobalConfig.Socials.contactSurveyUrl = "https://tiko.example/ask";
        var settings = Open(scope);
        scope.Round.Click(settings.surveyButton!);
        Assert.Contains("OpenUrl https://tiko.example/ask", scope.Platform.Calls);
    }

    [Theory]
    [InlineData("survey", "https://tiko.example/ask")]
    [InlineData("support", "help@tiko.example")]
    public void Without_a_browser_or_mail_program_the_address_is_shown_and_copied_with_a_toast(string row, string address)
    {
        using var scope = new MenuScope();
        // Makes opening a page or mail fail, which sends both rows to the same address card.
        scope.Platform.NoBrowser = true;
        GlobalConfig.Socials.contactSurveyUrl = "https://tiko.example/ask";
        GlobalConfig.Socials.contactEmailUrl = "help@tiko.example";
        // The clipboard is static, so it is emptied to make sure that the address found later was
        // put there by this click.
        Engine.UI.Clipboard.Text = "";
        var settings = Open(scope);
        scope.Round.Click(row == "survey" ? settings.surveyButton! : settings.supportButton!);

        // The address is shown on an ordinary confirm popup whose OK button is relabelled Copy, so
        // clicking OK is what copies.
        var card = scope.Round.WaitPopup<Popup_Confirm>();
        Assert.Contains(address, card.descLabel!.Text);
        Assert.Equal("Copy", card.okButton!.Node.GetComponentInChildren<LocalText>()!.ShownText);
        scope.Round.Click(card.okButton);
        scope.Round.Seconds(0.5f);

        Assert.Equal(address, Engine.UI.Clipboard.Text);
        var toast = UiToast.Current!;
        Assert.Equal(address, toast.Shown);
        Assert.Equal(LocalizationService.Get(AddressFallback.Copied), toast.title!.ShownText);
        // Only the address card has closed; the settings card beneath it is the same object as
        // before and current again.
        Assert.Same(settings, scope.Round.Game.CurrentPopup);
    }

    [Fact]
    public void The_language_pills_switch_the_game_and_the_card_follows()
    {
        using var scope = new MenuScope();
        var settings = Open(scope);
        // Kept from before the switch, so the later checks prove that the open card redraws its
        // own label without being reopened.
        var title = settings.titleLabel!;
        Assert.True(settings.englishButton!.Node.Find("Chosen")!.ActiveSelf);
        Assert.False(settings.persianButton!.Node.Find("Chosen")!.ActiveSelf);

        scope.Round.Click(settings.persianButton);
        Assert.True(LocalizationService.IsPersian);
        // The choice must reach the store too, not just the running game.
        Assert.Equal("fa", SettingsStore.Current.GetString(LocalizationService.LanguageSettingKey));
        Assert.True(settings.persianButton.Node.Find("Chosen")!.ActiveSelf);
        Assert.False(settings.englishButton.Node.Find("Chosen")!.ActiveSelf);
        Assert.Equal(LocalizationService.Get(Popup_Settings.TitleSettings), title.ShownText);
        // The check before this one would also hold if the lookup still returned English; this one
        // rules that out.
        Assert.NotEqual("Settings", title.ShownText);

        scope.Round.Click(settings.englishButton);
        Assert.True(LocalizationService.IsEnglish);
        Assert.Equal("Settings", title.ShownText);
    }
}

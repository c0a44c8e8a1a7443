/*
 * Checks that text from the game's configuration reads in the chosen language, first over the
 * shipped names together, then on single strings and in two places that display them. The tests
 * work on a started Round, whose setup resets the configuration and makes its downloader answer
 * null. They share the static LocalizationService, so each sets its language before asking for a
 * translation, and Dispose resets it.
 */
using System.Text.RegularExpressions;
using Nimbra.Localization;
using Tiko.Content;
using Tiko.League;
using Tiko.Tests.Gameplay;

namespace Tiko.Tests.League;

/// <summary>League, medal, friend-rank and shop-pack names, notifications and the invitation come from the Persian configuration and show in the player's language.</summary>
public sealed class ConfigNamesTests : IDisposable
{
    readonly Round round = new();

    public void Dispose()
    {
        LocalizationService.ResetInstance();
        round.Dispose();
    }

    /// <summary>
    /// Matches a single character of the Arabic script, presentation forms included, so one letter
    /// left in an English text is enough to mark the name as untranslated.
    /// </summary>
    static readonly Regex Arabic = new(@"[\u0600-\u06FF\uFB50-\uFDFF\uFE70-\uFEFF]");

    static IEnumerable<string> ShippedNames()
    {
        foreach (var league in GlobalConfig.Leagues)
        {
            yield return league.name;
            yield return league.desc;
            if (league.ribbon.Length > 0) yield return league.ribbon;
            foreach (var medal in league.subleagus) yield return medal.name;
        }
        foreach (var rank in GlobalConfig.Friends.leagues) yield return rank.name;
        var shop = GlobalConfig.Shop;
        foreach (var pack in shop.offers.Concat(shop.combinedPackages).Concat(shop.gemPackages)) yield return pack.title;
        foreach (var item in GlobalConfig.Notifications.items) foreach (var text in item.texts) yield return text;
        yield return GlobalConfig.Notifications.heartFull;
        yield return GlobalConfig.Notifications.luckySpine;
        yield return GlobalConfig.Socials.invitationText;
    }

    [Fact]
    public void Every_shipped_name_has_an_English_text_and_Persian_keeps_the_configurations_own()
    {
        // Assert.All passes on an empty list, so the names are first shown to exist; the list is
        // kept so that both languages are checked on the same strings.
        var names = ShippedNames().ToList();
        Assert.NotEmpty(names);
        LocalizationService.SetLanguage("fa");
        Assert.All(names, n => Assert.Equal(n, ConfigText.Localize(n)));
        LocalizationService.SetLanguage("en");
        Assert.All(names, n => Assert.False(Arabic.IsMatch(ConfigText.Localize(n)), $"\"{n}\" has no English text"));
    }

    /// <summary>
    /// The padded " طلا " still finds "Gold", so spaces around a configured name do not hinder the
    /// lookup.
    /// </summary>
    [Theory]
    [InlineData("لیگ توپ‌ها", "Ball League")]
    [InlineData(" طلا ", "Gold")]
    [InlineData("لیگ تازه‌ی اپراتور", "لیگ تازه‌ی اپراتور")]  // a name the tables do not know shows as written
    [InlineData("", "")]
    public void In_English_a_known_name_is_translated_and_an_unknown_one_kept(string configured, string shown)
    {
        LocalizationService.SetLanguage("en");
        Assert.Equal(shown, ConfigText.Localize(configured));
    }

    [Fact]
    public void The_medal_table_and_the_friend_rank_read_in_English()
    {
        LocalizationService.SetLanguage("en");
        var popup = round.Game.OpenPopup<Popup_MedalInfo>()!.Setup(GlobalConfig.Leagues[0]);
        Assert.Equal(new[] { "Bronze", "Silver", "Gold", "Platinum", "Diamond", "Champion" }, popup.nameLabel.Select(l => l.currnetText).Take(6));
        Assert.Equal("Newcomer", GlobalFactory.Friends.GetMedalName(0));
    }
}

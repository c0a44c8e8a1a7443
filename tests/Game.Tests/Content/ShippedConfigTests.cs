/*
 * Checks the shipped configuration for mistakes that the loader alone would not report: empty
 * lists, values out of order, duplicate ids and references to content that does not exist. The
 * scope field is created before each test and disposed after it, and the tests read the record
 * through GlobalConfig.Instance while it is open. Most tests walk one section of the record, and
 * some compare it with another section or with the loaded content.
 */
using System.Text.RegularExpressions;
using Tiko.Content;

namespace Tiko.Tests.Content;

/// <summary>The configuration the game ships with: complete, balanced, and consistent with the content.</summary>
public sealed class ShippedConfigTests : IDisposable
{
    readonly ContentScope scope = new();
    GlobalConfig.Data Data => GlobalConfig.Instance.data;

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// True as soon as one character lies in the Unicode Arabic block, which Persian script uses.
    /// It does not prove that the whole text is Persian.
    /// </summary>
    static bool IsPersian(string text) => Regex.IsMatch(text, @"\p{IsArabic}");

    [Fact]
    public void The_shipped_record_loads_without_errors()
    {
        Assert.NotNull(GlobalConfig.Instance);
        Assert.Empty(scope.Storage.Errors);
    }

    [Fact]
    public void Every_list_the_game_indexes_has_entries()
    {
        Assert.True(Data.seasons.Count >= 5);
        Assert.True(Data.difficulty.Count >= 2);
        Assert.NotEmpty(Data.heart);
        Assert.NotEmpty(Data.advertises);
        Assert.NotEmpty(Data.lockyspin);
        Assert.NotEmpty(Data.offers);
        Assert.NotEmpty(Data.shop);
        Assert.NotEmpty(Data.profilePreset);
        Assert.NotEmpty(Data.notification);
        Assert.NotEmpty(Data.friends.leagues);
        Assert.True(GlobalConfig.Jokes.Count >= 30);
        // Both forms of joke must occur: one with at least two underscores, which splits into
        // three or more parts, and one with none.
        Assert.Contains(GlobalConfig.Jokes, j => j.Split('_').Length >= 3);
        Assert.Contains(GlobalConfig.Jokes, j => !j.Contains('_'));
    }

    [Fact]
    public void Seasons_are_long_enough_and_each_has_missions_inside_it()
    {
        foreach (var season in Data.seasons)
        {
            Assert.True(season.levels >= 20);
            Assert.NotEmpty(season.missions);
            // Mission ids are level indices counted from zero, so a season of 20 levels allows 0
            // to 19.
            Assert.All(season.missions, m => Assert.InRange(m.id, 0, season.levels - 1));
            // A mission with all four counts at zero would have nothing to reach.
            Assert.All(season.missions, m => Assert.True(m.balls + m.blocks + m.item0 + m.item1 > 0));
            // The range of balls may be a single value, but the range of blocks on the next line
            // must have some width.
            Assert.True(season.balls.x > 0 && season.balls.y >= season.balls.x);
            Assert.True(season.blocks.x > 0 && season.blocks.y > season.blocks.x);
        }
        // Each season starts harder than the one before.
        for (int i = 1; i < Data.seasons.Count; i++)
            Assert.True(Data.seasons[i].blocks.x > Data.seasons[i - 1].blocks.x);
    }

    [Fact]
    public void Every_mission_id_has_its_pattern()
    {
        // Collects the pattern ids of the missions, not the mission ids, which may repeat from
        // season to season.
        var ids = Data.seasons.SelectMany(s => s.missions).Select(m => m.pattern).ToList();
        // No two missions may share a pattern, even across seasons.
        Assert.Equal(ids.Count, ids.Distinct().Count());
        foreach (var id in ids)
            Assert.NotNull(GlobalFactory.Patterns.Missions.Get(id));
    }

    [Fact]
    public void Difficulty_variants_have_full_level_factor_tables()
    {
        foreach (var d in Data.difficulty)
        {
            // Each table has a fixed length that must match exactly, so adding or dropping one
            // factor fails here.
            Assert.Equal((12, 16, 20), (d.levelFactor0.Length, d.levelFactor1.Length, d.levelFactor2.Length));
            Assert.All(d.levelFactor0.Concat(d.levelFactor1).Concat(d.levelFactor2), f => Assert.InRange(f, 0, 100));
        }
    }

    [Fact]
    public void Three_leagues_of_balls_blocks_and_legends_with_rising_medals()
    {
        // Compares the sequence, so the order of the leagues counts as well as their types.
        Assert.Equal(new[] { PlayModel.Type.LeagueBalls, PlayModel.Type.LeagueBlocks, PlayModel.Type.LeagueLegends }, Data.leagues.Select(l => l.playType));
        Assert.Equal(Data.leagues.Count, Data.leagues.Select(l => l.id).Distinct().Count());
        foreach (var league in Data.leagues)
        {
            Assert.True(league.subleagus.Count >= 5);
            // Starting at 0 puts a player without any score in the first subleague.
            Assert.Equal(0, league.subleagus[0].startScore);
            // Pairs each subleague with the next. Both the starting score and the gem reward must
            // rise strictly, so equal neighbours fail too.
            Assert.True(league.subleagus.Zip(league.subleagus.Skip(1)).All(p => p.Second.startScore > p.First.startScore && p.Second.rewardGems > p.First.rewardGems));
            Assert.True(IsPersian(league.name) && IsPersian(league.desc));
            Assert.True(league.startBallCount.y > league.startBallCount.x);
        }
        // The medals are shared by all leagues, so there must be enough for the one with the most
        // subleagues.
        Assert.True(GlobalFactory.Instance.leagueMedals.Count >= Data.leagues.Max(l => l.subleagus.Count));
    }

    [Fact]
    public void The_shop_offers_packs_with_persian_titles()
    {
        // Only the first shop entry is checked, and the offers' start indices below are held
        // against its list.
        var shop = Data.shop[0];
        Assert.True(shop.offers.Count >= 3);
        Assert.Equal(3, shop.combinedPackages.Count);
        Assert.Equal(4, shop.gemPackages.Count);
        var all = shop.offers.Concat(shop.combinedPackages).Concat(shop.gemPackages).ToList();
        Assert.All(all, p => Assert.True(IsPersian(p.title) && p.price > 0 && p.gems > 0 && p.sku.Length > 0));
        // Compared across all three lists together, since a sku must name one pack in the whole
        // shop.
        Assert.Equal(all.Count, all.Select(p => p.sku).Distinct().Count());
        // An offer has to show a real saving, with the former price above the present one.
        Assert.All(shop.offers, p => Assert.True(p.discount > 0 && p.lastPrice > p.price));
        // A combined pack's row counts down the running offer when it has a discount, and hides when none runs.
        Assert.All(shop.combinedPackages, p => Assert.Equal(0, p.discount));
        Assert.All(Data.offers, o => Assert.InRange(o.startIndex, 0, shop.offers.Count - 1));
    }

    [Fact]
    public void Texts_follow_their_formats()
    {
        // Both placeholders must survive any rewording, or a value put in by formatting would be
        // dropped without an error.
        Assert.Contains("{0}", Data.socials.invitationText);
        Assert.Contains("{1}", Data.socials.invitationText);
        Assert.NotEmpty(Data.socials.contactEmailUrl);
        Assert.NotEmpty(Data.socials.contactSurveyUrl);
        foreach (var n in Data.notification)
        {
            Assert.NotEmpty(n.items);
            // The two single texts follow the same format as the listed ones, so they are checked
            // together.
            var texts = n.items.SelectMany(i => i.texts).Append(n.heartFull).Append(n.luckySpine);
            // Exactly one bar with text on both sides: "a|b" passes, while "a|" and "a|b|c" fail.
            Assert.All(texts, t => Assert.Matches(@"^[^|]+\|[^|]+$", t));
            Assert.All(n.items, i => Assert.True(i.delay > 0 && i.texts.Count > 0));
        }
        Assert.True(Data.friends.leagues.Zip(Data.friends.leagues.Skip(1)).All(p => p.Second.startLevel > p.First.startLevel));
    }

    [Fact]
    public void Advertising_places_use_their_own_timers()
    {
        // Within one entry the two places must differ, though separate entries may reuse the same
        // ids.
        foreach (var a in Data.advertises)
            Assert.NotEqual(a.shopFreeGems.timerId, a.winClaim.timerId);
        // Compares against every heart and spin entry, not just the one at the same index, so any
        // pairing of variants stays free of shared timers.
        Assert.DoesNotContain(Data.advertises.SelectMany(a => new[] { a.shopFreeGems.timerId, a.winClaim.timerId }),
            id => Data.heart.Any(h => h.timerId == id) || Data.lockyspin.Any(l => l.timerId == id));
    }
}

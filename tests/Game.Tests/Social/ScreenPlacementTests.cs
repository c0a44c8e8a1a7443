/*
 * Measures laid-out screens in window pixels to check that parts keep apart and stand on the side
 * the language asks for. Each test sets the language first and opens the screen afterwards, so
 * that the screen is built in that language. Open waits until the screen has come to rest, Bounds
 * reads a part's rectangle by its node path, and Shared gives the area two rectangles have in
 * common. The last test reads text instead, comparing the digits in a board name with those of the
 * language.
 */
using Engine.Core;
using Engine.Graphics;
using Engine.UI;
using Nimbra.Localization;
using Nimbra.Manager;
using Tiko.Content;
using Tiko.Economy;
using Tiko.League;
using Tiko.Modes;
using Tiko.Profiles;
using Tiko.Shell;

namespace Tiko.Tests.Social;

/// <summary>Parts of screens that once sat on one another or on the wrong side, in both languages.</summary>
public sealed class ScreenPlacementTests : IDisposable
{
    readonly SocialScope s = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// A path that no longer exists throws with its name, so a renamed node is told apart from a
    /// misplaced one.
    /// </summary>
    static RectF Bounds(Node root, string path)
    {
        var node = root.Find(path) ?? throw new InvalidOperationException($"{root.Name} has no {path}");
        return node.GetComponent<LayoutRect>()!.ScreenRect;
    }

    /// <summary>The area two rectangles share, in window pixels; a touch along an edge is none.</summary>
    static float Shared(RectF a, RectF b)
    {
        // With a from 0 to 10 and b from 8 to 20, w is 10 - 8 = 2; with b starting at 10 it is 0,
        // and further off it turns negative. Both sides must be positive, since two negative ones
        // would multiply to a positive area.
        float w = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X);
        float h = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }

    Node Open(string screen)
    {
        GameState? opened = screen switch
        {
            "leagues" => s.Game.OpenState("State_SelectLeague"),
            "add friend" => s.Game.OpenPopup("Popup_AddFriend"),
            "spin" => s.Game.OpenPopup<Popup_LuckySpine>(),
            "shop" => s.Game.OpenPopup<Popup_Shop>(),
            "win" => s.Game.OpenPopup<Popup_Win>(),
            _ => s.Game.OpenState("State_Friends"),
        };
        Assert.NotNull(opened);
        // The friends content appears only after its load, so it is awaited before anything is
        // measured.
        if (screen == "friends") Assert.True(s.Pump(() => opened!.Node.Find("Content") != null || opened.IsDestroyed));
        s.Round.Seconds(1.5f);
        return opened!.Node;
    }

    /// <summary>
    /// Each entry is a language, a screen and two node paths. A plain path starts at the screen's
    /// root, "bar:" at the shared background that holds the top bar, and "row:" at a card in a
    /// list.
    /// </summary>
    public static TheoryData<string, string, string, string> Pairs()
    {
        var data = new TheoryData<string, string, string, string>();
        foreach (var lang in new[] { "fa", "en" })
        {
            data.Add(lang, "leagues", "Header/Back", "bar:TopBar/Profile");
            data.Add(lang, "leagues", "Header/TitlePanel", "bar:TopBar/Gems");
            data.Add(lang, "add friend", "Panel/Or", "Panel/Add");
            data.Add(lang, "spin", "Cabinet/Spin/Face/Caption", "Cabinet/Spin/Face/Icon");
            data.Add(lang, "win", "Panel/Star2Slot", "Panel/Band/Title");
            data.Add(lang, "shop", "row:GemPack/Discount/Ribbon", "row:GemPack/Picture");
            data.Add(lang, "shop", "row:Pack/Discount/Ribbon", "row:Pack/Picture");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Two_parts_that_once_overlapped_keep_apart(string language, string screen, string first, string second)
    {
        LocalizationService.SetLanguage(language);
        var root = Open(screen);
        // For "row:GemPack/Discount/Ribbon" the card is "GemPack", and the path looked up inside
        // it is "Discount/Ribbon". First throws when no such card shows a discount, so the shop
        // needs at least one of each kind tested.
        RectF Find(string path)
        {
            if (path.StartsWith("bar:", StringComparison.Ordinal)) return Bounds(UIBackground.instance!.Node, path[4..]);
            if (!path.StartsWith("row:", StringComparison.Ordinal)) return Bounds(root, path);
            // A card of a list: the first one with a discount shown.
            string card = path[4..path.IndexOf('/')];
            var row = root.SelfAndDescendants().First(n => n.Name == card && n.Find("Discount") is { ActiveInHierarchy: true });
            return Bounds(row, path[(path.IndexOf('/') + 1)..]);
        }
        var a = Find(first);
        var b = Find(second);
        // A part without width shares no area with anything and would pass the next check unseen.
        Assert.True(a.Width > 0 && b.Width > 0, "a part has no size");
        // Up to one square pixel is allowed, so that rounding along a common edge does not count
        // as an overlap.
        Assert.True(Shared(a, b) <= 1, $"{first} {a} and {second} {b} overlap");
    }

    [Theory]
    [InlineData("fa", true)]
    [InlineData("en", false)]
    public void The_win_cards_first_star_stands_where_the_reader_starts(string language, bool fromTheRight)
    {
        LocalizationService.SetLanguage(language);
        var root = Open("win");
        // The centres are compared, so the order holds whatever the slots' widths: in "fa" the
        // first star has the larger X, in "en" the smaller.
        float first = Bounds(root, "Panel/Star1Slot").Center.X, last = Bounds(root, "Panel/Star3Slot").Center.X;
        Assert.Equal(fromTheRight, first > last);
        // Each side star still leans outwards.
        Assert.Equal(fromTheRight, root.Find("Panel/Star1Slot")!.LocalRotation < 0);
    }

    [Theory]
    [InlineData("fa", "۱۲")]
    [InlineData("en", "12")]
    public void A_name_on_the_board_shows_its_digits_as_the_top_bar_does(string language, string digits)
    {
        LocalizationService.SetLanguage(language);
        // Stored with ASCII digits; the board has to convert them for display.
        Profile.Nickname = "Tiko12";
        s.MakePlayers(1);
        var league = GlobalConfig.Leagues[0];
        s.PostScore(1, league.id, 10);
        PlayModel.type = league.playType;
        LeagueLogics.runLeagueId = league.id;
        // 30 beats player 1's 10, so the player gets a row on the board without posting a score.
        PlayModel.result = new PlayModel.Result { totalBalls = 30 };
        var board = s.Open<State_Leaderboards>().Setup(0);
        Assert.True(s.Pump(() => board.Rows.Count > 0), "the board did not load");

        var own = board.Rows.Single(r => r.profile!.username == Profile.Username);
        string shown = own.nicknameLabel!.Text;
        Assert.All(digits, d => Assert.Contains(d, shown));
        // Finding the right digits is not enough: in "fa" no ASCII digit may be left in the name,
        // while in "en" they must be there.
        Assert.Equal(language == "en", shown.Any(char.IsAsciiDigit));
    }
}

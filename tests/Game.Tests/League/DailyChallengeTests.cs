using Engine.Graphics;
using Nimbra.Localization;
using Nimbra.Online;
using Nimbra.UI;
using Tiko.Economy;
using Tiko.League;
using Tiko.Modes;
using Tiko.Profiles;
using Tiko.Shell;
using Tiko.Tests.profile;
using Tiko.Wire;

namespace Tiko.Tests.League;

/// <summary>
/// A try of the daily challenge against our game server: the first of the day is free, a retry's heart is taken
/// only once the server granted its ticket, and a refused or failed ticket neither costs a heart nor starts a round.
/// </summary>
public sealed class DailyChallengeTests : IDisposable
{
    readonly ProfileScope scope = new();
    readonly GameServer server = Task.Run(() => GameServer.StartAsync()).GetAwaiter().GetResult();

    public DailyChallengeTests()
    {
        ProfileScope.Domain(server.Domain);
        TextMeasure.Current = new FixedTextMeasurer();
        LocalizationService.ResetInstance();
        Boot.Start(scope.Runtime);
        scope.Pump(() => Game.Instance.CurrentState is State_Main && Popup_Loading.instance == null && Profile.IsLoggedIn);
    }

    public void Dispose()
    {
        DailyLogics.day = null;
        DailyLogics.lastTicket = null;
        LocalizationService.ResetInstance();
        scope.Dispose();
        Task.Run(() => server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
    }

    /// <summary>One try; true when its round was handed over to be played. Waits until the try has been decided.</summary>
    bool Try()
    {
        bool played = false, failed = false;
        DailyLogics.Start(() => played = true, () => failed = true);
        scope.Pump(() => played || failed || Game.Instance.CurrentPopup is Popup_Confirm or Popup_BuyHearts);
        var popup = Game.Instance.CurrentPopup;
        if (popup is Popup_Confirm or Popup_BuyHearts) popup.Back();
        return played;
    }

    public static TheoryData<string, bool, int, int> Retries => new()
    {
        // What the ticket endpoint answers on the second try; whether that try is played; the hearts it costs; the
        // ticket requests of both tries (a server error is asked once more).
        { "granted", true, 1, 2 },
        { "tries-used", false, 0, 2 },
        { "server-error", false, 0, 3 },
        { "no-answer-body", false, 0, 2 },
    };

    [Theory, MemberData(nameof(Retries))]
    public void A_retry_costs_a_heart_only_once_its_ticket_is_granted(string answer, bool played, int cost, int requests)
    {
        int hearts = Profile.Hearts;
        Assert.True(Try(), "the day's first try did not start");
        Assert.Equal(hearts, Profile.Hearts);
        Assert.Equal(DailyBoard.LeagueId, LeagueLogics.info.id);
        Assert.Equal(1, DailyLogics.lastTicket!.attempt);

        switch (answer)
        {
            case "tries-used":
                server.Reply("daily-ticket.php", 200, """{"msg":"daily_tries_used","data":{"attempt":3,"tries":3}}""");
                break;
            case "server-error":
                server.Reply("daily-ticket.php", 500, "");
                break;
            case "no-answer-body":
                server.Reply("daily-ticket.php", 200, "");
                break;
        }
        Assert.Equal(played, Try());
        Assert.Equal(hearts - cost, Profile.Hearts);
        Assert.Equal(requests, server.Count("daily-ticket.php"));
    }

    [Fact]
    public void A_retry_without_a_heart_opens_the_heart_shop_and_asks_for_no_ticket()
    {
        Assert.True(Try());
        Profile.Hearts = 0;
        DailyLogics.Start(() => Assert.Fail("a round started without a heart"));
        scope.Pump(() => Game.Instance.CurrentPopup is Popup_BuyHearts);
        Assert.Equal(1, server.Count("daily-ticket.php"));
    }

    [Fact]
    public void Offline_the_challenge_says_it_needs_the_server_and_asks_nothing()
    {
        Http.Offline = true;
        try
        {
            DailyLogics.Start(() => Assert.Fail("a round started offline"));
            Assert.IsType<Popup_Confirm>(Game.Instance.CurrentPopup);
            Assert.Equal(0, server.Count("daily-get.php") + server.Count("daily-ticket.php"));
        }
        finally
        {
            Http.Offline = false;
        }
    }
}

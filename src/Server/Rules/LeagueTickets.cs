extern alias game;
using System.Security.Cryptography;
using Tiko.Server.Api;
using Tiko.Server.Store;
using Tiko.Server.Verify;
using GameReplay = game::Tiko.Replay;

namespace Tiko.Server.Rules;

/// <summary>
/// Run tickets: the server draws a league round's start from the league's rules (the round's seed, its theme, one
/// of the league's patterns, the balls) and a post counts only as the run of that start, by the account it was
/// issued to, once, within its lifetime and no sooner than its ticks take at the game's fastest speed.
/// </summary>
public static class LeagueTickets
{
    /// <summary>The longest ticket a journal's header may carry.</summary>
    public const int MaxLength = 128;

    /// <summary>The game's fastest speed (its fast-forward's last step): one wall second plays at most this many seconds of ticks.</summary>
    public const int FastestSpeed = 8;

    public const int TicksPerSecond = 60;

    /// <summary>A new ticket for a round in the league, drawn the way the game draws a league round's start.</summary>
    public static RunTicket Issue(AccountRef account, int leagueId, long period, RunRules.LeagueRules league, IReadOnlyList<string> patterns,
        LeagueTicketRequest held, long now) =>
        new(Secrets.NewToken(), account.GameId, leagueId, period, account.Id,
            Seed: RandomNumberGenerator.GetInt32(int.MaxValue),
            Theme: RandomNumberGenerator.GetInt32(1000),
            Pattern: patterns[RandomNumberGenerator.GetInt32(patterns.Count)],
            // The game's range: from the least up to, not including, the most (the least alone when they meet).
            Balls: league.MaxBalls <= league.MinBalls ? league.MinBalls : RandomNumberGenerator.GetInt32(league.MinBalls, league.MaxBalls),
            held.bombs, held.hammers, held.missiles, now);

    public static LeagueTicket ToWire(RunTicket t, int lifetime) => new()
    {
        ticket = t.Id, league = t.LeagueId, seed = t.Seed, theme = t.Theme, pattern = t.Pattern, balls = t.Balls,
        bombs = t.Bombs, hammers = t.Hammers, missiles = t.Missiles, lifetime = lifetime,
    };

    /// <summary>
    /// Why a post's journal does not count as the run of its ticket (a code of <see cref="RunCodes"/> and a reason),
    /// or null when it does. <paramref name="playHash"/> is what the journal plays; the ticket is taken for it afterwards.
    /// </summary>
    public static (string Code, string Reason)? Refusal(RunTicket? ticket, GameReplay.Journal journal, string playHash, AccountRef account, long period,
        long now, TicketSettings settings)
    {
        if (ticket == null) return (RunCodes.UnknownTicket, "a ticket the server did not issue or no longer keeps");
        if (ticket.AccountId != account.Id || ticket.GameId != account.GameId) return (RunCodes.ForeignTicket, "a ticket issued to another player");
        if (ticket.RunHash.Length > 0 && ticket.RunHash != playHash) return (RunCodes.TicketUsed, "another run was posted on this ticket");
        var h = journal.Start;
        if (h.league != ticket.LeagueId || h.seed != ticket.Seed || h.theme != ticket.Theme || h.pattern != ticket.Pattern || h.balls != ticket.Balls
            || h.bombs != ticket.Bombs || h.hammers != ticket.Hammers || h.missiles != ticket.Missiles)
            return (RunCodes.TicketMismatch, "a start or boosters other than its ticket's");
        if (now > ticket.IssuedAt + settings.LifetimeSeconds) return (RunCodes.TicketExpired, "the ticket's lifetime is over");
        if (period != ticket.Period) return (RunCodes.TicketExpired, "the ticket's period is over");
        int ticks = journal.Entries.Count == 0 ? 0 : journal.Entries[^1].Tick;
        // The clock counts whole seconds: a second is given so that a run posted the moment it could be is not refused.
        if ((now - ticket.IssuedAt + 1) * TicksPerSecond * FastestSpeed < ticks)
            return (RunCodes.TooFast, $"{ticks} ticks posted {now - ticket.IssuedAt} s after the ticket, faster than {FastestSpeed}x");
        return null;
    }
}

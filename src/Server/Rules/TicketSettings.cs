namespace Tiko.Server.Rules;

/// <summary>The run tickets a league round starts with.</summary>
public sealed class TicketSettings
{
    /// <summary>Seconds a ticket may be posted on after its issue: long enough for a long run continued the next day.</summary>
    public int LifetimeSeconds { get; set; } = 2 * 24 * 3600;

    /// <summary>Tickets one account holds at once; a new one drops its oldest beyond this.</summary>
    public int MaxPerAccount { get; set; } = 8;
}

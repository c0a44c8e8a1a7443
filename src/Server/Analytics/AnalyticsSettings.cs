namespace Tiko.Server.Analytics;

/// <summary>
/// The analytics endpoint's limits and the remote configuration the game reads at start (section "Tiko:Analytics").
/// A player's values are, later ones winning: the group of the hash rule, <see cref="Values"/>, then the player's own
/// entry in <see cref="Players"/> (which may pin "group").
/// </summary>
public sealed class AnalyticsSettings
{
    /// <summary>Events one request may carry; the game sends at most 50.</summary>
    public int MaxEventsPerBatch { get; set; } = 100;

    public int MaxBodyBytes { get; set; } = 256 * 1024;

    /// <summary>Longest text of an event member; longer events are skipped, the rest of the batch is kept.</summary>
    public int MaxText { get; set; } = 128;

    /// <summary>A/B groups the players are spread over by a hash of their username; 1 puts everyone in group 0.</summary>
    public int Groups { get; set; } = 1;

    /// <summary>Mixed into the hash: a new salt deals the players into new groups.</summary>
    public string GroupSalt { get; set; } = "";

    /// <summary>Values every player receives, such as Tiko:Analytics:Values:welcome = "1".</summary>
    public Dictionary<string, string> Values { get; set; } = new();

    /// <summary>Values of single players by username, such as Tiko:Analytics:Players:123456789:group = "2".</summary>
    public Dictionary<string, Dictionary<string, string>> Players { get; set; } = new();
}

using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Serialization;
using Tiko.Server.Api;
using Microsoft.Extensions.Options;

namespace Tiko.Server.Analytics;

[JsonSourceGenerationOptions(IncludeFields = true, PropertyNamingPolicy = JsonKnownNamingPolicy.Unspecified)]
[JsonSerializable(typeof(AnalyticsBatch))]
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(int))]
internal sealed partial class AnalyticsJson : JsonSerializerContext;

/// <summary>
/// "analytics-send.php" stores a batch of the game's analytics events; "remote-config.php" answers the player's remote
/// configuration: the A/B "group" and the operator's values. Both sit behind the token, like the game's endpoints.
/// </summary>
public sealed class AnalyticsApi
{
    public const string SendEndpoint = "analytics-send";
    public const string RemoteConfigEndpoint = "remote-config";
    public const string GroupKey = "group";

    /// <summary>
    /// Matched exactly, so "Design" is not "design" and an event carrying it is skipped.
    /// </summary>
    static readonly HashSet<string> Categories = ["progression", "resource", "ad", "design"];

    readonly AnalyticsStore store;
    readonly AnalyticsSettings options;
    readonly TimeProvider time;

    public AnalyticsApi(AnalyticsStore store, IOptions<AnalyticsSettings> options, TimeProvider time)
    {
        this.store = store;
        this.options = options.Value;
        this.time = time;
    }

    internal void Map(WireRoutes routes)
    {
        var j = AnalyticsJson.Default;
        WireRoutes.Add(routes.Closed, SendEndpoint, j.AnalyticsBatch, j.Int32, () => 0, Send, options.MaxBodyBytes);
        WireRoutes.Add<NoBody, Dictionary<string, string>>(routes.Closed, RemoteConfigEndpoint, null, j.DictionaryStringString, () => [],
            RemoteConfig, options.MaxBodyBytes);
    }

    /// <summary>The request record of an endpoint that takes none.</summary>
    sealed class NoBody;

    async Task<Reply<int>> Send(Call<AnalyticsBatch> c)
    {
        var batch = c.Request;
        batch.events ??= [];
        if (batch.events.Count > options.MaxEventsPerBatch) return Reply.Fail(Codes.TooLarge, 0);
        var accepted = batch.events.Where(e => IsAcceptable(e, options.MaxText)).ToList();
        return Reply.Ok(await store.AddEventsAsync(c.Account.Id, accepted, time.GetUtcNow().ToUnixTimeSeconds()));
    }

    async Task<Reply<Dictionary<string, string>>> RemoteConfig(Call<NoBody> c) =>
        await store.UsernameAsync(c.Account.Id) is { } username
            ? Reply.Ok(ValuesFor(username, options))
            // A session whose account the operator removed since it was checked.
            : Reply.Fail(Codes.InvalidToken, new Dictionary<string, string>());

    /// <summary>A player's remote values: the hashed group, the values for all, then the player's own.</summary>
    public static Dictionary<string, string> ValuesFor(string username, AnalyticsSettings options)
    {
        // Later writes replace earlier ones, so the order of the three steps is the precedence. A
        // hashed group "3" becomes "2" when the player's own entry has group "2".
        var values = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [GroupKey] = GroupOf(username, options.Groups, options.GroupSalt).ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        foreach (var (key, value) in options.Values) values[key] = value ?? "";
        if (options.Players.TryGetValue(username, out var own))
            foreach (var (key, value) in own) values[key] = value ?? "";
        return values;
    }

    /// <summary>The group of a username: the first bytes of its salted SHA-256, modulo the number of groups.</summary>
    public static int GroupOf(string username, int groups, string salt)
    {
        // One group or fewer needs no hash, and this keeps zero and negative counts away from the
        // modulo.
        if (groups <= 1) return 0;
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(salt + ":" + username));
        // Unsigned arithmetic keeps the result within 0 to groups - 1: a leading value of 10 with
        // 4 groups gives 2. Changing the number of groups therefore moves players too.
        return (int)(BitConverter.ToUInt32(digest, 0) % (uint)groups);
    }

    /// <summary>
    /// Decides whether an event is stored and, as a side effect, fills its missing texts.
    /// </summary>
    static bool IsAcceptable(AnalyticsEvent? e, int maxText)
    {
        // A null category is looked up as "", which is not in the set, so it is refused like an
        // unknown one.
        if (e == null || e.id is not { Length: > 0 and <= 64 } || !Categories.Contains(e.category ?? "")) return false;
        // The table's text columns are NOT NULL; one null left here would fail the insert and with
        // it the batch's transaction.
        e.action ??= ""; e.progression ??= ""; e.currency ??= ""; e.itemType ??= ""; e.itemId ??= "";
        e.adType ??= ""; e.adNetwork ??= ""; e.placement ??= ""; e.dimension ??= "";
        return new[] { e.action, e.progression, e.currency, e.itemType, e.itemId, e.adType, e.adNetwork, e.placement, e.dimension }
            .All(text => text.Length <= maxText);
    }
}

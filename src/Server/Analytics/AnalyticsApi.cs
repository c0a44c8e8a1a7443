/*
 * Serves two endpoints over one analytics store, which MapAsync opens before it adds any route and
 * closes once the application has stopped. A request passes through the wrapper made by Map, which
 * runs the endpoint's handler, writes the outcome as an envelope and turns an exception into a 500
 * reply. Both handlers first resolve the "token" header to a player. The send handler then reads,
 * parses and filters the batch before storing it, while the configuration handler computes its
 * answer from the username and the settings and stores nothing.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tiko.Server.Api;
using Tiko.Server.Hosting;
using Tiko.Server.Rules;

namespace Tiko.Server.Analytics;

[JsonSourceGenerationOptions(IncludeFields = true, PropertyNamingPolicy = JsonKnownNamingPolicy.Unspecified)]
[JsonSerializable(typeof(AnalyticsBatch))]
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(int))]
internal sealed partial class AnalyticsJson : JsonSerializerContext;

/// <summary>
/// "analytics-send.php" stores a batch of the game's analytics events; "remote-config.php" answers the player's remote
/// configuration: the A/B "group" and the operator's values. Both need a session token and answer the game's envelope.
/// </summary>
public static class AnalyticsApi
{
    public const string SendEndpoint = "analytics-send";
    public const string RemoteConfigEndpoint = "remote-config";
    public const string GroupKey = "group";
    /// <summary>
    /// Longer tokens are refused before they are hashed or looked up.
    /// </summary>
    const int MaxTokenLength = 128;

    /// <summary>
    /// Matched exactly, so "Design" is not "design" and an event carrying it is skipped.
    /// </summary>
    static readonly HashSet<string> Categories = ["progression", "resource", "ad", "design"];

    /// <summary>Opens the analytics tables beside the game's and maps both endpoints; the store closes with the server.</summary>
    public static async Task MapAsync(WebApplication app, ServerSettings settings, TimeProvider time, ILogger log)
    {
        var store = await AnalyticsStore.OpenAsync(settings.Database);
        // The stop callback is synchronous, so it blocks until the store is disposed; otherwise
        // the process could exit halfway through.
        app.Lifetime.ApplicationStopped.Register(() => store.DisposeAsync().AsTask().GetAwaiter().GetResult());
        var options = settings.Analytics;

        Map(app, SendEndpoint, log, async http =>
        {
            long now = time.GetUtcNow().ToUnixTimeSeconds();
            // The token is checked before the body is read, so a call without a session costs no
            // body reading or parsing.
            if (await Caller(http, store, now) is not { } player) return (Codes.InvalidToken, 0);
            var (body, problem) = await RequestBody.ReadAsync(http.Request, options.MaxBodyBytes);
            if (problem == BodyProblem.TooLarge) return (Codes.TooLarge, 0);
            if (!TryParse(body, out var batch)) return (Codes.BadRequest, 0);
            // Too many events refuse the whole batch, whereas one bad event is only dropped by the
            // filter below.
            if (batch.events.Count > options.MaxEventsPerBatch) return (Codes.TooLarge, 0);
            // The filter also replaces null texts in the events it passes, so it has to run before
            // the store sees them. Of three events where one has an empty id, two go on.
            var accepted = batch.events.Where(e => IsAcceptable(e, options.MaxText)).ToList();
            // The number answered counts new rows only: a batch sent a second time is "ok" with 0.
            return (Codes.Ok, await store.AddEventsAsync(player.Id, accepted, now));
        }, AnalyticsJson.Default.Int32, () => 0);

        Map(app, RemoteConfigEndpoint, log, async http =>
        {
            long now = time.GetUtcNow().ToUnixTimeSeconds();
            if (await Caller(http, store, now) is not { } player) return (Codes.InvalidToken, new Dictionary<string, string>());
            return (Codes.Ok, ValuesFor(player.Username, options));
        }, AnalyticsJson.Default.DictionaryStringString, () => new Dictionary<string, string>());
    }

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

    /// <summary>
    /// Null stands for a missing, overlong, unknown or expired token alike, so the caller of the
    /// endpoint cannot tell these apart.
    /// </summary>
    static async Task<Player?> Caller(HttpContext http, AnalyticsStore store, long now)
    {
        string token = http.Request.Headers["token"].ToString();
        if (token.Length == 0 || token.Length > MaxTokenLength) return null;
        // Sessions are looked up by the token's hash, so the plain token does not reach the query.
        return await store.PlayerForTokenAsync(Secrets.Hash(token), now);
    }

    /// <summary>
    /// The empty function supplies data of the right type for the error reply, where the handler
    /// has returned none.
    /// </summary>
    static void Map<T>(WebApplication app, string name, ILogger log, Func<HttpContext, Task<(string Msg, T Data)>> handle,
        System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> info, Func<T> empty)
    {
        app.MapMethods(GameApi.Prefix + name + ".php", ["GET", "POST"], async http =>
        {
            (string Msg, T Data) reply;
            // Only the handler is guarded. The normal reply is written after the block, so a
            // failed write does not lead to a second envelope on the same response.
            try
            {
                reply = await handle(http);
            }
            catch (Exception ex) when (!http.RequestAborted.IsCancellationRequested)
            {
                // The message names the failure, never the request's values.
                log.LogError("{Endpoint} failed: {Error}: {Message}", name, ex.GetType().Name, ex.Message);
                await Envelope.WriteAsync(http.Response, Codes.ServerError, empty(), info, StatusCodes.Status500InternalServerError);
                return;
            }
            await Envelope.WriteAsync(http.Response, reply.Msg, reply.Data, info);
        });
    }

    /// <summary>
    /// On failure the batch is an empty one rather than null.
    /// </summary>
    static bool TryParse(byte[] body, out AnalyticsBatch batch)
    {
        batch = new AnalyticsBatch();
        if (body.Length == 0) return false;
        try
        {
            // The JSON text "null" parses without an exception but yields no object, so it is
            // refused here.
            if (JsonSerializer.Deserialize(body, AnalyticsJson.Default.AnalyticsBatch) is not { } parsed) return false;
            // An explicit null list becomes an empty one, which lets the handler count and filter
            // it unchecked.
            parsed.events ??= [];
            batch = parsed;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}

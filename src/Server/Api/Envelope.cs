using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Tiko.Server.Api;

/// <summary>The answer of an endpoint: "ok" or a short error code, and data of the endpoint's type either way.</summary>
public readonly record struct Reply<T>(string Msg, T Data)
{
    public bool IsOk => Msg == Codes.Ok;
}

public static class Reply
{
    public static Reply<T> Ok<T>(T data) => new(Codes.Ok, data);
    public static Reply<T> Fail<T>(string code, T data) => new(code, data);
}

/// <summary>The error codes the server answers with; the game shows none of them, it only logs them.</summary>
public static class Codes
{
    public const string Ok = "ok";
    public const string InvalidToken = "invalid_token";
    public const string BadRequest = "bad_request";
    public const string TooLarge = "too_large";
    public const string TooLong = "too_long";
    public const string UnknownGame = "unknown_game";
    public const string BadDevice = "bad_device";
    public const string BadAvatar = "bad_avatar";
    public const string UnknownUser = "unknown_user";
    public const string SelfFriend = "self_friend";
    public const string AlreadyFriend = "already_friend";
    public const string FriendsFull = "friends_full";
    public const string UnknownLeague = "unknown_league";
    public const string BadHash = "bad_hash";
    public const string BadValue = "bad_value";
    public const string StaleScore = "stale_score";
    /// <summary>A league run scored more than the league's rules allow.</summary>
    public const string Implausible = "implausible";
    /// <summary>A league post came sooner after the player's last accepted one than the server allows.</summary>
    public const string TooSoon = "too_soon";
    /// <summary>A save made from another copy of the player's data than the one the server holds.</summary>
    public const string StaleData = "stale_data";
    /// <summary>A league run whose replay did not give its score (or that has no journal): not ranked.</summary>
    public const string Unverified = "unverified";
    /// <summary>A league run still being replayed when the answer was due; it is ranked once its replay agrees.</summary>
    public const string Pending = "pending";
    /// <summary>
    /// A league run not queued because the player or everyone has as many runs waiting as the queue holds; the data is
    /// the seconds to wait before posting it again (also in Retry-After).
    /// </summary>
    public const string Busy = "busy";
    /// <summary>A period's reward claimed before (by this or another device of the account).</summary>
    public const string AlreadyRewarded = "already_rewarded";
    /// <summary>A period's reward claimed by an account with no result in that period.</summary>
    public const string NoReward = "no_reward";
    /// <summary>A nickname or status with a character the profile rules do not allow (controls, bidi marks, line breaks).</summary>
    public const string BadText = "bad_text";
    /// <summary>A daily challenge's ticket asked for once the day's tries are used; the data says how many the day allows.</summary>
    public const string DailyTriesUsed = "daily_tries_used";
    public const string ServerError = "server_error";
}

internal static class Envelope
{
    static readonly JsonWriterOptions WriterOptions = new()
    {
        // Persian text stays readable; the replies are JSON for the game, never HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Where the answer's code is left for the request metrics.</summary>
    public const string AnswerItem = "tiko.answer";

    /// <summary>{"msg":…,"data":…} with HTTP 200: the game reads a refusal's message only from a 200 reply.</summary>
    public static async Task WriteAsync<T>(HttpResponse response, string msg, T data, JsonTypeInfo<T> info, int status = StatusCodes.Status200OK)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteString("msg", msg);
            writer.WritePropertyName("data");
            JsonSerializer.Serialize(writer, data, info);
            writer.WriteEndObject();
        }
        response.StatusCode = status;
        response.HttpContext.Items[AnswerItem] = msg;
        response.ContentType = "application/json; charset=utf-8";
        response.ContentLength = buffer.WrittenCount;
        await response.Body.WriteAsync(buffer.WrittenMemory);
    }
}

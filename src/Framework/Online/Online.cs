using System.Text.Json;
using Engine.Diagnostics;
using Nimbra.Security;
using Nimbra.Serialization;
using Tiko.Wire;

namespace Nimbra.Online;

/// <summary>
/// The game server's API: "/games/api/NAME" under <see cref="Core.OnlineDomain"/>, a JSON record up, the envelope
/// {"msg","data"} back. Every call ends in exactly one callback with a success flag; the reason of a failure is in <see cref="error"/>.
/// </summary>
public static partial class Online
{
    public const string ApiPath = "/games/api/";

    /// <summary>Headers of every API request; the login adds "token". Never logged.</summary>
    public static readonly Dictionary<string, string> header = new();

    /// <summary>The last failure: the server's "msg", a parser message, or a text of <see cref="Message.TranslateHttp"/>.</summary>
    public static string? error;

    /// <summary>The device clock of the caches and timers; tests put a clock of their own here.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The reply envelope.</summary>
    public sealed class Response<T>
    {
        public string msg = "";
        public T data = default!;
    }

    public static class Message
    {
        public const string NetworkError = "net_inaccessable";
        public const string ServerError = "server_maintenance";
        public const string Unknown = "unknown";

        public static string TranslateHttp(Http.Status status) => status switch
        {
            Http.Status.NetworkError => NetworkError,
            Http.Status.ServerError => ServerError,
            _ => Unknown,
        };
    }

    /// <summary>
    /// The server's scheme, host and port without a trailing "/". The domain setting is a host with an optional port
    /// ("127.0.0.1:5080"), or a whole base with its scheme ("https://play.example") for a server behind TLS.
    /// </summary>
    public static string ServerRoot
    {
        get
        {
            string domain = (Core.OnlineDomain ?? "").Trim().TrimEnd('/');
            return domain.Contains("://", StringComparison.Ordinal) ? domain : "http://" + domain;
        }
    }

    /// <summary>The URL of an endpoint.</summary>
    public static string ApiUrl(string uri) => ServerRoot + ApiPath + uri;

    public static void DownloadData<T>(string uri, object? post, Action<bool, T?> callback, int timeout = 0, int efforts = 1)
    {
        string? body = post == null ? null : JsonRecords.ToJson(post, post.GetType());
        Http.DownloadText(ApiUrl(uri), body, header, (status, text) => Receive(status, text, callback), null, timeout, efforts);
    }

    static void Receive<T>(Http.Status status, string? text, Action<bool, T?> callback)
    {
        if (text == null)
        {
            error = Message.TranslateHttp(status);
            callback(false, default);
            return;
        }

        Response<T>? response;
        try
        {
            response = JsonRecords.FromJson<Response<T>>(text);
        }
        catch (JsonException ex)
        {
            error = ex.Message;
            Log.Error(ex.Message);
            callback(false, default);
            return;
        }
        if (response == null)
        {
            callback(false, default);
            return;
        }
        if (response.msg != "ok")
        {
            error = response.msg;
            // A refusal may still carry a record (the server's view of it); it is passed on.
            callback(false, response.data);
            return;
        }
        callback(true, response.data);
    }

    /// <summary>Logs in; on success every later request carries the session token. The token itself is not passed on.</summary>
    public static void Login(int gameId, string deviceId, Action<bool> callback) =>
        DownloadData<string>("login.php", new LoginRequest { game_id = gameId, device_id = deviceId ?? "" }, (success, token) =>
        {
            if (success) header["token"] = token ?? "";
            callback?.Invoke(success);
        });

    /// <summary>The server's clock in Unix seconds.</summary>
    public static void GetTime(Action<bool, long> callback) =>
        DownloadData<long>("time.php", null, (success, seconds) => callback?.Invoke(success, seconds));
}

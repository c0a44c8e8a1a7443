using System.Collections;
using System.Text;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Routines;

namespace Nimbra.Online;

/// <summary>
/// Runs every HTTP exchange of the game as a routine on the main thread: attempts one second apart,
/// a timeout per attempt, progress, and exactly one completion per request. The transport works off the main
/// thread; its result reaches the caller only from the routine.
/// </summary>
public sealed partial class Http : Component
{
    public enum Status
    {
        Ready = 0,
        Downloading = 1,
        Done = 2,
        NetworkError = 3,
        ServerError = 4,
    }

    /// <summary>One request; pending in <see cref="requests"/> from its creation until its completion is called.</summary>
    public sealed class Request
    {
        public Status status = Status.Ready;
        /// <summary>Longest wait for one attempt in seconds; 0 or less waits without limit.</summary>
        public int timeout;
        /// <summary>Attempts still allowed.</summary>
        public int efforts = 1;
        public string url = "";
        /// <summary>A JSON body; its presence makes the request a POST.</summary>
        public string? postData;
        public IDictionary<string, string>? header;
        public Action<Status, string?>? onCompleted;
        public Action<float>? onProgress;
    }

    const string AcceptHeader = "Accept";
    const string CacheControlHeader = "Cache-Control";

    static readonly List<Request> pending = new(16);
    static Http? instance;

    /// <summary>The requests waiting for their completion.</summary>
    public static IReadOnlyList<Request> requests => pending;

    /// <summary>
    /// Set when the game runs without a server: every request fails with <see cref="Status.NetworkError"/> on the next frame,
    /// nothing goes on the wire and nothing is retried.
    /// </summary>
    public static bool Offline { get; set; }

    /// <summary>Raised as each attempt goes on the wire (so a test can tell attempts apart in time).</summary>
    internal static event Action<Request>? AttemptStarted;

    /// <summary>The runner, made on demand on the online host node of the current runtime.</summary>
    public static Http Instance => OnlineHost.IsUsable(instance) ? instance! : OnlineHost.Get<Http>();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // ---- the four forms ---------------------------------------------------------------------------

    public static Request DownloadText(string url, string? postdata, IDictionary<string, string>? header,
        Action<Status, string?>? onCompleted, Action<float>? onProgress = null, int timeout = 0, int efforts = 1)
    {
        var request = new Request
        {
            url = url ?? "",
            postData = postdata,
            header = header,
            onCompleted = onCompleted,
            onProgress = onProgress,
            timeout = timeout,
            // No attempt would mean no completion ever; one attempt is the least a request gets.
            efforts = Math.Max(1, efforts),
        };
        pending.Add(request);
        if (Runtime.Current == null)
        {
            Log.Error($"no runtime to run {Method(request)} {request.url}");
            Complete(request, Status.NetworkError, null);
            return request;
        }
        Instance.StartRoutine(Offline ? FailOffline(request) : Run(request));
        return request;
    }

    public static Request DownloadText(string url, string? postdata, IDictionary<string, string>? header,
        Action<string?>? onCompleted, Action<float>? onProgress = null, int timeout = 0, int efforts = 1) =>
        DownloadText(url, postdata, header, (_, text) => onCompleted?.Invoke(text), onProgress, timeout, efforts);

    public static Request DownloadText(string url, Action<string?>? onCompleted, int timeout = 0, int efforts = 1) =>
        DownloadText(url, null, null, onCompleted, null, timeout, efforts);

    public static Request DownloadText(string url, string? postdata, Action<string?>? onCompleted, int timeout = 0, int efforts = 1) =>
        DownloadText(url, postdata, null, onCompleted, null, timeout, efforts);

    // ---- the routine -----------------------------------------------------------------------------

    static IEnumerator Run(Request request)
    {
        while (request.efforts > 0)
        {
            request.efforts--;
            string method = Method(request);
            var headers = Headers(request);

            AttemptStarted?.Invoke(request);

            // Wall time: neither slow motion nor fast ticks may stretch or shrink a network timeout.
            var clock = Runtime.Current!.Clock;
            double started = clock.WallTimeExact;
            request.status = Status.Downloading;
            var transfer = Transfer.Start(request.url, request.postData, headers);

            while (!transfer.IsDone)
            {
                request.onProgress?.Invoke(transfer.Progress);
                if (request.timeout > 0 && clock.WallTimeExact - started > request.timeout)
                {
                    transfer.Abandon();
                    break;
                }
                yield return null;
            }

            bool finished = transfer.IsDone;
            int code = finished ? transfer.StatusCode : 0;
            string? error = finished ? transfer.Error : "Request timeout";
            NetworkState.Attempted(method, request.url, finished, code, error, finished ? transfer.BytesReceived : 0,
                clock.WallTimeExact - started);

            if (finished && error == null && code == 200)
            {
                request.efforts = 0;
                Complete(request, Status.Done, WithoutBom(transfer.Body));
                yield break;
            }

            request.status = code >= 400 ? Status.ServerError : Status.NetworkError;
            if (request.efforts > 0)
            {
                yield return Wait.WallSeconds(1f);
                continue;
            }
            Complete(request, request.status, null);
            yield break;
        }
    }

    static IEnumerator FailOffline(Request request)
    {
        NetworkState.NotSent(Method(request), request.url);
        request.status = Status.Downloading;
        yield return null;
        request.efforts = 0;
        Complete(request, Status.NetworkError, null);
    }

    static void Complete(Request request, Status status, string? text)
    {
        pending.Remove(request);
        request.status = status;
        request.onCompleted?.Invoke(status, text);
    }

    static string Method(Request request) => request.postData != null ? "POST" : "GET";

    /// <summary>"Accept" and "Cache-Control" first, then the caller's headers in their order; a caller's header of either name replaces it.</summary>
    static List<KeyValuePair<string, string>> Headers(Request request)
    {
        var list = new List<KeyValuePair<string, string>>
        {
            new(AcceptHeader, "*/*"),
            new(CacheControlHeader, "no-cache, no-store, must-revalidate"),
        };
        if (request.header == null) return list;
        foreach (var (name, value) in request.header)
        {
            int at = list.FindIndex(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
            if (at >= 0) list[at] = new(name, value ?? "");
            else list.Add(new(name, value ?? ""));
        }
        return list;
    }

    /// <summary>UTF-8 text of a reply without a leading byte-order mark; "" for an empty reply.</summary>
    internal static string WithoutBom(byte[] body)
    {
        if (body.Length == 0) return "";
        int skip = body.Length >= 3 && body[0] == 0xEF && body[1] == 0xBB && body[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(body, skip, body.Length - skip);
    }
}

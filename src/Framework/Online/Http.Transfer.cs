using System.Net;
using System.Net.Http.Headers;
using Nimbra.Helpers;

namespace Nimbra.Online;

public sealed partial class Http
{
    /// <summary>
    /// One attempt on the wire, run by HttpClient off the main thread. The routine polls it once a frame and
    /// reads its result only once it is done, so nothing here is called back on another thread.
    /// </summary>
    internal sealed class Transfer
    {
        static readonly HttpClient Client = new(new SocketsHttpHandler
        {
            ConnectTimeout = TimeSpan.FromSeconds(15),
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AutomaticDecompression = DecompressionMethods.All,
        })
        {
            // Each request has its own timeout; the client itself waits as long as the caller wants.
            Timeout = Timeout.InfiniteTimeSpan,
        };

        readonly CancellationTokenSource cancel = new();
        long received;
        long expected = -1;
        volatile bool done;

        public bool IsDone => done;

        /// <summary>The HTTP status, or 0 when no reply came.</summary>
        public int StatusCode { get; private set; }

        public byte[] Body { get; private set; } = [];

        public string? Error { get; private set; }

        public IReadOnlyList<string> ReplyHeaderNames { get; private set; } = [];

        public long BytesReceived => Interlocked.Read(ref received);

        public float Progress
        {
            get
            {
                if (done) return 1f;
                long total = Interlocked.Read(ref expected);
                return total > 0 ? Math.Clamp((float)BytesReceived / total, 0f, 1f) : 0f;
            }
        }

        public static Transfer Start(string url, string? postData, IReadOnlyList<KeyValuePair<string, string>> headers)
        {
            var transfer = new Transfer();
            _ = Task.Run(() => transfer.RunAsync(url, postData, headers));
            return transfer;
        }

        /// <summary>Stops waiting for the reply; whatever arrives later is dropped.</summary>
        public void Abandon()
        {
            try { cancel.Cancel(); }
            catch (ObjectDisposedException) { }
        }

        async Task RunAsync(string url, string? postData, IReadOnlyList<KeyValuePair<string, string>> headers)
        {
            try
            {
                using var request = new HttpRequestMessage(postData != null ? HttpMethod.Post : HttpMethod.Get, url);
                if (postData != null)
                {
                    request.Content = new ByteArrayContent(CommonEx.GetBytes(postData));
                    request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                }
                foreach (var (name, value) in headers)
                {
                    if (request.Headers.TryAddWithoutValidation(name, value)) continue;
                    // A content header (Content-Type and the like) replaces the body's own.
                    request.Content?.Headers.Remove(name);
                    request.Content?.Headers.TryAddWithoutValidation(name, value);
                }

                using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token);
                StatusCode = (int)response.StatusCode;
                ReplyHeaderNames = response.Headers.Concat(response.Content.Headers).Select(h => h.Key).ToList();
                if (response.Content.Headers.ContentLength is long length) Interlocked.Exchange(ref expected, length);

                await using var stream = await response.Content.ReadAsStreamAsync(cancel.Token);
                using var body = new MemoryStream();
                var buffer = new byte[16 * 1024];
                int read;
                while ((read = await stream.ReadAsync(buffer, cancel.Token)) > 0)
                {
                    body.Write(buffer, 0, read);
                    Interlocked.Add(ref received, read);
                }
                Body = body.ToArray();
            }
            catch (OperationCanceledException)
            {
                Error = "Request aborted";
                StatusCode = 0;
            }
            catch (Exception ex)
            {
                // Whatever the transport throws ends this attempt as a failure; nothing escapes to the thread pool.
                Error = ex.InnerException?.Message is { Length: > 0 } inner ? ex.Message + " (" + inner + ")" : ex.Message;
                // A reply cut off half way is no reply.
                if (Body.Length == 0 && StatusCode != 0) StatusCode = 0;
            }
            finally
            {
                cancel.Dispose();
                done = true;
            }
        }
    }
}

namespace Tiko.Server.Api;

/// <summary>Reads a request's body up to a limit, so an oversized or broken upload is refused without being held.</summary>
public static class RequestBody
{
    public static async Task<(byte[] Body, bool TooLarge)> ReadAsync(HttpRequest request, int limit)
    {
        if (request.ContentLength > limit) return ([], true);
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        while (true)
        {
            int read;
            try
            {
                read = await request.Body.ReadAsync(chunk, request.HttpContext.RequestAborted);
            }
            catch (BadHttpRequestException)
            {
                return ([], true);
            }
            if (read == 0) break;
            if (buffer.Length + read > limit) return ([], true);
            buffer.Write(chunk, 0, read);
        }
        return (buffer.ToArray(), false);
    }
}

using System.Text;
using System.Text.Json;

namespace Tiko.Server.Api;

public enum BodyProblem { None, TooLarge, Malformed }

/// <summary>
/// Reads a request's JSON body up to a limit, so an oversized or broken upload is refused without being held. Every
/// endpoint reads through here, so a text no store can keep is refused once, before any handler sees it.
/// </summary>
public static class RequestBody
{
    public static async Task<(byte[] Body, BodyProblem Problem)> ReadAsync(HttpRequest request, int limit)
    {
        if (request.ContentLength > limit) return ([], BodyProblem.TooLarge);
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        while (true)
        {
            int read;
            try
            {
                read = await request.Body.ReadAsync(chunk, request.HttpContext.RequestAborted);
            }
            catch (BadHttpRequestException ex)
            {
                // Kestrel's own size limit says 413; a torn chunked encoding or a short body is the client's mistake.
                return ([], ex.StatusCode == StatusCodes.Status413PayloadTooLarge ? BodyProblem.TooLarge : BodyProblem.Malformed);
            }
            if (read == 0) break;
            if (buffer.Length + read > limit) return ([], BodyProblem.TooLarge);
            buffer.Write(chunk, 0, read);
        }
        byte[] body = buffer.ToArray();
        return HasStorableTexts(body) ? (body, BodyProblem.None) : ([], BodyProblem.Malformed);
    }

    /// <summary>
    /// True when every text of the JSON document (names included) can be stored as it is: no U+0000, which
    /// PostgreSQL cannot hold in text, and no half of a surrogate pair, which no store can encode. Malformed JSON is
    /// left to the parser.
    /// </summary>
    public static bool HasStorableTexts(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.PropertyName)) continue;
                // Unescaped UTF-8 was validated by the reader and cannot hold U+0000 (a raw control character is refused).
                if (!reader.ValueIsEscaped) continue;
                if (!IsStorable(reader)) return false;
            }
        }
        catch (JsonException)
        {
            return true;
        }
        return true;
    }

    static bool IsStorable(Utf8JsonReader reader)
    {
        string text;
        try
        {
            text = reader.GetString()!;
        }
        catch (InvalidOperationException)
        {
            // An escaped lone surrogate the reader will not turn into text.
            return false;
        }
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\0') return false;
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1])) return false;
                i++;
            }
            else if (char.IsLowSurrogate(c)) return false;
        }
        return true;
    }
}

using System.Text.Json.Serialization.Metadata;

namespace Tiko.Server.Api;

/// <summary>An endpoint's answer as the result the pipeline writes: the envelope of its code and data.</summary>
internal sealed class EnvelopeResult<T>(string msg, T data, JsonTypeInfo<T> info, int status = StatusCodes.Status200OK) : IResult
{
    public Task ExecuteAsync(HttpContext http) => Envelope.WriteAsync(http.Response, msg, data, info, status);
}

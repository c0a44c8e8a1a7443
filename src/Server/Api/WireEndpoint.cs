using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Tiko.Server.Api;

/// <summary>
/// An endpoint of the game's API as the pipeline sees it, kept in the route's metadata: its name and how it answers a
/// call refused before its handler runs (the envelope with the endpoint's empty data).
/// </summary>
public abstract class WireContract(string name)
{
    public string Name => name;

    public abstract IResult Refusal(string code, int status = StatusCodes.Status200OK);

    /// <summary>The contract of the endpoint serving the request.</summary>
    public static WireContract Of(HttpContext http) =>
        http.GetEndpoint()?.Metadata.GetMetadata<WireContract>() ?? throw new InvalidOperationException("not an endpoint of the game's API");
}

/// <summary>
/// One endpoint: reads its request record from the body (at most <paramref name="maxBodyBytes"/>), runs the handler and
/// answers its reply in the envelope. The token and faults are the group filters' business.
/// </summary>
internal sealed class WireEndpoint<TRequest, TData>(string name, JsonTypeInfo<TRequest>? request, JsonTypeInfo<TData> data, Func<TData> empty,
    Func<Call<TRequest>, Task<Reply<TData>>> handle, int maxBodyBytes) : WireContract(name)
{
    public override IResult Refusal(string code, int status = StatusCodes.Status200OK) => new EnvelopeResult<TData>(code, empty(), data, status);

    public async Task<IResult> HandleAsync(HttpContext http)
    {
        TRequest parsed = default!;
        if (request != null)
        {
            byte[] body;
            BodyProblem problem;
            using (ServerTiming.Of(http).Measure(ServerTiming.Body)) (body, problem) = await RequestBody.ReadAsync(http.Request, maxBodyBytes);
            if (problem == BodyProblem.TooLarge) return Refusal(Codes.TooLarge);
            if (!TryParse(body, request, out parsed)) return Refusal(Codes.BadRequest);
        }
        var reply = await handle(new Call<TRequest>(TokenFilter.AccountOf(http), parsed, http));
        return new EnvelopeResult<TData>(reply.Msg, reply.Data, data);
    }

    static bool TryParse(byte[] body, JsonTypeInfo<TRequest> info, out TRequest value)
    {
        value = default!;
        if (body.Length == 0) return false;
        try
        {
            var parsed = JsonSerializer.Deserialize(body, info);
            if (parsed == null) return false;
            value = parsed;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}

using System.Text.Json.Serialization.Metadata;

namespace Tiko.Server.Api;

/// <summary>
/// The game's API under "/games/api/NAME.php" in two route groups: <see cref="Open"/> for endpoints anyone may call and
/// <see cref="Closed"/>, whose token filter names the caller. Both answer faults in the envelope.
/// </summary>
public sealed class WireRoutes
{
    public const string Prefix = "/games/api/";

    static readonly string[] Methods = ["GET", "POST"];

    WireRoutes(RouteGroupBuilder open, RouteGroupBuilder closed)
    {
        Open = open;
        Closed = closed;
    }

    public RouteGroupBuilder Open { get; }

    public RouteGroupBuilder Closed { get; }

    internal static WireRoutes Map(IEndpointRouteBuilder app)
    {
        var open = app.MapGroup(Prefix.TrimEnd('/')).AddEndpointFilter(app.ServiceProvider.GetRequiredService<FaultFilter>());
        var closed = open.MapGroup("").AddEndpointFilter(app.ServiceProvider.GetRequiredService<TokenFilter>());
        return new WireRoutes(open, closed);
    }

    /// <summary>NAME.php in the group, answering GET and POST.</summary>
    internal static RouteHandlerBuilder Add<TRequest, TData>(RouteGroupBuilder group, string name, JsonTypeInfo<TRequest>? request,
        JsonTypeInfo<TData> data, Func<TData> empty, Func<Call<TRequest>, Task<Reply<TData>>> handle, int maxBodyBytes)
    {
        var endpoint = new WireEndpoint<TRequest, TData>(name, request, data, empty, handle, maxBodyBytes);
        return group.MapMethods(name + ".php", Methods, (Func<HttpContext, Task<IResult>>)endpoint.HandleAsync).WithMetadata(endpoint);
    }
}

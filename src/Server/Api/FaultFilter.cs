namespace Tiko.Server.Api;

/// <summary>
/// A fault of the server itself while an endpoint works is answered 500 with server_error in the endpoint's
/// envelope; a request the client gave up on is left alone.
/// </summary>
internal sealed class FaultFilter(ILogger log) : IEndpointFilter
{
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        try
        {
            return await next(context);
        }
        catch (Exception ex) when (!http.RequestAborted.IsCancellationRequested)
        {
            var contract = WireContract.Of(http);
            // The message names the failure, never the request's values.
            log.LogError("{Endpoint} failed: {Error}: {Message}", contract.Name, ex.GetType().Name, ex.Message);
            return contract.Refusal(Codes.ServerError, StatusCodes.Status500InternalServerError);
        }
    }
}

using Tiko.Server.Store;

namespace Tiko.Server.Api;

/// <summary>
/// The session token of every endpoint behind one: a missing, oversized or unknown "token" header is answered
/// invalid_token in the endpoint's envelope before its body is read; a known one names the caller's account.
/// </summary>
internal sealed class TokenFilter(SessionCache sessions, TimeProvider time) : IEndpointFilter
{
    const int MaxTokenLength = 128;
    const string AccountItem = "tiko.account";

    /// <summary>The caller's account; the default for an endpoint anyone may call.</summary>
    public static AccountRef AccountOf(HttpContext http) => http.Items.TryGetValue(AccountItem, out var found) && found is AccountRef a ? a : default;

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        string token = http.Request.Headers["token"].ToString();
        AccountRef? account = null;
        if (token.Length is > 0 and <= MaxTokenLength)
            using (ServerTiming.Of(http).Measure(ServerTiming.Token))
                account = await sessions.FindAsync(token, time.GetUtcNow().ToUnixTimeSeconds());
        if (account is not { } caller) return WireContract.Of(http).Refusal(Codes.InvalidToken);
        http.Items[AccountItem] = caller;
        return await next(context);
    }
}

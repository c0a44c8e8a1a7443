using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Tiko.Server.Api;

namespace Tiko.Server.Hosting;

/// <summary>How often one client address may log in (a first login makes an account).</summary>
public sealed class RateLimitSettings
{
    /// <summary>Logins an address may make one after another before it must wait.</summary>
    public int LoginBurst { get; set; } = 20;

    /// <summary>Logins an address earns back per minute once its burst is spent; 0 turns the limit off.</summary>
    public int LoginsPerMinute { get; set; } = 10;

    /// <summary>The game's own embedded server and tests talk over loopback: not limited.</summary>
    public bool ExemptLoopback { get; set; } = true;
}

/// <summary>
/// Logins are limited per client address with the framework's rate limiter: a token bucket per address (per /64 for
/// IPv6, which one machine holds many of). A refused call is answered 429 with the envelope and Retry-After.
/// </summary>
public static class RateLimits
{
    public const string TooMany = "too_many_requests";

    static readonly string[] Limited = [GameApi.Prefix + "login.php"];

    public static void Add(IServiceCollection services, ServerSettings settings) => services.AddRateLimiter(o =>
    {
        o.GlobalLimiter = Create(settings.RateLimits);
        o.OnRejected = async (context, ct) =>
        {
            var response = context.HttpContext.Response;
            if (context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after))
                response.Headers.RetryAfter = ((int)Math.Ceiling(after.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            await Envelope.WriteAsync(response, TooMany, "", WireJson.Default.String, StatusCodes.Status429TooManyRequests);
        };
    });

    public static void Use(WebApplication app) => app.UseRateLimiter();

    public static PartitionedRateLimiter<HttpContext> Create(RateLimitSettings s) => PartitionedRateLimiter.Create<HttpContext, string>(http =>
    {
        if (s.LoginsPerMinute <= 0 || !IsLimited(http.Request.Path)) return RateLimitPartition.GetNoLimiter("");
        var address = http.Connection.RemoteIpAddress;
        if (address == null || (s.ExemptLoopback && IPAddress.IsLoopback(address))) return RateLimitPartition.GetNoLimiter("");
        return RateLimitPartition.GetTokenBucketLimiter(Key(address), _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = Math.Max(1, s.LoginBurst),
            TokensPerPeriod = 1,
            ReplenishmentPeriod = TimeSpan.FromSeconds(60.0 / s.LoginsPerMinute),
            QueueLimit = 0,
            AutoReplenishment = true,
        });
    });

    static bool IsLimited(PathString path)
    {
        foreach (var p in Limited)
            if (path.Equals(p, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The address an attacker cannot cheaply change: IPv4 as is, IPv6 by its /64 network.</summary>
    public static string Key(IPAddress address)
    {
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetworkV6) return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }
}

using System.Collections.Concurrent;
using Microsoft.Extensions.Options;
using Tiko.Server.Hosting;
using Tiko.Server.Rules;
using Tiko.Server.Store;

namespace Tiko.Server.Api;

/// <summary>
/// Checked tokens, remembered for a short while so that a busy player's requests do not each ask the store.
/// Keyed by the token's hash, so no token is kept in memory either; an entry never outlives its session.
/// </summary>
internal sealed class SessionCache(IGameStore store, IOptions<ServerSettings> settings)
{
    const int MaxEntries = 100_000;

    readonly int seconds = settings.Value.SessionCacheSeconds;

    readonly ConcurrentDictionary<string, (AccountRef Account, long ValidUntil)> known = new();

    public async Task<AccountRef?> FindAsync(string token, long now)
    {
        string hash = Secrets.Hash(token);
        if (seconds > 0 && known.TryGetValue(hash, out var entry))
        {
            if (now < entry.ValidUntil) return entry.Account;
            known.TryRemove(hash, out _);
        }
        if (await store.AccountForTokenAsync(hash, now) is not { } session) return null;
        if (seconds > 0)
        {
            // A crude bound: past it, start over rather than track ages.
            if (known.Count >= MaxEntries) known.Clear();
            known[hash] = (session.Account, Math.Min(session.ExpiresAt, now + seconds));
        }
        return session.Account;
    }
}

using Tiko.Server.Store;

namespace Tiko.Server.Api;

/// <summary>What a handler gets: the caller's account (for endpoints behind a token) and the parsed request record.</summary>
public readonly record struct Call<TRequest>(AccountRef Account, TRequest Request, HttpContext Http);

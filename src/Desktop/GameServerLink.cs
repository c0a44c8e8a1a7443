using Engine.Diagnostics;
using Engine.Platform;
using Engine.Resources;
using Engine.Storage;
using Nimbra.Online;
using Nimbra.Security;
using Tiko.Server.Hosting;

namespace Tiko.Desktop;

/// <summary>
/// Points the game at its server: a shared one from the command line, none when offline, otherwise one
/// started inside this process on loopback with its database in the data folder.
/// </summary>
static class GameServerLink
{
    /// <summary>Returns the embedded server to stop at quit, or null when none was started.</summary>
    public static IAsyncDisposable? Connect(LaunchOptions options)
    {
        if (options.Offline)
        {
            Http.Offline = true;
            Log.Info("playing offline: no game server");
            return null;
        }
        if (options.ServerUrl != null)
        {
            Core.Instance.onlineOptions.onlineDomain = options.ServerUrl;
            Log.Info("game server: " + Online.ServerRoot);
            return null;
        }
        try
        {
            var (address, server) = EmbeddedServer.Start(DataFolders.Data, new EmbeddedOptions
            {
                GameIds = [Core.GameId],
                ShippedContentRoot = ContentFolder.Root,
                Log = (level, line) =>
                {
                    if (level >= Microsoft.Extensions.Logging.LogLevel.Error) Log.Error("server: " + line);
                    else if (level >= Microsoft.Extensions.Logging.LogLevel.Warning) Log.Warning("server: " + line);
                },
            });
            Core.Instance.onlineOptions.onlineDomain = address.Authority;
            Log.Info("game server inside the game at " + address.Authority);
            _ = Task.Run(() => WarmUp(address));
            return server;
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            // Without its own server the game still plays: online calls fail and the profile stays local.
            Log.Error("the game server could not start: " + ex.Message);
            return null;
        }
    }

    /// <summary>
    /// The first request compiles the whole request path of the server and of the client, and the menu waits for
    /// its first requests (configuration, login, profile) behind the loading cover: a throwaway request does that
    /// work while the window opens and the game boots.
    /// </summary>
    static async Task WarmUp(Uri address)
    {
        try
        {
            using var client = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(10) };
            using var answer = await client.GetAsync("games/api/time.php");
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or InvalidOperationException)
        {
            // Only a head start: the game's own requests say when the server does not answer.
        }
    }

    public static void Stop(IAsyncDisposable? server)
    {
        if (server == null) return;
        try
        {
            server.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException ex)
        {
            Log.Warning("the game server did not stop cleanly: " + ex.InnerException?.Message);
        }
    }
}

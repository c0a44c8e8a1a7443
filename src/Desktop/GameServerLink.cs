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
            return server;
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            // Without its own server the game still plays: online calls fail and the profile stays local.
            Log.Error("the game server could not start: " + ex.Message);
            return null;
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

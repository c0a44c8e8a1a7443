/*
 * Serves two plain texts from the content files, under a configurable path prefix.
 */
using Tiko.Server.Hosting;

namespace Tiko.Server.Api;

/// <summary>"PATH/VERSION/config.txt" and "PATH/jokes.txt"; the game adds a query string only to defeat caches.</summary>
internal static class ContentEndpoints
{
    public static void Map(IEndpointRouteBuilder routes, string path, ContentFiles content)
    {
        string prefix = "/" + path.Trim('/');
        // An empty path or "/" must give no prefix, or the routes would begin with two slashes.
        if (prefix == "/") prefix = "";

        // The int constraint leaves a non-numeric version unmatched, so the handler is not called.
        routes.MapGet(prefix + "/{version:int}/config.txt", (int version, HttpContext http) => Text(http, content.Config(version)));
        routes.MapGet(prefix + "/jokes.txt", (HttpContext http) => Text(http, content.Jokes()));
    }

    static Task Text(HttpContext http, string? text)
    {
        http.Response.Headers.CacheControl = "no-cache";
        // Null means no such text; an empty text is still sent with 200.
        if (text == null)
        {
            http.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        }
        http.Response.ContentType = "text/plain; charset=utf-8";
        return http.Response.WriteAsync(text);
    }
}

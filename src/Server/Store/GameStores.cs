/*
 * Turns a database setting into a migrated store that the caller then owns: the text before the
 * first colon picks the SQL dialect, and one SqlGameStore runs on either.
 */
namespace Tiko.Server.Store;

public static class GameStores
{
    /// <summary>
    /// The store named by "sqlite:PATH" or "postgres:CONNECTION STRING"; the schema is created or migrated before it is returned.
    /// </summary>
    public static async Task<IGameStore> OpenAsync(string database, CancellationToken ct = default) =>
        await OpenAsync(database, null, ct);

    public static async Task<IGameStore> OpenAsync(string database, Hosting.SqliteSettings? sqlite, CancellationToken ct = default)
    {
        var store = new SqlGameStore(Dialect(database, sqlite));
        try
        {
            await store.MigrateAsync(ct);
            return store;
        }
        catch
        {
            // When migration fails or is cancelled no caller holds the store yet, so it is
            // disposed here before the exception passes on.
            await store.DisposeAsync();
            throw;
        }
    }

    static SqlDialect Dialect(string database, Hosting.SqliteSettings? sqlite)
    {
        // Only the first colon splits, so "sqlite:C:\data\t.db" gives "sqlite" and "C:\data\t.db".
        int colon = database.IndexOf(':');
        string kind = colon > 0 ? database[..colon].Trim().ToLowerInvariant() : "";
        string rest = colon > 0 ? database[(colon + 1)..].Trim() : "";
        // A missing or leading colon also leaves rest empty and ends here.
        if (rest.Length == 0) throw new ArgumentException("the database is \"sqlite:PATH\" or \"postgres:CONNECTION STRING\"");
        return kind switch
        {
            "sqlite" => new SqliteDialect(rest, sqlite),
            "postgres" or "postgresql" => new PostgresDialect(rest),
            _ => throw new ArgumentException($"unknown store \"{kind}\": use sqlite: or postgres:"),
        };
    }
}

/*
 * Checks a data folder after a soak by reading its files back from disk. Run makes four
 * independent checks, each giving a name, a verdict and a detail for the summary. Soak.Run calls
 * it once the window has closed, the server has been told to stop and the log file is closed, and
 * a single failed check makes the soak exit with 1.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Nimbra.Security;
using Nimbra.Serialization;
using Nimbra.Storage;
using Tiko.Profiles;
using Tiko.Server.Hosting;

namespace Tiko.Bench;

/// <summary>
/// What a long run must leave behind in its data folder: a settings file that parses, stored records that decode
/// (the profile among them, as the game reads it), nothing moved aside as unreadable, and a server database that
/// passes SQLite's integrity check.
/// </summary>
static class SoakChecks
{
    /// <summary>
    /// Detail is filled in on success as well, with counts or a short word.
    /// </summary>
    public readonly record struct Check(string Name, bool Ok, string Detail);

    public static List<Check> Run(string data) => [Settings(data), Profile(data), Aside(data), Database(data)];

    /// <summary>
    /// A missing file fails through the IOException branch, and an object without keys fails as "0
    /// keys".
    /// </summary>
    static Check Settings(string data)
    {
        string path = Path.Combine(data, Engine.Storage.SettingsStore.FileName);
        try
        {
            if (JsonNode.Parse(File.ReadAllText(path)) is not JsonObject root) return new("settings", false, "not a JSON object");
            return new("settings", root.Count > 0, $"{root.Count} keys");
        }
        catch (Exception ex) when (ex is IOException or JsonException)
        {
            return new("settings", false, ex.Message);
        }
    }

    static Check Profile(string data)
    {
        string folder = Path.Combine(data, "storage");
        var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*" + PlayerPrefsEx.ObjectExtension) : [];
        // Stored files are named by their encrypted key, so the profile is found by encrypting its
        // key the same way. The type is written in full because Profile alone means the method
        // here.
        string profileFile = PlayerPrefsEx.EncryptName(Tiko.Profiles.Profile.DataKey) + PlayerPrefsEx.ObjectExtension;
        int records = 0;
        bool profileSeen = false;
        foreach (var file in files)
        {
            string text = Encoding.UTF8.GetString(Core.Decrypt(File.ReadAllBytes(file)));
            try
            {
                using var doc = JsonDocument.Parse(text);
                records++;
                // Every record has to parse as JSON, but only the profile is also read into its
                // own type. The first failure ends the check.
                if (Path.GetFileName(file) != profileFile) continue;
                var profile = JsonRecords.FromJson<ObjectData<ProfileData>>(text)?.obj;
                if (profile == null) return new("profile", false, "the profile record is empty");
                profileSeen = true;
            }
            catch (JsonException ex)
            {
                return new("profile", false, $"{Path.GetFileName(file)} does not decode: {ex.Message}");
            }
        }
        // Other records cannot stand in for the profile: five that decode without it still fail.
        return new("profile", profileSeen, profileSeen ? $"{records} stored records decode" : "no profile record was written");
    }

    static Check Aside(string data)
    {
        // Text may follow ".corrupt", as in a.corrupt.2, whereas ".unreadable" has to end the
        // name.
        var aside = Directory.GetFiles(data, "*", SearchOption.AllDirectories)
            .Where(f => f.Contains(".corrupt", StringComparison.Ordinal) || f.EndsWith(".unreadable", StringComparison.Ordinal)).ToList();
        return new("nothing set aside", aside.Count == 0, aside.Count == 0 ? "none" : string.Join(" ", aside.Select(Path.GetFileName)));
    }

    static Check Database(string data)
    {
        string path = Path.Combine(data, EmbeddedServer.DatabaseFile);
        if (!File.Exists(path)) return new("server db", false, "missing");
        // Read-only, so the check cannot alter what it inspects, and unpooled, so disposing the
        // connection really releases the file.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var check = connection.CreateCommand();
        check.CommandText = "PRAGMA integrity_check";
        // SQLite answers with the single row "ok" or with one row per problem; only the first row
        // is read, so the detail shows one problem at most.
        string result = check.ExecuteScalar() as string ?? "";
        var tables = new List<string>();
        using (var list = connection.CreateCommand())
        {
            list.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%' ORDER BY name";
            using var reader = list.ExecuteReader();
            while (reader.Read()) tables.Add(reader.GetString(0));
        }
        var counts = new List<string>();
        foreach (var table in tables)
        {
            using var count = connection.CreateCommand();
            // A table name cannot be passed as a parameter, so it is quoted into the text; the
            // names come from the database's own schema.
            count.CommandText = $"SELECT COUNT(*) FROM \"{table}\"";
            long n = (long)count.ExecuteScalar()!;
            // Empty tables are left out of the detail. The counts are for information; the
            // integrity result alone decides the verdict.
            if (n > 0) counts.Add($"{table} {n}");
        }
        return new("server db", result == "ok", $"integrity {result}; rows: {string.Join(", ", counts)}");
    }
}

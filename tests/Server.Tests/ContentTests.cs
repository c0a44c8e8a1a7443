/*
 * Checks which configuration and joke files the server hands out. Folder writes files to a new
 * temporary root, which a test puts into the settings as Content.Directory for an operator's own
 * files or as Content.ShippedRoot for the fallback, and Get fetches a path without a token. An
 * operator's configuration has its version in the path, as in 3/config.txt, while the shipped one
 * carries it inside the file.
 */
namespace Tiko.Server.Tests;

public class ContentTests
{
    static string Folder(params (string Path, string Text)[] files)
    {
        string root = Path.Combine(Path.GetTempPath(), "tiko-content-" + Guid.NewGuid().ToString("N"));
        foreach (var (path, text) in files)
        {
            string full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        // Without files the loop creates nothing, so the root is made here; if it already exists,
        // the call does nothing.
        Directory.CreateDirectory(root);
        return root;
    }

    static async Task<(int Status, string Text)> Get(TestServer server, string path)
    {
        var response = await server.Http.GetAsync(path);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task The_operators_files_are_served_by_version_whatever_the_query()
    {
        string folder = Folder(("3/config.txt", "{\"friends\":{\"maxCount\":4}}"), ("jokes.txt", "nimbra_jokes\nیک_دو\n"));
        await using var server = await TestServer.StartAsync("sqlite", s => s.Content.Directory = folder);

        Assert.Equal((200, "{\"friends\":{\"maxCount\":4}}"), await Get(server, "games/tiko/3/config.txt?638712345678901234"));
        Assert.Equal((200, "nimbra_jokes\nیک_دو\n"), await Get(server, "games/tiko/jokes.txt?1"));
        Assert.Equal(404, (await Get(server, "games/tiko/2/config.txt")).Status);
        // The encoded slash keeps the client from resolving the two dots itself. Decoded and
        // joined to the folder, the path would climb out of it, so it has to end in a 404.
        Assert.Equal(404, (await Get(server, "games/tiko/..%2F3/config.txt")).Status);
        // Config files need no token.
        Assert.Equal(404, (await Get(server, "games/tiko/-1/config.txt")).Status);
    }

    [Fact]
    public async Task Without_an_operator_folder_the_shipped_configuration_and_jokes_are_served()
    {
        string content = Folder(
            ("Configs/GlobalConfig.json", "// shipped\n{\"version\":2,\"address\":\"\",\"data\":{\"friends\":{\"maxCount\":6},\"jokes\":[]}}"),
            ("Jokes.txt", "nimbra_jokes\nha\n"));
        await using var server = await TestServer.StartAsync("sqlite", s => s.Content.ShippedRoot = content);

        // The answer is the data member alone, without the comment line or the wrapper around it.
        // The wrapper's version, 2, decides which path exists, so version 1 gets a 404.
        Assert.Equal((200, "{\"friends\":{\"maxCount\":6},\"jokes\":[]}"), await Get(server, "games/tiko/2/config.txt?5"));
        Assert.Equal(404, (await Get(server, "games/tiko/1/config.txt")).Status);
        Assert.Equal((200, "nimbra_jokes\nha\n"), await Get(server, "games/tiko/jokes.txt"));
    }

    [Fact]
    public async Task The_configuration_path_is_a_setting()
    {
        string folder = Folder(("1/config.txt", "{}"));
        // The path is set with a slash at both ends and still matches the request below. It
        // replaces the default path instead of adding a second one.
        await using var server = await TestServer.StartAsync("sqlite", s => { s.Content.Directory = folder; s.Content.Path = "/cfg/other/"; });
        Assert.Equal((200, "{}"), await Get(server, "cfg/other/1/config.txt"));
        Assert.Equal(404, (await Get(server, "games/tiko/1/config.txt")).Status);
    }
}

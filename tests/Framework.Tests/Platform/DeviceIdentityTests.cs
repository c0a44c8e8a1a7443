/*
 * Checks how a data folder gets its device id and which folders count as holding an earlier
 * profile. The id tests call DeviceIdentity.ForFolder through Start, which passes delegates for
 * the profile check and the machine id, so each test picks both answers; calling it twice on one
 * folder plays two launches. The profile tests write files and then ask HoldsProfile about the
 * folder. Both classes work in a randomly named temporary folder that Dispose deletes, and xUnit
 * builds a new instance per case, so cases share no files.
 */
using Engine.Platform;

namespace Nimbra.Tests.Platform;

public sealed class DeviceIdentityTests : IDisposable
{
    const string Machine = "3d1219c7c4c5404aaa1f6d2a48adfda4";
    readonly string root = Path.Combine(Path.GetTempPath(), "tiko-id-" + Guid.NewGuid().ToString("N"));

    public DeviceIdentityTests() => Directory.CreateDirectory(root);

    public void Dispose() => Directory.Delete(root, recursive: true);

    string Folder(string name) => Directory.CreateDirectory(Path.Combine(root, name)).FullName;

    /// <summary>
    /// A null machine plays a computer that reports no id, and hadProfile is the answer for
    /// whatever folder is asked about.
    /// </summary>
    static string Start(string folder, bool hadProfile = false, string? machine = Machine) =>
        DeviceIdentity.ForFolder(folder, _ => hadProfile, () => machine);

    [Fact]
    public void A_fresh_folder_gets_a_random_id_of_its_own_that_later_starts_keep()
    {
        string folder = Folder("fresh");
        string first = Start(folder);

        Assert.Matches("^[0-9a-f]{32}$", first);
        // Start did offer the machine id here, so this shows that a folder without a profile does
        // not take it.
        Assert.NotEqual(Machine, first);
        // Later starts see a profile by then; the stored id still wins.
        Assert.Equal(first, Start(folder, hadProfile: true));
        // The comparison is exact: the file holds the bare id, with no line break after it.
        Assert.Equal(first, File.ReadAllText(Path.Combine(folder, DeviceIdentity.FileName)));
    }

    [Fact]
    public void Two_folders_on_one_machine_are_two_devices() =>
        Assert.NotEqual(Start(Folder("a")), Start(Folder("b")));

    [Fact]
    public void A_folder_with_a_profile_from_before_keeps_the_machine_id_and_writes_it_down()
    {
        string folder = Folder("old");
        Assert.Equal(Machine, Start(folder, hadProfile: true));
        Assert.Equal(Machine, File.ReadAllText(Path.Combine(folder, DeviceIdentity.FileName)));
        // The machine id may change or vanish later (a new OS install): the folder's id does not.
        Assert.Equal(Machine, Start(folder, hadProfile: true, machine: "ffffffffffffffffffffffffffffffff"));
    }

    [Fact]
    public void An_old_profile_on_a_machine_without_an_id_keeps_the_id_it_stored()
    {
        string folder = Folder("stored");
        // The line feed is in the file but not in the expected id, so reading has to trim what it
        // finds.
        File.WriteAllText(Path.Combine(folder, DeviceIdentity.FileName), "c0ffee00c0ffee00c0ffee00c0ffee00\n");
        Assert.Equal("c0ffee00c0ffee00c0ffee00c0ffee00", Start(folder, hadProfile: true, machine: null));
    }

    [Theory]
    [InlineData("")]
    [InlineData("  \n")]
    [InlineData("00000000000000000000000000000000")]
    public void An_unusable_stored_id_is_replaced(string content)
    {
        string folder = Folder("bad");
        File.WriteAllText(Path.Combine(folder, DeviceIdentity.FileName), content);
        Assert.Matches("^[0-9a-f]{32}$", Start(folder, machine: null));
    }

    [Fact]
    public void Starts_racing_on_a_fresh_folder_agree_on_one_id()
    {
        // A race is won or lost by timing: many fresh folders give a losing order many chances to show.
        for (int round = 0; round < 50; round++)
        {
            string folder = Folder("race" + round);
            // PLINQ spreads the eight starts over worker threads, and ToArray waits for them all
            // before anything is checked.
            var ids = Enumerable.Range(0, 8).AsParallel().Select(_ => Start(folder)).ToArray();
            Assert.Single(ids.Distinct());
            // Losing starts must clear up too: no temporary file may stay behind, whoever won.
            Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        }
    }
}

public sealed class EarlierProfileTests : IDisposable
{
    readonly string folder = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "tiko-old-" + Guid.NewGuid().ToString("N"))).FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "tiko.log", "cache/x.bin" }, false)]  // written before the profile on every start
    [InlineData(new[] { "settings.json" }, true)]
    [InlineData(new[] { "storage/abc.nimbra" }, true)]
    public void A_folder_holds_an_earlier_profile_when_it_has_settings_or_stored_objects(string[] files, bool expected)
    {
        foreach (var file in files)
        {
            string path = Path.Combine(folder, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "x");
        }
        // Made in every case, so the rows that expect false also show that an empty storage folder
        // is no profile.
        Directory.CreateDirectory(Path.Combine(folder, "storage"));
        Assert.Equal(expected, Nimbra.Security.Core.HoldsProfile(folder));
    }
}

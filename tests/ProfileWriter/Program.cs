using Engine.Diagnostics;
using Engine.Storage;
using Nimbra.Storage;
using Tiko.ProfileWriter;
using Tiko.Profiles;

// Saves ever newer profiles into the data folder given as the first argument, one version after another,
// printing each version's number once its save has returned; runs until killed.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Tiko.ProfileWriter DATA_DIR");
    return 2;
}

Log.EchoToConsole = false;
DataFolders.Override(args[0]);
SettingsStore.Current = SettingsStore.InMemory();

var stored = PlayerPrefsEx.GetObject<ProfileData?>(ProfileVersions.Key, null);
int version = stored == null ? 0 : ProfileVersions.VersionOf(stored);
var output = Console.Out;
while (true)
{
    version++;
    PlayerPrefsEx.SetObject(ProfileVersions.Key, ProfileVersions.Build(version));
    output.WriteLine(version);
    output.Flush();
}

using System.Diagnostics;
using System.Text;

namespace EndToEnd;

/// <summary>The Windows build, published on this machine and read as Windows would read its executable's header.</summary>
public class WindowsBuildTests
{
    const ushort GuiSubsystem = 2;

    [Fact]
    public void The_windows_executable_is_a_gui_program_named_as_the_game_and_ships_no_iis_handler()
    {
        string root = Path.Combine(Path.GetTempPath(), "tiko-win-" + Guid.NewGuid().ToString("N"));
        try
        {
            string folder = Publish(root);
            var exe = PeFile.Read(Path.Combine(folder, "Tiko.Desktop.exe"));

            Assert.Equal(GuiSubsystem, exe.Subsystem);
            foreach (var (key, value) in new[]
                     {
                         ("CompanyName", "Tiko"), ("ProductName", "Tiko"), ("FileDescription", "Tiko"),
                         ("OriginalFilename", "Tiko.Desktop.exe"), ("InternalName", "Tiko.Desktop.exe"),
                     })
                Assert.Equal(value, exe.VersionString(key));
            Assert.Contains("name=\"Tiko.Desktop\"", exe.Manifest);
            Assert.Contains(">UTF-8</activeCodePage>", exe.Manifest);
            Assert.DoesNotContain("MyApplication", exe.Manifest);
            Assert.False(File.Exists(Path.Combine(folder, "aspnetcorev2_inprocess.dll")));
            Assert.True(File.Exists(Path.Combine(folder, "raylib.dll")));
            Assert.True(File.Exists(Path.Combine(folder, "content", "content.files")));
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }

    // Compiled ahead of time or not, the executable's header and resources are the same; without it the publish is quick.
    static string Publish(string root) => DotnetPublish.Game(root, "win-x64", "-p:PublishReadyToRun=false");

    /// <summary>The parts of a PE file the test reads: the optional header's subsystem and the resource section.</summary>
    sealed class PeFile(ushort subsystem, byte[] resources)
    {
        public ushort Subsystem => subsystem;

        public string Manifest
        {
            get
            {
                string text = Encoding.UTF8.GetString(resources);
                int start = text.IndexOf("<assembly ", StringComparison.Ordinal);
                int end = text.IndexOf("</assembly>", StringComparison.Ordinal);
                return start >= 0 && end > start ? text[start..end] : "";
            }
        }

        /// <summary>
        /// A value of the version resource's string table: the UTF-16 key, its terminator and padding to a 32-bit
        /// boundary, then the value up to its terminator. The game's own table is the last one (the runtime carries one).
        /// </summary>
        public string? VersionString(string key)
        {
            byte[] name = Encoding.Unicode.GetBytes(key + "\0");
            string? found = null;
            for (int i = 0; i + name.Length < resources.Length; i += 2)
            {
                if (!resources.AsSpan(i, name.Length).SequenceEqual(name)) continue;
                int at = i + name.Length;
                while (at % 4 != 0 || (at + 1 < resources.Length && resources[at] == 0 && resources[at + 1] == 0)) at += 2;
                int end = at;
                while (end + 1 < resources.Length && (resources[end] != 0 || resources[end + 1] != 0)) end += 2;
                found = Encoding.Unicode.GetString(resources, at, end - at);
            }
            return found;
        }

        public static PeFile Read(string path)
        {
            byte[] file = File.ReadAllBytes(path);
            Assert.True(file[0] == 'M' && file[1] == 'Z', "not an executable");
            int pe = BitConverter.ToInt32(file, 0x3c);
            Assert.Equal(0x00004550u, BitConverter.ToUInt32(file, pe));
            int optional = pe + 24;
            ushort subsystem = BitConverter.ToUInt16(file, optional + 68);
            int sections = BitConverter.ToUInt16(file, pe + 6);
            int table = optional + BitConverter.ToUInt16(file, pe + 20);
            for (int s = 0; s < sections; s++)
            {
                int at = table + s * 40;
                if (Encoding.ASCII.GetString(file, at, 8).TrimEnd('\0') != ".rsrc") continue;
                int size = BitConverter.ToInt32(file, at + 16), start = BitConverter.ToInt32(file, at + 20);
                return new PeFile(subsystem, file[start..(start + size)]);
            }
            return new PeFile(subsystem, []);
        }
    }
}

/*
 * Reads the whole executable, finds its .rsrc section through the PE headers, and overwrites each
 * matching name there in memory. The file is written back only if something changed, so a second
 * run leaves it untouched. A missing file or section does not fail the build.
 */
using System;
using System.IO;
using System.Text;
using Microsoft.Build.Framework;
using Microsoft.Build.Utilities;

/// <summary>
/// Rewrites "NAME.dll" as "NAME.exe" in the version resource of a Windows executable (its OriginalFilename and
/// InternalName), inside the PE's .rsrc section only: whatever a single-file bundle appends after the image is left alone.
/// </summary>
public sealed class WindowsOriginalFilename : Task
{
    [Required]
    public string Executable { get; set; } = "";

    public override bool Execute()
    {
        if (!File.Exists(Executable)) return true;
        byte[] file = File.ReadAllBytes(Executable);
        string name = Path.GetFileNameWithoutExtension(Executable);
        // Version strings are UTF-16, and the terminating zero makes the match end where the
        // string ends. Both arrays have equal length, so the overwrite shifts no offsets.
        byte[] from = Encoding.Unicode.GetBytes(name + ".dll\0");
        byte[] to = Encoding.Unicode.GetBytes(name + ".exe\0");
        if (!Resources(file, out int start, out int length))
        {
            Log.LogWarning($"{Executable} has no resource section; its version resource keeps its name");
            return true;
        }
        int changed = 0;
        // Steps by one UTF-16 unit from the section start; the bound keeps At inside the section.
        for (int i = start; i + from.Length <= start + length; i += 2)
        {
            if (!At(file, i, from)) continue;
            to.CopyTo(file, i);
            changed++;
        }
        if (changed > 0) File.WriteAllBytes(Executable, file);
        Log.LogMessage(MessageImportance.Low, $"{Executable}: {changed} file names in the version resource now end in .exe");
        return true;
    }

    static bool At(byte[] file, int offset, byte[] text)
    {
        for (int j = 0; j < text.Length; j++)
            if (file[offset + j] != text[j]) return false;
        return true;
    }

    /// <summary>
    /// Gives the section's file offset and raw size, or false when the headers don't fit or no
    /// .rsrc is found.
    /// </summary>
    static bool Resources(byte[] file, out int start, out int length)
    {
        start = length = 0;
        if (file.Length < 0x40 || file[0] != 'M' || file[1] != 'Z') return false;
        int pe = BitConverter.ToInt32(file, 0x3c);
        if (pe <= 0 || pe + 24 > file.Length || BitConverter.ToUInt32(file, pe) != 0x00004550) return false;
        int sections = BitConverter.ToUInt16(file, pe + 6);
        // Section headers follow the 4-byte signature, 20-byte file header and optional header,
        // whose size is at pe + 20. With 240 there, the table starts at pe + 264.
        int table = pe + 24 + BitConverter.ToUInt16(file, pe + 20);
        for (int s = 0; s < sections; s++)
        {
            int at = table + s * 40;
            if (Encoding.ASCII.GetString(file, at, 8).TrimEnd('\0') != ".rsrc") continue;
            // Raw size and file offset, not the virtual ones, because the bytes are searched as
            // they lie on disk.
            length = BitConverter.ToInt32(file, at + 16);
            start = BitConverter.ToInt32(file, at + 20);
            return start > 0 && start + length <= file.Length;
        }
        return false;
    }
}

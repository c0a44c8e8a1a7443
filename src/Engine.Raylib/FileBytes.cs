namespace Engine.Raylib;

/// <summary>
/// Files for Raylib, read and written by .NET: Raylib opens paths through the C library, which on Windows reads them
/// in the legacy code page, so a game folder with Persian letters in its path would open nothing. Raylib only ever
/// sees the bytes.
/// </summary>
static class FileBytes
{
    /// <summary>
    /// The file's bytes in an array the collector never moves: a music stream keeps reading its data after the call
    /// that handed it over has returned.
    /// </summary>
    public static byte[] ReadPinned(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        long length = file.Length;
        if (length > int.MaxValue) throw new IOException($"{path} is too large");
        var data = GC.AllocateUninitializedArray<byte>((int)length, pinned: true);
        file.ReadExactly(data);
        return data;
    }

    /// <summary>The type Raylib reads from an extension: ".png", ".wav", ".ogg", in lower case.</summary>
    public static string TypeOf(string path) => Path.GetExtension(path).ToLowerInvariant();
}

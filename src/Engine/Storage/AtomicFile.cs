namespace Engine.Storage;

/// <summary>
/// Whole-file writes that a crash cannot tear: write a temporary file in the same folder,
/// flush it to the disk, then rename it over the target.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full)!;
        string temp = WriteTemporary(full, bytes);
        try
        {
            File.Move(temp, full, overwrite: true);
            SweepLeftovers(dir, Path.GetFileName(full));
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { }
            throw;
        }
    }

    /// <summary>Writes the file only if it does not exist yet; false when another writer was first.</summary>
    public static bool TryCreate(string path, string text)
    {
        string full = Path.GetFullPath(path);
        string temp = WriteTemporary(full, System.Text.Encoding.UTF8.GetBytes(text));
        try
        {
            // Where the file system gives no links (or on Windows, whose move without overwrite is already one step).
            if (HardLink.TryCreate(temp, full) is { } linked) return linked;
            File.Move(temp, full, overwrite: false);
            return true;
        }
        catch (IOException) when (File.Exists(full))
        {
            return false;
        }
        finally
        {
            try { File.Delete(temp); } catch (IOException) { }
        }
    }

    // The bytes on the disk in a temporary file beside the target, ready to be renamed over it.
    static string WriteTemporary(string full, ReadOnlySpan<byte> bytes)
    {
        string dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        string temp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough);
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { }
            throw;
        }
        return temp;
    }

    // A process killed mid-write leaves its temporary file; a later write of the same file clears it.
    static void SweepLeftovers(string dir, string name)
    {
        string mine = $".{name}.{Environment.ProcessId}.";
        foreach (var file in Directory.EnumerateFiles(dir, $".{name}.*.tmp"))
        {
            if (Path.GetFileName(file).StartsWith(mine, StringComparison.Ordinal)) continue;
            // Young files may belong to another instance writing right now.
            if (DateTime.UtcNow - File.GetLastWriteTimeUtc(file) < TimeSpan.FromSeconds(30)) continue;
            try { File.Delete(file); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

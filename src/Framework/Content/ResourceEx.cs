using System.Globalization;
using Engine.Resources;

namespace Nimbra.Content;

/// <summary>
/// The index of the content files that carry numbers in their names, so the game can list a folder,
/// find file number N in it and sort by number. A name is split at "_": its numeric parts are the ids
/// ("12_1" gives 12 and 1), the others become tags ("item_0" gives id 0 and the tag "item").
/// The shipped asset lists no files; the index is then built from the content folder on first use.
/// </summary>
public sealed class ResourceEx : StaticConfig<ResourceEx>
{
    public bool justFilesWithId = true;
    public List<File> files = [];

    public sealed class File
    {
        /// <summary>Loadable path, relative to the content folder, without extension.</summary>
        public string path = "";
        /// <summary>Directory part of <see cref="path"/>, ending in "/" (empty at the root).</summary>
        public string dire = "";
        public string name = "";
        public List<string> tags = [];
        public List<int> ids = [];

        public int Id => ids.Count > 0 ? ids[0] : 0;

        public override string ToString() => path;
    }

    public override void OnInitialize()
    {
        if (files.Count == 0) files = BuildIndex(ContentFolder.Root, justFilesWithId);
    }

    /// <summary>Every file beneath root, one record per loadable path (extensions are not part of a path).</summary>
    public static List<File> BuildIndex(string root, bool justFilesWithId = true)
    {
        var result = new List<File>();
        if (!Directory.Exists(root)) return result;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var all = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(f => !f.Split('/').Any(part => part.StartsWith('.')))
            .OrderBy(f => f, StringComparer.Ordinal);
        foreach (var relative in all)
        {
            int slash = relative.LastIndexOf('/');
            string dire = slash < 0 ? "" : relative[..(slash + 1)];
            string name = Path.GetFileNameWithoutExtension(relative[(slash + 1)..]);
            if (name.Length == 0) continue;
            var record = new File { path = dire + name, dire = dire, name = name };
            foreach (var part in name.Split('_'))
            {
                if (part.Length > 0 && part.All(char.IsAsciiDigit) && int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int id))
                    record.ids.Add(id);
                else if (part.Length > 0) record.tags.Add(part);
            }
            if (justFilesWithId && record.ids.Count == 0) continue;
            if (!seen.Add(record.path)) continue;
            result.Add(record);
        }
        return result;
    }

    static string Folder(string dire) => dire.EndsWith('/') ? dire : dire + "/";

    public static T? Load<T>(string path) where T : class => Assets.Load<T>(path);

    /// <summary>The resource of the first record directly in dire whose id is id; null when none.</summary>
    public static T? Load<T>(string dire, int id) where T : class
    {
        dire = Folder(dire);
        foreach (var file in Instance.files)
            if (IsSimilarPath(file.dire, dire, false) && file.Id == id) return Assets.Load<T>(file.path);
        return null;
    }

    /// <summary>The records in dire (and beneath it when subfolders), by ascending id.</summary>
    public static List<File> LoadAll(string dire, bool subfolders) => LoadAll(dire, subfolders, null);

    public static List<File> LoadAll(string dire, bool subfolders, Func<File, bool>? match)
    {
        dire = Folder(dire);
        return Instance.files
            .Where(f => f.ids.Count > 0 && IsSimilarPath(f.dire, dire, subfolders) && (match == null || match(f)))
            .OrderBy(f => f.Id)
            .ThenBy(f => f.path, StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>The resources of the matching records that load as T, by ascending id.</summary>
    public static List<T> LoadAll<T>(string dire, bool subfolders, Func<File, bool>? match = null) where T : class
    {
        var result = new List<T>();
        foreach (var file in LoadAll(dire, subfolders, match))
            if (Assets.Load<T>(file.path) is { } asset) result.Add(asset);
        return result;
    }

    /// <summary>With subfolders: path begins with str, ignoring case; without: path equals str exactly.</summary>
    public static bool IsSimilarPath(string? path, string str, bool subfolders)
    {
        if (path == null) return false;
        return subfolders ? path.StartsWith(str, StringComparison.OrdinalIgnoreCase) : string.Equals(path, str, StringComparison.Ordinal);
    }
}

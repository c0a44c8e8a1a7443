using Tiko.Wire;

namespace Nimbra.Online;

public static partial class Online
{
    /// <summary>The player's stored game data: the compressed private and public parts and their summary hash.</summary>
    public static class Userdata
    {
        public static void Set(string hash, string privateData, string publicData, Action<bool>? callback) =>
            DownloadData<string>("data-set.php", new UserData { hash = hash ?? "", private_data = privateData ?? "", public_data = publicData ?? "" },
                (success, _) => callback?.Invoke(success));

        /// <summary>
        /// Uploads the record, naming the digest of the server's copy it grew from ("" for none). The callback gets the
        /// digest of the copy the server holds afterwards: the new one, or after a "stale_data" refusal the one that stands.
        /// </summary>
        public static void Save(string hash, string privateData, string publicData, string baseDigest, Action<bool, string?>? callback) =>
            DownloadData<string>("data-set.php",
                new UserDataUpload { hash = hash ?? "", private_data = privateData ?? "", public_data = publicData ?? "", base_digest = baseDigest ?? "" },
                (success, digest) => callback?.Invoke(success, digest));

        /// <summary>The whole stored record, its hash included; null when no record came.</summary>
        public static void GetRecord(Action<bool, UserData?> callback) =>
            DownloadData<UserData>("data-get.php", null, (success, data) => callback?.Invoke(success, data));

        /// <summary>Both texts of the reply record, also of a refusal that carried one; null texts when no record came.</summary>
        public static void Get(Action<bool, string?, string?> callback) =>
            DownloadData<UserData>("data-get.php", null, (success, data) => callback?.Invoke(success, data?.private_data, data?.public_data));

        /// <summary>Another player's compressed public data.</summary>
        public static void GetPublic(string username, Action<bool, string?> callback) =>
            DownloadData<string>("data-get-public.php", new UsernameRequest { username = username ?? "" }, (success, data) => callback?.Invoke(success, data));
    }
}

using Tiko.Wire;

namespace Nimbra;

public static partial class Online
{
    /// <summary>The player's stored game data: the compressed private and public parts and their summary hash.</summary>
    public static class Userdata
    {
        public static void Set(string hash, string privateData, string publicData, Action<bool>? callback) =>
            DownloadData<string>("data-set.php", new UserData { hash = hash ?? "", private_data = privateData ?? "", public_data = publicData ?? "" },
                (success, _) => callback?.Invoke(success));

        /// <summary>Both texts of the reply record, also of a refusal that carried one; null texts when no record came.</summary>
        public static void Get(Action<bool, string?, string?> callback) =>
            DownloadData<UserData>("data-get.php", null, (success, data) => callback?.Invoke(success, data?.private_data, data?.public_data));

        /// <summary>Another player's compressed public data.</summary>
        public static void GetPublic(string username, Action<bool, string?> callback) =>
            DownloadData<string>("data-get-public.php", new UsernameRequest { username = username ?? "" }, (success, data) => callback?.Invoke(success, data));
    }
}

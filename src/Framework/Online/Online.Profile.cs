using Tiko.Wire;

namespace Nimbra.Online;

public static partial class Online
{
    /// <summary>The logged-in player's account on the server: fetch it, change nickname, status and avatar.</summary>
    public static partial class Profile
    {
        /// <summary>The profile; on failure the record that came with the refusal, or null.</summary>
        public static void Get(Action<bool, Data?> callback) =>
            DownloadData<Data>("profile-get.php", null, (success, data) => callback?.Invoke(success, data));

        public static void SetNickname(string nickname, Action<bool>? callback) =>
            DownloadData<string>("profile-set-nickname.php", new NicknameRequest { nickname = nickname ?? "" }, (success, _) => callback?.Invoke(success));

        public static void SetStatus(string status, Action<bool>? callback) =>
            DownloadData<string>("profile-set-status.php", new StatusRequest { status = status ?? "" }, (success, _) => callback?.Invoke(success));

        public static void SetAvatar(string avatar, Action<bool>? callback) =>
            DownloadData<string>("profile-set-avatar.php", new AvatarRequest { avatar = avatar ?? "" }, (success, _) => callback?.Invoke(success));
    }
}

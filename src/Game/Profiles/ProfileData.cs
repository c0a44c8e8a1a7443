using System.Text.Json.Serialization;
using Engine.Diagnostics;
using Nimbra.Online;
using Nimbra.Serialization;

namespace Tiko.Profiles;

/// <summary>The whole persisted profile of the player.</summary>
public sealed class ProfileData
{
    [JsonInclude] internal Online.Profile.Data _info = new();
    public AvatarData avatar = new();
    public PrivateData privateData = new();
    public PublicData publicData = new();

    /// <summary>
    /// The server's view of the account. Assigning it also takes over the avatar it carries, when it carries one,
    /// so the avatar shown is the one the server last accepted.
    /// </summary>
    [JsonIgnore]
    public Online.Profile.Data info
    {
        get => _info;
        set
        {
            _info = value ?? new Online.Profile.Data();
            if (string.IsNullOrEmpty(_info.avatar)) return;
            if (JsonRecords.TryFromJson<AvatarData>(_info.avatar, out var parsed)) avatar = parsed;
            else Log.Error("profile info carries an avatar that is not an avatar record; keeping the current one");
        }
    }
}

public sealed class AvatarData
{
    /// <summary>Rotation in degrees of the hair overlay.</summary>
    public int angle;
    public int ballId;
}

public sealed class PublicData
{
    /// <summary>Copied from the private list just before each upload.</summary>
    public List<int> balls = [];
}

public sealed class SeasonData
{
    public int id;
    public int rewarded;
    /// <summary>Stars per passed level, by level index; its length is the number of levels passed.</summary>
    public List<int> levels = [];
}

public sealed class FriendData
{
    public int id;
    /// <summary>Gems granted for this friend; above 0 means rewarded.</summary>
    public int rewarded;
}

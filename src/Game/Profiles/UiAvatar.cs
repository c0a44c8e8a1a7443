using Engine.UI;
using Nimbra.Manager;
using Nimbra.Serialization;
using Tiko.Content;
using Tiko.Gameplay;

namespace Tiko.Profiles;

/// <summary>
/// A player's avatar: a ball skin as the head, with a hair piece turned to the avatar's angle and coloured
/// like the skin. Without data of its own it shows the player's current avatar.
/// </summary>
public class UiAvatar : Base, IMessageHandler
{
    public Image? hair;
    public Image? head;
    public AvatarData? data;

    public UiAvatar Setup(AvatarData avatar)
    {
        data = avatar;
        UpdateVisual();
        return this;
    }

    /// <summary>The avatar as other players see it; too short a text is the default avatar, an unreadable one keeps the last.</summary>
    public UiAvatar Setup(string? json)
    {
        if (json == null || json.Length < 3) data = new AvatarData();
        else if (JsonRecords.TryFromJson<AvatarData>(json, out var parsed)) data = parsed;
        data ??= new AvatarData();
        UpdateVisual();
        return this;
    }

    public void UpdateVisual()
    {
        if (data == null) return;
        var sprite = GlobalFactory.Balls.GetSprite(data.ballId);
        if (head != null && head.Sprite != sprite) head.Sprite = sprite;
        if (hair != null)
        {
            hair.Node.LocalRotation = data.angle;
            hair.Color = PictureColors.Average(sprite).WithAlpha(1);
        }
    }

    protected override void Start()
    {
        if (data == null) Setup(Profile.Avatar.Current);
    }

    public void OnMessage(Messages.Param param)
    {
        if (param.Is(Messages.Type.AvatarChanged)) UpdateVisual();
    }
}

using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Routines;
using Engine.UI;
using Nimbra.Helpers;
using Nimbra.Localization;
using Nimbra.Manager;
using Nimbra.Online;
using Nimbra.Security;
using Nimbra.Serialization;
using Nimbra.Text;
using Nimbra.UI;
using Tiko.Content;
using Tiko.Gameplay;
using Tiko.Shell;

namespace Tiko.Profiles;

/// <summary>
/// What other players see of the player: nickname and status (the first of each free, changes paid), the avatar's
/// head and hair, and the ball skins, bought one after another. The avatar goes to the server when the popup closes.
/// </summary>
public class Popup_Profile : GameState, IMessageHandler
{
    public const int RefusedNickname = 111001, RefusedStatus = 111002;

    /// <summary>
    /// The digest of the developer phrase with the salt, a setting of the build (the project's DeveloperDigest);
    /// a build without one has no developer switch.
    /// </summary>
    public static string DeveloperDigest { get; set; } = BuildSetting("DeveloperDigest") ?? "";

    [ProcessReset]
    static void ResetState() => DeveloperDigest = BuildSetting("DeveloperDigest") ?? "";

    public UiAvatar? avatar;
    public InputField? nicknameInput;
    public LocalText? nicknamePrice;
    public Button? nicknameButton;
    public InputField? statusInput;
    public LocalText? statusPrice;
    public Button? statusButton;
    public Slider? hairSlider;
    public ScrollView? ballsScroller;
    public Button? closeButton;
    public UiProfileBallItem? ballTemplate;
    public Action? onCloseFunc;
    public string lastAvatar = "";
    bool closed;

    public Popup_Profile SetOnClose(Action? callback)
    {
        onCloseFunc = callback;
        return this;
    }

    protected override void Awake()
    {
        // Written as it will be compared on close, whatever form the server's copy had.
        lastAvatar = JsonRecords.ToJson(Profile.Avatar.Current);
        ballTemplate = ballsScroller?.Content?.Node.GetComponentInChildren<UiProfileBallItem>(includeInactive: true);
        ballTemplate?.Node.SetActive(false);
    }

    protected override void Start() => StartRoutine(Starting());

    IEnumerator Starting()
    {
        UiShowHide.ShowAll(Node);
        avatar?.Setup(Profile.Avatar.Current);

        // A pad has no letters, and the user name itself is refused: a pad player is offered a nickname to take with A.
        nicknameInput?.SetTextWithoutNotify(Profile.HasNickname ? Profile.Nickname
            : Runtime.Input.LastDevice == InputDevice.Gamepad ? SuggestedNickname(Profile.Username) : Profile.Username);
        PriceBox(nicknamePrice, Profile.HasNickname, GlobalConfig.Shop.nicknamePrice);
        nicknameButton?.OnClick.AddListener(SubmitNickname);

        statusInput?.SetTextWithoutNotify(Profile.Status);
        PriceBox(statusPrice, Profile.HasStatus, GlobalConfig.Shop.statusPrice);
        statusButton?.OnClick.AddListener(SubmitStatus);
        closeButton?.OnClick.AddListener(Back);

        if (hairSlider != null)
        {
            hairSlider.MinValue = 0;
            hairSlider.MaxValue = 360;
            hairSlider.SetValueWithoutNotify(Profile.Avatar.Angle);
            hairSlider.OnValueChanged.AddListener(SetHairAngle);
        }

        if (ballTemplate != null)
        {
            UiProfileBallItem.lastState = UiProfileBallItem.State.Owned;
            for (int id = 0; id < GlobalFactory.Balls.Count; id++)
            {
                if (GlobalFactory.Balls.GetSprite(id) == null) continue;
                var cell = ballTemplate.Clone(ballTemplate.Node.Parent, worldPositionStays: false, copyTransform: true);
                cell.Node.SetActive(true);
                cell.Setup(id);
            }
        }

        // The cells lay themselves out and the last owned one says where it is.
        yield return Wait.Seconds(0.1f);
        if (ballsScroller?.Content is { } content) content.AnchoredPosition = new Vector2(0, -(UiProfileBallItem.unlockedPosition.Y + 100));
    }

    static void PriceBox(LocalText? price, bool shown, int amount)
    {
        price?.Node.Parent?.SetActive(shown);
        price?.SetText(amount.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Halves go to the even neighbour, so 44.5 stays 44 and 45.5 becomes 46.</summary>
    public void SetHairAngle(float value)
    {
        Profile.Avatar.Angle = value.ToInt();
        avatar?.Setup(Profile.Avatar.Current);
        Messages.Broadcast(Node.Root, Messages.Type.AvatarChanged, Profile.Avatar.Current);
    }

    /// <summary>Trimmed, quotes made harmless and Arabic yeh made Persian, as the server stores it.</summary>
    public static string Clean(string? text) => CommonEx.CleanForPersian(CommonEx.CleanFromCode((text ?? "").Trim())) ?? "";

    public static bool IsAcceptable(string text) =>
        text.HasContent(3) && CommonEx.IsLetterOrDigit(text) && !BadWordsFinder.HasBadWord(text);

    public static bool IsAcceptableNickname(string nickname) => nickname != Profile.Username && IsAcceptable(nickname);

    /// <summary>A nickname made from the user name (its last letters and digits after "Tiko"), never the name itself.</summary>
    public static string SuggestedNickname(string? username)
    {
        var tail = new string((username ?? "").Where(char.IsAsciiLetterOrDigit).TakeLast(6).ToArray());
        return "Tiko" + tail;
    }

    /// <summary>The developer phrase typed as a nickname, exactly as typed.</summary>
    public static bool IsDeveloperPhrase(string? raw) => DeveloperDigest.Length == 32 && CommonEx.ComputeMD5(raw ?? "", Core.Salt) == DeveloperDigest;

    void SubmitNickname()
    {
        string raw = nicknameInput?.Text ?? "";
        if (IsDeveloperPhrase(raw))
        {
            GlobalConfig.DebugMode = true;
            return;
        }
        string nickname = Clean(raw);
        if (!IsAcceptableNickname(nickname))
        {
            Refuse(RefusedNickname);
            return;
        }
        if (!Profile.HasNickname) SendNickname(nickname);
        else
        {
            int price = GlobalConfig.Shop.nicknamePrice;
            Game.SpendGems(price, () => SendNickname(nickname, price));
        }
    }

    void SubmitStatus()
    {
        string status = Clean(statusInput?.Text);
        if (!IsAcceptable(status))
        {
            Refuse(RefusedStatus);
            return;
        }
        if (!Profile.HasStatus) SendStatus(status);
        else
        {
            int price = GlobalConfig.Shop.statusPrice;
            Game.SpendGems(price, () => SendStatus(status, price));
        }
    }

    static void Refuse(int textId) => Game.Instance.OpenPopup<Popup_Confirm>()?.Setup(textId, false, true, null);

    /// <summary>Sends the nickname; a change the server does not take gives back the <paramref name="paid"/> gems and says why.</summary>
    public void SendNickname(string nickname, int paid = 0)
    {
        Popup_Loading.Show();
        Online.Profile.SetNickname(nickname, success =>
        {
            Popup_Loading.Hide();
            if (!success)
            {
                Unsent(paid, RefusedNickname);
                return;
            }
            Profile.Nickname = nickname;
            nicknamePrice?.Node.Parent?.SetActive(true);
        });
    }

    public void SendStatus(string status, int paid = 0)
    {
        Popup_Loading.Show();
        Online.Profile.SetStatus(status, success =>
        {
            Popup_Loading.Hide();
            if (!success)
            {
                Unsent(paid, RefusedStatus);
                return;
            }
            Profile.Status = status;
            statusPrice?.Node.Parent?.SetActive(true);
        });
    }

    /// <summary>A change that did not reach the server costs nothing, and the player reads why.</summary>
    static void Unsent(int paid, int refusedText)
    {
        if (paid > 0) Profile.EarnGems(paid);
        OnlineNotice.Show(refusedText);
    }

    /// <summary>Sends the avatar only when it differs from the one the popup opened with.</summary>
    public void SendAvatar()
    {
        string json = JsonRecords.ToJson(Profile.Avatar.Current);
        if (json == lastAvatar) return;
        Online.Profile.SetAvatar(json, null);
    }

    public override void Back()
    {
        if (closed) return;
        closed = true;
        SendAvatar();
        base.Back();
        onCloseFunc?.Invoke();
        Profile.Sync(sendProfile: true, _ => { });
    }

    public void OnMessage(Messages.Param param)
    {
        if (param.Is(Messages.Type.AvatarChanged)) avatar?.Setup(Profile.Avatar.Current);
    }

    static string? BuildSetting(string key) =>
        typeof(Popup_Profile).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .OfType<System.Reflection.AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == key)?.Value is { Length: 32 } value
            ? value.ToUpperInvariant() : null;
}

using Engine.Core;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Graphics;
using Engine.Routines;
using Engine.UI;
using Nimbra.Localization;
using Nimbra.Manager;
using Tiko.Art;
using Tiko.Content;
using Tiko.Economy;
using Tiko.Gameplay;
using Tiko.Shell;

namespace Tiko.Profiles;

/// <summary>
/// One ball skin in the profile's grid. Skins are bought in order: after the owned ones the next can be bought,
/// every later one stays locked behind a "?".
/// </summary>
public class UiProfileBallItem : Base, IMessageHandler
{
    public enum State { Owned = 0, Enabled = 1, Disabled = 2 }

    public static readonly Color LockedColor = Palette.Social.LockedBall;

    public Image? backImage;
    public Image? ballImage;
    public LocalText? priceLabel;
    public Button? button;
    public int id;
    public State currState;

    /// <summary>Where the last owned cell sits in the grid, for the popup to scroll to.</summary>
    public static Vector2 unlockedPosition;

    /// <summary>The state of the cell evaluated before: the cells pass it along in id order.</summary>
    public static State lastState = State.Owned;

    [ProcessReset]
    static void ResetState() => (unlockedPosition, lastState) = (default, State.Owned);

    public UiProfileBallItem Setup(int ballId)
    {
        id = ballId;
        if (ballImage != null) ballImage.Sprite = GlobalFactory.Balls.GetSprite(ballId);
        UpdateState();
        button?.OnClick.AddListener(OnTap);
        return this;
    }

    public void UpdateState()
    {
        if (Profile.HasBall(id))
        {
            currState = lastState = State.Owned;
            if (backImage != null) backImage.Color = Color.White;
            // An owned skin never shows a price again.
            if (priceLabel?.NodeOrNull is { } shown)
            {
                var container = shown.Parent ?? shown;
                container.SetActive(false);
                container.Destroy();
                priceLabel = null;
            }
            return;
        }
        if (lastState == State.Owned)
        {
            currState = lastState = State.Enabled;
            if (backImage != null) backImage.Color = Color.White;
            priceLabel?.SetText(GlobalFactory.Balls.GetPrice(id).ToString(CultureInfo.InvariantCulture));
            return;
        }
        currState = lastState = State.Disabled;
        if (backImage != null) backImage.Color = LockedColor;
        priceLabel?.SetText("?");
    }

    void OnTap()
    {
        switch (currState)
        {
            case State.Owned:
                Profile.Avatar.BallId = id;
                Messages.Broadcast(Node.Root, Messages.Type.AvatarChanged, Profile.Avatar.Current);
                break;
            case State.Enabled:
                int price = GlobalFactory.Balls.GetPrice(id);
                Game.SpendGems(price, () => Buy(price));
                break;
        }
    }

    void Buy(int price)
    {
        Profile.AddBall(id);
        Profile.Avatar.BallId = id;
        var parent = Node.Parent;
        var root = Node.Root;
        Game.Instance.OpenPopup<Popup_Rewards>()?.Setup(id, 0, 0, 0, 0, openChest: true, winClaim: false, onClose: () =>
        {
            // Re-evaluated from the first cell on, so the next skin opens up.
            lastState = State.Owned;
            if (parent != null) Messages.Broadcast(parent, Messages.Type.BallPurchased);
            Messages.Broadcast(root, Messages.Type.AvatarChanged, Profile.Avatar.Current);
        });
        GlobalAnalytics.SinkGem(price, "profile", "ball");
    }

    protected override void Start() => StartRoutine(RecordPlace());

    IEnumerator RecordPlace()
    {
        yield return Wait.EndOfFrame;
        if (currState == State.Owned && RectTransform is { } rect) unlockedPosition = rect.AnchoredPosition;
    }

    public void OnMessage(Messages.Param param)
    {
        if (param.Is(Messages.Type.BallPurchased)) UpdateState();
    }
}

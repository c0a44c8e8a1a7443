using System.Collections;
using Engine.Routines;
using Engine.UI;
using Nimbra.Localization;
using Nimbra.Manager;
using Nimbra.Online;
using Tiko.Content;
using Tiko.Profiles;
using Tiko.Shell;

namespace Tiko.Economy;

/// <summary>The shop's free gift: a few gems for a video, once per interval, with the time to the next one.</summary>
public class UiShopItemFree : Base
{
    public const int WaitText = 111018;

    public Button? button;
    public LocalText? gemsLabel;
    /// <summary>Its node has two children: the first shows while the gift is ready, the second while it waits.</summary>
    public LocalText? timeLabel;

    static GlobalConfig.Data.AdPlace Place => GlobalConfig.Advertise.shopFreeGems;

    static int SecondsLeft => Online.Timer.GetRemainSeconds(Place.timerId, Place.interval);

    protected override void Start()
    {
        gemsLabel?.SetFormatedText(Place.rewardGems);
        button?.OnClick.AddListener(Take);
        StartRoutine(Refreshing());
    }

    IEnumerator Refreshing()
    {
        while (true)
        {
            Refresh();
            yield return Wait.Seconds(1);
        }
    }

    void Refresh()
    {
        if (timeLabel == null) return;
        int t = SecondsLeft;
        var node = timeLabel.Node;
        bool ready = t <= 0;
        if (node.ChildCount > 0) node.GetChild(0).SetActive(ready);
        if (node.ChildCount > 1) node.GetChild(1).SetActive(!ready);
        // The ready caption stands where the time was.
        if (timeLabel.target != null) timeLabel.target.Enabled = !ready;
        if (!ready) timeLabel.SetFormatedText(t / 3600, t % 3600 / 60, t % 60);
    }

    void Take()
    {
        int t = SecondsLeft;
        if (t > 0)
        {
            Game.Instance.OpenPopup<Popup_Confirm>()?.Setup(true, false, null).SetText(WaitText, State_Main.TimeToString(t));
            return;
        }
        var place = Place;
        Game.Instance.OpenPopup<Popup_VideoAd>()?.Setup(place, "shopad", rewarded =>
        {
            if (!rewarded) return;
            Online.Timer.Set(place.timerId, place.interval);
            Profile.EarnGems(place.rewardGems);
            Profile.SaveLocal();
            Game.Instance.OpenPopup<Popup_Rewards>()?.Setup(0, place.rewardGems, 0, 0, 0, openChest: true, winClaim: false);
            GlobalAnalytics.SourceGem(place.rewardGems, "shopad");
            if (!IsDestroyed) Refresh();
        });
    }
}

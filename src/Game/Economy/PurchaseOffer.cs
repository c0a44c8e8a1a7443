using Nimbra.Online;
using Nimbra.Storage;

namespace Tiko.Economy;

/// <summary>
/// When a special offer is due and which pack it is, kept in a few server-synced timers so it survives restarts:
/// nothing before a first delay, nothing during a cool-down, then an offer some time after the gem balance was
/// first seen low, or once a long time has passed since the last pack taken. An offer that runs out untaken steps
/// down to the next smaller pack; one taken steps up.
/// </summary>
public static class PurchaseOffer
{
    public const int FirstDelayTimer = -200000, CoolDownTimer = -200001, OfferTimer = -200002, LowBalanceTimer = -200003,
        LastPurchaseTimer = -200004;

    public const string IndexKey = "PurchaseOffer.Data.Index";

    public static class Config
    {
        public static int startIndex = 4;
        public static int maxIndex = 2;
        public static int firstDelay = 86400;
        public static int minResource = 2400;
        public static int resourceTime = 10800;
        public static int offerDuration = 86400;
        public static int coolTime = 172800;
        public static int lastPurchaseTime = 432000;

        /// <summary>The current offer index, kept under the scrambled key name; the start index until first set.</summary>
        public static int Index
        {
            get => PlayerPrefsEx.GetInt(IndexKey, startIndex);
            set => PlayerPrefsEx.SetInt(IndexKey, value);
        }
    }

    public static void Setup(int startIndex, int count, int firstDelaySeconds, int offerDurationSeconds, int cooltimeSeconds,
        int minResource, int minResourceSeconds, int lastPurchaseSeconds)
    {
        Config.startIndex = startIndex;
        Config.maxIndex = count - 1;
        Config.firstDelay = firstDelaySeconds;
        Config.offerDuration = offerDurationSeconds;
        Config.coolTime = cooltimeSeconds;
        Config.minResource = minResource;
        Config.resourceTime = minResourceSeconds;
        Config.lastPurchaseTime = lastPurchaseSeconds;
    }

    /// <summary>The offer to show now, or −1; it may put an offer up, or end one that ran out.</summary>
    public static int GetOfferIndex(int resource)
    {
        if (Online.Timer.Exist(OfferTimer))
        {
            if (Online.Timer.GetRemainSeconds(OfferTimer, Config.offerDuration) > 0) return Config.Index;
            Online.Timer.Remove(OfferTimer);
            Online.Timer.Remove(LowBalanceTimer);
            Online.Timer.Set(CoolDownTimer, Config.coolTime);
            if (Config.Index > 0) Config.Index -= 1;
        }
        if (!IsTimeToShow(resource)) return -1;
        Online.Timer.Set(OfferTimer, Config.offerDuration);
        return Config.Index;
    }

    public static bool IsTimeToShow(int resource)
    {
        if (Online.Timer.GetRemainSeconds(FirstDelayTimer, Config.firstDelay) > 0) return false;
        if (Online.Timer.Exist(CoolDownTimer) && Online.Timer.GetRemainSeconds(CoolDownTimer, Config.coolTime) > 0) return false;
        if (!Online.Timer.Exist(LowBalanceTimer))
        {
            if (resource < Config.minResource)
            {
                Online.Timer.Set(LowBalanceTimer, Config.resourceTime);
                return false;
            }
        }
        else if (Online.Timer.GetRemainSeconds(LowBalanceTimer, Config.resourceTime) <= 0) return true;
        return Online.Timer.GetRemainSeconds(LastPurchaseTimer, Config.lastPurchaseTime) <= 0;
    }

    /// <summary>The offered pack was taken: a cool-down starts and the next offer is the next larger pack.</summary>
    public static void SetPurchaseResult(bool success)
    {
        if (!success) return;
        Online.Timer.Remove(OfferTimer);
        Online.Timer.Remove(LowBalanceTimer);
        Online.Timer.Set(CoolDownTimer, Config.coolTime);
        Online.Timer.Set(LastPurchaseTimer, Config.lastPurchaseTime);
        if (Config.Index < Config.maxIndex) Config.Index += 1;
    }

    /// <summary>Seconds left of the running offer, −1 when none runs.</summary>
    public static int RemainedTime => Online.Timer.Exist(OfferTimer) ? Online.Timer.GetRemainSeconds(OfferTimer, Config.offerDuration) : -1;
}

/*
 * Holds the configuration as plain data. GlobalConfig.SetData parses a received document into a
 * Data, Repair drops null entries and refills empty lists from the current record, and the result
 * replaces Instance.data and is saved. The game reads it through GlobalConfig's static properties,
 * where ForGroup picks one variant of a grouped list, and through the groups of GlobalFactory. The
 * initialisers are live defaults: ForGroup answers a newly built variant when its list is empty.
 * MarketInfo stands outside Data, so a received record leaves the store links as they are.
 */
using Tiko.Economy;

namespace Tiko.Content;

public sealed partial class GlobalConfig
{
    /// <summary>
    /// The remote configuration record. Member names and order are those of the document the server serves;
    /// the grouped lists hold one variant per A/B group.
    /// </summary>
    public sealed class Data
    {
        public Update update = new();
        public Socials socials = new();
        /// <summary>
        /// Read by position: GlobalFactory.Seasons.Get takes entry i for season i, and seasons past
        /// the end are grown from the last entry, so order matters and the last one sets the
        /// endgame.
        /// </summary>
        public List<Season> seasons = [];
        /// <summary>
        /// One variant per group although it starts empty; until a record fills it, ForGroup
        /// answers a new Difficulty with the defaults below.
        /// </summary>
        public List<Difficulty> difficulty = [];
        public List<Heart> heart = [new()];
        public List<Advertise> advertises = [new()];
        public List<Luckyspin> lockyspin = [new()];
        public List<OfferConfig> offers = [new()];
        public List<League> leagues = [];
        public Friends friends = new();
        public List<Shop> shop = [];
        public List<ProfilePreset> profilePreset = [new()];
        public List<Notifications> notification = [new()];
        /// <summary>
        /// SetData overwrites whatever a received document puts here with the current jokes; new
        /// ones come only from a jokes file.
        /// </summary>
        public List<string> jokes = [];

        public sealed class Update
        {
            public enum Mode { Null = 0, Soft = 1, Force = 2 }

            public Mode mode = Mode.Null;
            public int rewardGems = 1000;
        }

        public sealed class Socials
        {
            public string contactSurveyUrl = "";
            public string contactEmailUrl = "";
            /// <summary>{0} is the player's username, {1} the store link.</summary>
            public string invitationText = "";
        }

        public sealed class Season
        {
            public int levels = 20;
            /// <summary>
            /// Becomes the season model's maxBlockHealth, and balls below becomes its
            /// startBallCount; these two pairs are what grows past the last configured season.
            /// </summary>
            public Int2 blocks;
            public Int2 balls;
            public RewardModel reward = new();
            public RewardModel chest = new();
            public List<Mission> missions = [];
        }

        public sealed class Mission
        {
            /// <summary>
            /// Copied to the mission model's index, while pattern becomes its patternId; the two
            /// numbers are separate.
            /// </summary>
            public int id;
            public int pattern;
            public int balls;
            public int blocks;
            public int item0;
            public int item1;
        }

        public sealed class Difficulty
        {
            public int startBallSpeed = 17;
            public int turnsFactor = 50;
            public int ballsFactor = 100;
            public int classicTurnsFactor = 50;
            public int classicBallsFactor = 200;
            public int winFactorPositive = 5;
            public int winFactorNegative = 15;
            public int loseFactor = 5;
            /// <summary>
            /// Added once for each season past the last configured one: with (5, 30), the second
            /// extra season has 10 and 60 more than the last configured pair.
            /// </summary>
            public Int2 seasonBlocksFactors = new(5, 30);
            public Int2 seasonBallsFactors = new(5, 20);
            public int[] levelFactor0 = new int[12];
            public int[] levelFactor1 = new int[16];
            public int[] levelFactor2 = new int[20];
        }

        public sealed class Heart
        {
            public int timerId = 1;
            public int interval = 900;
        }

        public sealed class Advertise
        {
            public AdPlace shopFreeGems = new();
            public AdPlace winClaim = new();
        }

        public sealed class AdPlace : ZestAd.Segment
        {
            public string zoneId = "";
            public int timerId = 50;
            public int interval = 1800;
            public int rewardGems = 100;

            /// <summary>
            /// Reads the field on each call, so the segment follows the value the record holds.
            /// </summary>
            public override string ZoneId => zoneId;
        }

        public sealed class Luckyspin
        {
            public int timerId = 2;
            public int interval = 28800;
            public int gems = 50;
        }

        public sealed class OfferConfig
        {
            public int startIndex = 2;
            public int firstDelay = 86400;
            public int minResource = 2400;
            public int resourceTime = 10800;
            public int offerDuration = 86400;
            public int coolTime = 172800;
            public int lastPurchaseTime = 432000;
        }

        public sealed class League
        {
            /// <summary>
            /// GetById searches for this number and takes the first match, so a league's position
            /// in the list is free but its id should be unique.
            /// </summary>
            public int id;
            public PlayModel.Type playType = PlayModel.Type.LeagueBalls;
            public Int2 startBallCount = new(10, 30);
            public string name = "";
            public string desc = "";
            public string ribbon = "";
            /// <summary>
            /// Must ascend by startScore, because GetSubIndex searches from the end and stops at
            /// the first score reached.
            /// </summary>
            public List<SubLeague> subleagus = [];
        }

        public sealed class SubLeague
        {
            public string name = "";
            /// <summary>
            /// The first sub-league's value is not compared: any score below the second one's start
            /// lands in the first.
            /// </summary>
            public int startScore;
            public int rewardGems;
        }

        public sealed class Friends
        {
            public int maxCount = 10;
            public int minRewardLevel = 12;
            public int rewardGems = 50;
            /// <summary>
            /// Must ascend by startLevel. Repair only drops nulls here and does not restore the
            /// current entries, so an empty list stays empty and GetMedalName answers an empty
            /// name.
            /// </summary>
            public List<FriendsLeague> leagues = [];
        }

        public sealed class FriendsLeague
        {
            public string name = "";
            public int startLevel;
        }

        public sealed class Shop
        {
            public int nicknamePrice = 1200;
            public int statusPrice = 1200;
            /// <summary>
            /// Multiplied by the square of the skin id and divided by 5: at 45, skin 2 costs 4 * 45
            /// / 5 = 36.
            /// </summary>
            public int ballPriceRatio = 45;
            public int heartPrice = 20;
            public int bombPrice = 20;
            public int misslePrice = 10;
            public int hammerPrice = 5;
            public List<Package> offers = [];
            public List<Package> combinedPackages = [];
            public List<Package> gemPackages = [];

            /// <summary>The first pack with that sku: offers first, then combined packs, then gem packs.</summary>
            public Package? GetPackage(string sku) =>
                offers.Concat(combinedPackages).Concat(gemPackages).FirstOrDefault(p => p != null && p.sku == sku);
        }

        public sealed class Package
        {
            public string sku = "";
            public string title = "";
            public int image;
            public int gems;
            public int bombs;
            public int hammers;
            public int missiles;
            public int price;
            public int lastPrice;
            public int discount;
        }

        public sealed class ProfilePreset
        {
            public int gems = 100;
            public int hearts = 3;
            public int bombs = 3;
            public int hammers = 5;
            public int missles = 3;
        }

        public sealed class Notifications
        {
            public List<NotificationItem> items = [];
            public string heartFull = "";
            public string luckySpine = "";
        }

        public sealed class NotificationItem
        {
            /// <summary>Seconds after the game leaves the foreground.</summary>
            public int delay = 86400;
            public List<string> texts = [];
        }
    }

    /// <summary>The store links.</summary>
    public sealed class MarketInfo
    {
        public string storeUrl = "";
        public string rateUrl = "";
    }
}

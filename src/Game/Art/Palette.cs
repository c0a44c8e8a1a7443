using Engine.Graphics;

namespace Tiko.Art;

/// <summary>
/// The colours of the look, in one place so every screen agrees: the shared ones first, then each area's own.
/// Values computed from these (a tint, a fade) stay where they are computed.
/// </summary>
public static class Palette
{
    public static readonly Color SkyTop = Color.FromHex("#3b2f9e");
    public static readonly Color SkyBottom = Color.FromHex("#120f3a");
    public static readonly Color Ink = Color.FromHex("#27264a");
    public static readonly Color InkSoft = Color.FromHex("#6b6a8f");
    public static readonly Color Paper = Color.FromHex("#fbfaff");
    public static readonly Color PaperShade = Color.FromHex("#e6e3f7");
    /// <summary>The face of chips, rows and light buttons on a paper panel.</summary>
    public static readonly Color PaperTint = Color.FromHex("#f3f1ff");
    /// <summary>Speech bubbles, glows behind pictures and light rows.</summary>
    public static readonly Color Lavender = Color.FromHex("#efeaff");
    public static readonly Color Shadow = new(0.02f, 0.01f, 0.12f, 0.35f);
    public static readonly Color Dim = new(0.03f, 0.02f, 0.12f, 0.6f);
    public static readonly Color Primary = Color.FromHex("#ffb627");
    public static readonly Color PrimaryDeep = Color.FromHex("#e08a00");
    public static readonly Color Secondary = Color.FromHex("#6c5cff");
    public static readonly Color SecondaryDeep = Color.FromHex("#4a3bd6");
    public static readonly Color Positive = Color.FromHex("#34d399");
    public static readonly Color PositiveDeep = Color.FromHex("#10a36f");
    public static readonly Color Danger = Color.FromHex("#ff5d73");
    public static readonly Color DangerDeep = Color.FromHex("#d63a52");
    public static readonly Color TextOnDark = Color.FromHex("#ffffff");
    public static readonly Color TextOnDarkSoft = Color.FromHex("#c9c4ff");
    public static readonly Color Azure = Color.FromHex("#38bdf8");
    public static readonly Color AzureDeep = Color.FromHex("#0b84c4");
    public static readonly Color Violet = Color.FromHex("#7c6cff");
    public static readonly Color Lilac = Color.FromHex("#a78bfa");
    public static readonly Color LilacDeep = Color.FromHex("#6d4fd8");
    public static readonly Color Purple = Color.FromHex("#8b5cf6");
    public static readonly Color Gold = Color.FromHex("#ffd166");
    public static readonly Color GoldDeep = Color.FromHex("#f59e0b");
    public static readonly Color Orange = Color.FromHex("#ff8a3d");
    public static readonly Color OrangeDeep = Color.FromHex("#d9600f");
    public static readonly Color Cyan = Color.FromHex("#67e8f9");
    /// <summary>Sparks, the ball's glint and the touch glow.</summary>
    public static readonly Color Cream = Color.FromHex("#fff3b0");
    /// <summary>The warm glow behind stars, chests and rewards.</summary>
    public static readonly Color Glow = Color.FromHex("#ffe28a");

    /// <summary>What a pressed (or unusable) button is tinted with, by the look of the button.</summary>
    public static class Press
    {
        public static readonly Color Button = new(0.82f, 0.82f, 0.86f);
        public static readonly Color Round = new(0.8f, 0.8f, 0.86f);
        public static readonly Color Card = new(0.85f, 0.85f, 0.88f);
        public static readonly Color Pale = new(0.85f, 0.85f, 0.9f);
        public static readonly Color Paler = new(0.88f, 0.88f, 0.92f);
        public static readonly Color Friend = new(0.88f, 0.88f, 0.94f);
        public static readonly Color Backdrop = new(0.75f, 0.75f, 0.85f);
        public static readonly Color Disabled = new(0.7f, 0.7f, 0.75f);
    }

    /// <summary>The playfield and its bar.</summary>
    public static class Play
    {
        /// <summary>The drawn stand-ins of the theme item pictures, by item.</summary>
        public static readonly Color[] Items =
        {
            Purple, Color.FromHex("#ef4444"), GoldDeep,
            Color.FromHex("#10b981"), Color.FromHex("#3b82f6"), Color.FromHex("#ec4899"),
        };
        /// <summary>The praise words, by praise.</summary>
        public static readonly Color[] Praise =
        {
            Color.FromHex("#fef08a"), Color.FromHex("#fde047"), Color.FromHex("#fcd34d"), Color.FromHex("#fdba74"),
            Color.FromHex("#fb923c"), Color.FromHex("#f472b6"), Color.FromHex("#c084fc"), Cyan,
            Color.FromHex("#86efac"),
        };
        public static readonly Color Pill = new(0.03f, 0.02f, 0.12f, 0.55f);
        public static readonly Color Bar = new(0.03f, 0.02f, 0.12f, 0.42f);
        public static readonly Color SpeedFace = new(0.02f, 0.01f, 0.1f, 0.28f);
        public static readonly Color Badge = new(0.06f, 0.04f, 0.16f, 0.75f);
        public static readonly Color TextShadow = new(0.05f, 0.03f, 0.15f, 0.45f);
        public static readonly Color MissionChip = Color.FromHex("#0c0a2e");
        public static readonly Color BallSpark = Color.FromHex("#fff4c2");
    }

    /// <summary>The main menu and the menus' shared background.</summary>
    public static class Menu
    {
        public static readonly Color Badge = new(0.03f, 0.02f, 0.14f, 0.45f);
        public static readonly Color BackdropPill = new(0.03f, 0.02f, 0.14f, 0.42f);
        public static readonly Color BackdropGlow = Color.FromHex("#c026d3");
        /// <summary>The blocks drifting behind the menus.</summary>
        public static readonly Color[] BackdropBlocks = { Danger, Primary, Positive, Azure, Lilac };
    }

    public static class Settings
    {
        public static readonly Color Band = Color.FromHex("#7d6bff");
        public static readonly Color Sound = Color.FromHex("#fb7185");
        public static readonly Color SurveyTint = Color.FromHex("#f1efff");
        public static readonly Color Support = Color.FromHex("#22b8cf");
        public static readonly Color SupportTint = Color.FromHex("#eafaff");
        public static readonly Color ResetTint = Color.FromHex("#fff0f2");
        public static readonly Color MutedWash = Color.FromHex("#8e8aa8");
        public static readonly Color RateBack = new(0.55f, 0.53f, 0.7f, 0.35f);
    }

    public static class Levels
    {
        public static readonly Color OpenFace = Primary;
        public static readonly Color PassedFace = Violet;
        public static readonly Color LockedFace = Color.FromHex("#55517e");
        public static readonly Color Track = Color.FromHex("#1d1850");
        public static readonly Color WinHomeLip = Color.FromHex("#cbc5ec");
        public static readonly Color EmptyStar = Color.FromHex("#3a3470");
    }

    public static class League
    {
        public static readonly Color Podium = Color.FromHex("#2a2378");
        public static readonly Color MedalsLip = Color.FromHex("#c9c4e8");
        public static readonly Color RewardPill = Color.FromHex("#e0f8ef");
        public static readonly Color Friends = Color.FromHex("#2dd4bf");
        public static readonly Color FriendsDeep = Color.FromHex("#0f9488");
        /// <summary>The player's own line on a leaderboard.</summary>
        public static readonly Color PlayerRow = new(1, 0, 0, 1);
    }

    public static class Social
    {
        public static readonly Color Frame = Color.FromHex("#d9d4fb");
        public static readonly Color Gold = Color.FromHex("#ffd45c");
        /// <summary>The player's own row among the friends.</summary>
        public static readonly Color PlayerRow = new(0, 1, 0, 1);
        public static readonly Color LockedBall = new(0.5f, 0.5f, 0.5f, 1);
    }

    public static class Shop
    {
        public static readonly Color Card = TextOnDark;
        public static readonly Color CardLip = Color.FromHex("#d9d4f3");
        public static readonly Color Sheet = Color.FromHex("#efecfc");
        public static readonly Color PackGlow = Color.FromHex("#b9a8ff");
        public static readonly Color Chip = new(0.07f, 0.04f, 0.2f, 0.78f);
        public static readonly Color Balance = new(0.05f, 0.02f, 0.2f, 0.35f);
        public static readonly Color Free = Color.FromHex("#2fc48d");
        public static readonly Color FreeText = Color.FromHex("#eafff6");
        public static readonly Color FreeBack = new(0, 0.25f, 0.16f, 0.35f);
        public static readonly Color InviteText = Color.FromHex("#e6f7ff");
        public static readonly Color InviteButton = Color.FromHex("#bfe6fb");
        public static readonly Color OfferHint = new(0.03f, 0.02f, 0.14f, 0.55f);
        public static readonly Color HeartsPrice = new(0, 0.3f, 0.2f, 0.3f);
    }

    /// <summary>The lucky spin's slot machine.</summary>
    public static class Spin
    {
        public static readonly Color Gold = Color.FromHex("#ffcf4d");
        public static readonly Color GoldDeep = Color.FromHex("#c98a0c");
        public static readonly Color BodyTop = Color.FromHex("#7b3ff2");
        public static readonly Color BodyBottom = Color.FromHex("#2b1277");
        public static readonly Color Well = Color.FromHex("#1a0b4d");
        public static readonly Color AgainText = Color.FromHex("#ffd1dc");
        public static readonly Color ReelTop = Color.FromHex("#fffaf0");
        public static readonly Color ReelBottom = Color.FromHex("#e7defc");
        public static readonly Color ReelShine = Color.FromHex("#fff1b8");
        public static readonly Color Arm = Color.FromHex("#d9dcef");
        public static readonly Color ArmEdge = Color.FromHex("#9aa0c2");
        public static readonly Color BulbOn = Color.FromHex("#fff4b8");
        public static readonly Color BulbOff = Color.FromHex("#9a5d12");
        public static readonly Color RimFlash = Color.FromHex("#fff7d6");
    }

    /// <summary>The house adverts' cards: the gradient of each, by advert.</summary>
    public static class Ads
    {
        public static readonly (Color Top, Color Bottom) Cup = (Secondary, Color.FromHex("#1d1570"));
        public static readonly (Color Top, Color Bottom) Spin = (Danger, Color.FromHex("#5a0f2c"));
        public static readonly (Color Top, Color Bottom) Star = (Positive, Color.FromHex("#0b4a3a"));
        public static readonly (Color Top, Color Bottom) Chest = (Primary, Color.FromHex("#6b3a00"));
    }

    /// <summary>Confetti and sparkles among the interface's layers.</summary>
    public static class Confetti
    {
        public static readonly Color WarmFrom = Color.FromHex("#ffd23f");
        public static readonly Color WarmTo = Color.FromHex("#ff5d8f");
        public static readonly Color CoolFrom = Color.FromHex("#3ee0c5");
        public static readonly Color CoolTo = Violet;
    }

    /// <summary>The story characters as drawn, and their names in the cinematics.</summary>
    public static class Characters
    {
        public static readonly Color Ink = Color.FromHex("#2a2140");
        public static readonly Color Blush = Color.FromHex("#ff8fa3");
        public static readonly Color Mouth = Color.FromHex("#7a2140");
        public static readonly Color Tongue = Color.FromHex("#ff7a93");
        public static readonly Color Tear = Color.FromHex("#7cc8ff");
        public static readonly Color Plum = Color.FromHex("#5b2a6e");
        public static readonly Color Hair = Color.FromHex("#7a4a2a");
        public static readonly Color Flower = Color.FromHex("#ffa8c5");
        public static readonly Color TikoSkin = Color.FromHex("#ffd7b0");
        public static readonly Color TikoLegs = Color.FromHex("#3b3a78");
        public static readonly Color NanuSkin = Color.FromHex("#f7c9a0");
        public static readonly Color NanuShoes = Color.FromHex("#8a2a52");
        public static readonly Color JokerSkin = Color.FromHex("#fde6cf");
        /// <summary>Tiko's name in a cinematic (Nanu's is <see cref="Danger"/>, the Joker's <see cref="Secondary"/>).</summary>
        public static readonly Color TikoName = Color.FromHex("#ff9f1c");
    }
}

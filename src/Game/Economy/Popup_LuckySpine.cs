using System.Numerics;
using System.Text;
using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Randomness;
using Engine.UI;
using Nimbra.Helpers;
using Nimbra.Manager;
using Nimbra.UI;
using Tiko.Content;
using Tiko.Profiles;
using Tiko.Shell;
using Tiko.Sound;

namespace Tiko.Economy;

/// <summary>
/// The three-reel slot machine: one press spins the reels, two or three equal symbols win bombs, missiles, gems,
/// hammers or hearts, and no pair lets the player spin again. The menu gates it by its timer, so this popup does
/// no timing of its own.
/// </summary>
public class Popup_LuckySpine : GameState
{
    public const int HeartsWon = 111017;

    /// <summary>One symbol's height on a reel strip, in layout units.</summary>
    public const float SymbolHeight = 100;

    /// <summary>The goods on the reels, by symbol index.</summary>
    public enum Goods { Bombs = 0, Missiles = 1, Gems = 2, Hammers = 3, Hearts = 4 }

    /// <summary>The spin log's name of each symbol, by index.</summary>
    public static readonly string[] LogNames = ["Bombs[", "Scissors[", "gems[", "hammer[", "hearts["];

    public float speed = 800;
    public Material? blurMaterial;
    public Node? descStart;
    public Node? descAgain;
    public Button? stopButton;
    public Column[] columns = [];
    public int[] rewards = new int[3];

    /// <summary>Seconds a reel takes to reach full speed after the press.</summary>
    public float spinUp = 0.35f;

    /// <summary>Seconds the winning line shines before the prize is shown.</summary>
    public float celebrate = 0.9f;

    float spinTime;
    bool busy;

    /// <summary>One reel: its strip and where it stands, is heading and last ticked.</summary>
    [Serializable]
    public class Column
    {
        public LayoutRect? content;
        public float last;
        public float current = 100;
        public float destination = 100;
        public AudioSource? stepSound;
        public AudioSource? endSound;

        public bool done => MathF.Abs(destination - current) < 20;

        /// <summary>The symbol the reel shows (or will show once it stops).</summary>
        public int Symbol => Mod((int)MathF.Round(-current / SymbolHeight), 5);
    }

    /// <summary>A winning line: the symbol that came up at least twice and how often.</summary>
    public readonly record struct Prize(Goods Goods, int Count);

    /// <summary>True from the press until the outcome has been handed out (or the player may spin again).</summary>
    public bool Spinning => busy;

    /// <summary>The last spin's win, or null before one or after a spin without a pair.</summary>
    public Prize? LastPrize { get; private set; }

    /// <summary>How many spins this opening has seen.</summary>
    public int Spins { get; private set; }

    /// <summary>The sum of two draws from {0, 1, 2}: the middle symbols come up more often than the ends.</summary>
    public static int RandomReward => Rng.Shared.Range(0, 3) + Rng.Shared.Range(0, 3);

    /// <summary>The first symbol, in index order, that shows at least twice; null for no pair.</summary>
    public static Prize? Decide(ReadOnlySpan<int> symbols)
    {
        Span<int> counts = stackalloc int[5];
        foreach (int s in symbols) counts[Mod(s, 5)]++;
        for (int i = 0; i < 5; i++)
            if (counts[i] >= 2) return new Prize((Goods)i, counts[i]);
        return null;
    }

    static int Mod(int value, int m) => (value % m + m) % m;

    protected override void Start()
    {
        descStart?.SetActive(true);
        descAgain?.SetActive(false);
        Init();
        UpdateColumnsPosition();
        UiShowHide.ShowAll(Node);
        stopButton?.OnClick.AddListener(Spin);
    }

    /// <summary>Random still positions: every spin starts from fresh ones.</summary>
    public void Init()
    {
        for (int i = 0; i < columns.Length; i++)
        {
            if (i < rewards.Length) rewards[i] = RandomReward;
            var c = columns[i];
            c.last = c.current = c.destination = -SymbolHeight * rewards[Math.Min(i, rewards.Length - 1)];
        }
    }

    /// <summary>The press: fresh start positions, then each reel turns about 20, 30 and 40 symbols and stops left to right.</summary>
    public void Spin()
    {
        if (busy || columns.Length < 3) return;
        busy = true;
        Spins++;
        LastPrize = null;
        stopButton.SetInteractable(false);
        Init();
        for (int i = 0; i < columns.Length; i++)
        {
            // The start symbol is at most 4, so (start + 10) / 10 is 1: the reels run 20, 30 and 40 symbols plus d.
            int stop = RandomReward + (rewards[Math.Min(i, rewards.Length - 1)] + 10) / 10 + 19 + 10 * i;
            columns[i].destination = -SymbolHeight * stop;
            SetImagesMaterial(columns[i], blurMaterial);
        }
        spinTime = 0;
        InterfaceSounds.Play(UiSound.Open);
    }

    protected override void Update()
    {
        if (columns.Length == 0) return;
        float dt = Runtime.Clock.DeltaTime;
        spinTime += dt;
        // A short spin-up from a fifth of the speed, so the reels lurch into motion rather than jump.
        float ramp = spinUp <= 0 ? 1 : MathF.Min(1, 0.2f + 0.8f * spinTime / spinUp);
        float step = dt * speed * ramp;
        foreach (var c in columns)
        {
            if (c.done) continue;
            float left = c.destination - c.current;
            c.current += MathF.Sign(left) * MathF.Min(MathF.Abs(left), step);
            if (c.done)
            {
                c.current = c.destination;
                SetImagesMaterial(c, null);
                Play(c.endSound, 0.7f, 1f);
                CheckSpinEnds();
            }
            else if (MathF.Abs(c.current - c.last) > SymbolHeight)
            {
                c.last = c.current;
                if (c.stepSound is { IsActiveAndEnabled: true }) Play(c.stepSound, 0.3f, 0.6f);
            }
        }
        UpdateColumnsPosition();
    }

    static void Play(AudioSource? source, float minVolume, float maxVolume)
    {
        if (source?.Clip == null) return;
        source.Pitch = Rng.Shared.Range(0.99f, 1.01f);
        source.PlayOneShot(source.Clip, Rng.Shared.Range(minVolume, maxVolume));
    }

    /// <summary>
    /// Places every strip for its reel's position. The strip holds more than one period of symbols, so its
    /// position wraps and a long spin shows the same strip again and again.
    /// </summary>
    public void UpdateColumnsPosition()
    {
        if (columns.Length == 0 || columns[0].content is not { } first) return;
        float period = first.SizeDelta.Y - 480;
        if (period <= 0) return;
        foreach (var c in columns)
        {
            if (c.content == null) continue;
            float y = c.current % period + (c.current < 0 ? 740 : 240);
            c.content.AnchoredPosition = new Vector2(c.content.AnchoredPosition.X, y);
        }
    }

    /// <summary>Puts a material on every picture of a reel's strip; none restores the plain drawing.</summary>
    public static void SetImagesMaterial(Column column, Material? material)
    {
        if (column.content?.NodeOrNull is not { } strip) return;
        foreach (var image in strip.GetComponentsInChildren<Image>(includeInactive: true)) image.Material = material;
    }

    /// <summary>Once every reel stands: pays a pair or three of a kind, or lets the player spin again.</summary>
    public void CheckSpinEnds()
    {
        if (columns.Length < 3 || columns.Any(c => !c.done)) return;
        Span<int> symbols = stackalloc int[columns.Length];
        Span<int> counts = stackalloc int[5];
        for (int i = 0; i < columns.Length; i++)
        {
            symbols[i] = columns[i].Symbol;
            counts[symbols[i]]++;
            if (i < rewards.Length) rewards[i] = (int)MathF.Round(-columns[i].current / SymbolHeight);
        }
        var line = new StringBuilder("Rewards:");
        for (int i = 0; i < 5; i++) line.Append(LogNames[i]).Append(counts[i]).Append("] ");
        Log.Info(line.ToString());

        LastPrize = Decide(symbols);
        if (LastPrize is not { } prize)
        {
            descStart?.SetActive(false);
            descAgain?.SetActive(true);
            busy = false;
            stopButton.SetInteractable(true);
            return;
        }
        descAgain?.SetActive(false);
        // One win per opening: the button stays off. The goods are the player's now; the window follows the shine.
        Action show = Credit(prize);
        Profile.SaveLocal();
        DelayCall(celebrate, () =>
        {
            busy = false;
            // Hearts have no rewards window: they fly from the wheel onto the counter.
            if (prize.Goods == Goods.Hearts) UIBackground.FlyHearts(stopButton?.Node.GetComponent<LayoutRect>(), Amount(prize.Goods, prize.Count) * 25);
            show();
        });
    }

    /// <summary>How much of its goods a symbol pays when it shows <paramref name="count"/> times (2 or 3).</summary>
    public static int Amount(Goods goods, int count) => goods switch
    {
        Goods.Gems => count * GlobalConfig.Luckyspin.gems,
        Goods.Hammers => Math.Max(0, count - 1),
        Goods.Hearts => count - 1,
        _ => count,
    };

    /// <summary>Credits a prize to the profile and returns how to show it.</summary>
    static Action Credit(Prize prize)
    {
        int amount = Amount(prize.Goods, prize.Count);
        switch (prize.Goods)
        {
            case Goods.Bombs:
                Profile.Bombs += amount;
                return () => Rewards(0, amount, 0, 0);
            case Goods.Missiles:
                Profile.Missiles += amount;
                return () => Rewards(0, 0, 0, amount);
            case Goods.Gems:
                Profile.EarnGems(amount);
                GlobalAnalytics.SourceGem(amount, "luckyspine");
                return () => Rewards(amount, 0, 0, 0);
            case Goods.Hammers:
                Profile.Hammers += amount;
                return () => Rewards(0, 0, amount, 0);
            default:
                Profile.Hearts += amount;
                return () => Game.Instance.OpenPopup<Popup_Confirm>()?.Setup(true, false, null).SetText(HeartsWon, amount);
        }
    }

    static void Rewards(int gems, int bombs, int hammers, int missiles) =>
        Game.Instance.OpenPopup<Popup_Rewards>()?.Setup(0, gems, bombs, hammers, missiles, openChest: true, winClaim: false);

    /// <summary>Back waits while the reels turn: leaving then would throw the spin away.</summary>
    public override void Back()
    {
        if (busy) return;
        base.Back();
    }
}

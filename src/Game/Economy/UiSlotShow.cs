using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.UI;
using Nimbra.Manager;
using Tiko.Art;

namespace Tiko.Economy;

/// <summary>
/// The slot machine's show around the popup's rules: bulbs that chase slowly while idle and fast while the reels
/// turn and flash together on a win, the lever pulled on each spin, and the winning symbols shining on the payline.
/// </summary>
public sealed class UiSlotShow : Base
{
    public static readonly Color BulbOn = Palette.Spin.BulbOn;
    public static readonly Color BulbOff = Palette.Spin.BulbOff;
    static readonly Color Rim = Palette.Spin.Gold;
    static readonly Color RimFlash = Palette.Spin.RimFlash;

    public Popup_LuckySpine? popup;
    public Image[] bulbs = [];
    public Node[] cells = [];
    public Node? glow;
    public LayoutRect? lever;
    public LayoutRect? frame;
    public Image? rimLight;
    /// <summary>The pay table's amounts, by symbol: what two and what three of it pay.</summary>
    public Nimbra.Localization.LocalText[] payLabels = [];

    int seenSpins;
    float pull = 1;
    float winTime = -1;
    bool[] wasDone = [];
    Vector2 frameHome;
    float jolt;

    protected override void Start()
    {
        foreach (var cell in cells) cell.SetActive(false);
        glow?.SetActive(false);
        if (frame != null) frameHome = frame.AnchoredPosition;
        for (int i = 0; i < payLabels.Length; i++)
        {
            var goods = (Popup_LuckySpine.Goods)i;
            payLabels[i].SetFormatedText(Popup_LuckySpine.Amount(goods, 2), Popup_LuckySpine.Amount(goods, 3));
        }
    }

    protected override void Update()
    {
        if (popup == null) return;
        float dt = Runtime.Clock.UnscaledDeltaTime, t = Runtime.Clock.UnscaledTime;
        if (popup.Spins != seenSpins)
        {
            seenSpins = popup.Spins;
            pull = 0;
            winTime = -1;
            foreach (var cell in cells) cell.SetActive(false);
            glow?.SetActive(false);
        }
        Lever(dt);
        Stops();
        Win(dt, t);
        Bulbs(t);
    }

    // Down hard in a fifth of a second, back up slowly.
    void Lever(float dt)
    {
        if (lever == null || pull >= 1) return;
        pull = MathF.Min(1, pull + dt / 0.8f);
        float k = pull < 0.25f ? pull / 0.25f : 1 - (pull - 0.25f) / 0.75f;
        float eased = 1 - MathF.Pow(1 - k, 2);
        lever.Node.LocalScale = new Vector2(1, 1 - 1.75f * eased);
    }

    // A reel that has just stopped gives the frame a small jolt.
    void Stops()
    {
        var columns = popup!.columns;
        if (wasDone.Length != columns.Length) wasDone = columns.Select(c => c.done).ToArray();
        for (int i = 0; i < columns.Length; i++)
        {
            bool done = columns[i].done;
            if (done && !wasDone[i]) jolt = 7;
            wasDone[i] = done;
        }
        jolt *= 0.8f;
        if (frame != null) frame.AnchoredPosition = frameHome - new Vector2(0, jolt);
    }

    void Win(float dt, float t)
    {
        if (popup!.LastPrize is not { } prize)
        {
            winTime = -1;
            if (rimLight != null) rimLight.Color = Rim;
            return;
        }
        if (winTime < 0)
        {
            winTime = 0;
            for (int i = 0; i < cells.Length && i < popup.columns.Length; i++)
                cells[i].SetActive(popup.columns[i].Symbol == (int)prize.Goods);
            glow?.SetActive(true);
        }
        winTime += dt;
        float beat = 0.5f + 0.5f * MathF.Sin(t * 9);
        foreach (var cell in cells)
        {
            float s = 1.05f + 0.15f * beat;
            cell.LocalScale = new Vector2(s, s);
        }
        if (rimLight != null) rimLight.Color = Color.Lerp(Rim, RimFlash, beat);
        if (glow?.GetComponent<Image>() is { } image)
        {
            image.Color = image.Color with { A = MathF.Min(1, winTime * 3) * (0.55f + 0.35f * beat) };
        }
    }

    void Bulbs(float t)
    {
        bool won = popup!.LastPrize != null;
        float rate = won ? 0 : popup.Spinning ? 16 : 4;
        int phase = (int)(t * rate);
        bool flash = (int)(t * 6) % 2 == 0;
        for (int i = 0; i < bulbs.Length; i++)
        {
            bool on = won ? flash : (i + phase) % 3 == 0;
            bulbs[i].Color = on ? BulbOn : BulbOff;
        }
    }
}

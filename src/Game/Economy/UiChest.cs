using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.UI;
using Nimbra.Manager;
using Tiko.Sound;

namespace Tiko.Economy;

/// <summary>A treasure chest that opens when tapped (or when told): it shakes, bursts open and shines.</summary>
public sealed class UiChest : Base
{
    public Animation? animator;
    public Button? button;
    public Node? buttonText;
    public Node? closed;
    public Node? opened;
    /// <summary>Light behind the open chest; it fades in and turns slowly.</summary>
    public Node? rays;
    /// <summary>Sparks thrown out as the lid opens.</summary>
    public ParticleSystem? burst;
    bool opening;

    public bool IsOpened { get; private set; }

    protected override void Awake()
    {
        opened?.SetActive(false);
        rays?.SetActive(false);
    }

    protected override void Start() => button?.OnClick.AddListener(Open);

    public void Open()
    {
        if (opening) return;
        opening = true;
        InterfaceSounds.Play(UiSound.ChestOpen);
        buttonText?.SetActive(false);
        if (button != null) button.Interactable = false;
        animator?.Play("Open");
        StartRoutine(Motion());
        DelayCall(1f, () =>
        {
            opened?.SetActive(true);
            closed?.SetActive(false);
            burst?.Play();
            IsOpened = true;
        });
    }

    // The opening in unscaled time: a shake that grows, then the open chest pops and the light turns behind it.
    IEnumerator Motion()
    {
        float t = 0;
        while (t < 1)
        {
            t += Runtime.Clock.UnscaledDeltaTime;
            if (closed != null)
            {
                float shake = MathF.Sin(t * 60) * 9 * t;
                closed.LocalRotation = shake;
                float s = 1 + 0.12f * t;
                closed.LocalScale = new Vector2(s, s);
            }
            yield return null;
        }
        if (rays != null)
        {
            rays.SetActive(true);
            var group = rays.GetOrAddComponent<CanvasGroup>();
            group.BlocksRaycasts = false;
            group.Alpha = 0;
        }
        float u = 0;
        while (true)
        {
            u += Runtime.Clock.UnscaledDeltaTime;
            if (opened != null)
            {
                float pop = u < 0.35f ? 1.35f - 0.35f * (u / 0.35f) : 1;
                opened.LocalScale = new Vector2(pop, pop);
            }
            if (rays != null)
            {
                rays.LocalRotation += 25 * Runtime.Clock.UnscaledDeltaTime;
                if (rays.GetComponent<CanvasGroup>() is { } g) g.Alpha = Math.Clamp(u * 2.5f, 0, 0.9f);
            }
            yield return null;
        }
    }
}

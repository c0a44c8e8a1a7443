using System.Collections;
using System.Numerics;
using Engine.Randomness;
using Engine.Routines;
using Engine.UI;
using Nimbra.UI;
using Tiko.Sound;

namespace Tiko.Economy;

/// <summary>
/// Sends a handful of pictures from one place on screen to a counter's swarm, one after another, so a grant is
/// seen landing where it is counted. More goods send more pictures, up to a dozen.
/// </summary>
public static class ResourceFlight
{
    public const int MaxPictures = 12;
    const float Gap = 0.07f;
    const float Scatter = 50;

    // Its own generator: a flight shown during a seeded round must not change the round.
    static readonly Rng Scatters = new(4242);

    public static int PicturesFor(int amount) => amount <= 0 ? 0 : Math.Clamp(3 + amount / 25, 3, MaxPictures);

    /// <summary>Flies pictures for <paramref name="amount"/> goods from the centre of <paramref name="from"/> to the swarm.</summary>
    public static void Launch(UiResourceParticle? swarm, LayoutRect? from, int amount)
    {
        if (swarm == null || from == null || !swarm.IsActiveAndEnabled) return;
        int count = PicturesFor(amount);
        if (count == 0) return;
        swarm.StartRoutine(Flying(swarm, from.ScreenRect.Center, count));
    }

    static IEnumerator Flying(UiResourceParticle swarm, Vector2 origin, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var jitter = new Vector2(Scatters.Range(-Scatter, Scatter), Scatters.Range(-Scatter, Scatter));
            swarm.AddFromScreen(origin + jitter);
            GameSounds.Play(GameSound.Coin);
            yield return Wait.RealSeconds(Gap);
        }
    }
}

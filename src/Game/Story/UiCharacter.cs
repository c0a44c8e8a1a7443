using System.Collections;
using Engine.Core;
using Engine.Randomness;
using Engine.Routines;
using Nimbra.Manager;
using Nimbra.UI;

namespace Tiko.Story;

/// <summary>
/// An animated story character: one body pose, one face and some held items shown at a time, eyes that blink
/// now and then and an optional idle animation, both in real time so they go on while the game is paused.
/// </summary>
public class UiCharacter : Base
{
    public const int BodyNormal = 0, BodyHandup = 1;
    public const int FaceHappy = 0, FaceNormal = 1, FaceSad = 2;

    /// <summary>Containers whose children are the body poses, the faces and the held items, in that order.</summary>
    public Node? bodies;
    public Node? heads;
    public Node? items;
    /// <summary>The eyelids, shown during a blink.</summary>
    public Node[] eyes = [];
    public SimpleAnimation? hand;
    public int defaultBody = BodyNormal;
    public int defaultHead = FaceNormal;

    protected override void OnEnable()
    {
        SetBody(defaultBody);
        SetFace(defaultHead);
        SetEyesActive(false);
        if (hand != null) StartRoutine(HandRoutine());
        StartRoutine(BlinkRoutine());
    }

    public UiCharacter SetBody(int index)
    {
        ShowOnly(bodies, index);
        return this;
    }

    public UiCharacter SetFace(int index)
    {
        ShowOnly(heads, index);
        return this;
    }

    /// <summary>Shows the first <paramref name="index"/> held items.</summary>
    public UiCharacter SetItem(int index)
    {
        if (items == null) return this;
        for (int i = 0; i < items.ChildCount; i++) items.GetChild(i).SetActive(i < index);
        return this;
    }

    public void SetEyesActive(bool active)
    {
        foreach (var eyelid in eyes) eyelid?.SetActive(active);
    }

    static void ShowOnly(Node? container, int index)
    {
        if (container == null || index < 0 || index >= container.ChildCount) return;
        for (int i = 0; i < container.ChildCount; i++) container.GetChild(i).SetActive(i == index);
    }

    IEnumerator HandRoutine()
    {
        while (true)
        {
            yield return Wait.RealSeconds(2);
            hand?.PlayRandom(0, SimpleAnimation.Mode.DiscardNext);
        }
    }

    IEnumerator BlinkRoutine()
    {
        while (true)
        {
            if (Rng.Cosmetic.Range(0, 100) < 60)
            {
                SetEyesActive(true);
                yield return Wait.RealSeconds(Rng.Cosmetic.Range(0.2f, 0.5f));
                SetEyesActive(false);
            }
            yield return Wait.RealSeconds(2);
        }
    }
}

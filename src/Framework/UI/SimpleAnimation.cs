/*
 * Plays clips on a target, chosen by id or by a weighted draw within a group. Both routes end in
 * the private Play, which records the id, state and length of the clip. Update counts that length
 * down, and PlayRandom reads the remainder to decide whether a DiscardNext request is dropped.
 */
using Engine.Graphics;
using Engine.Randomness;
using Engine.Timing;
using Nimbra.Manager;

namespace Nimbra.UI;

/// <summary>Plays named clips by id, or at random from weighted groups (the story characters' moods).</summary>
public class SimpleAnimation : Base
{
    public enum Mode { StopPrevious = 0, DiscardNext = 1 }

    [Serializable]
    public class AnimationData
    {
        public string name = "";
        public int id;
        public int group;
        public int chance = 1;
    }

    public Animation? target;
    public List<AnimationData> animations = new();
    public List<AnimationData> groups = new(32);
    public AnimationState? lastState;
    public int lastId = -1;
    public int lastGroup = -1;
    public float animLength = -1;

    void Play(AnimationData anim)
    {
        lastId = anim.id;
        lastState = target?.Play(anim.name);
        animLength = lastState?.Length ?? 0;
    }

    public AnimationState? PlayById(int id, bool justOnce)
    {
        if (justOnce && id == lastId) return lastState;
        var anim = animations.FirstOrDefault(a => a.id == id);
        if (anim == null) return null;
        // Makes the next PlayRandom rebuild its weighted list, even for the group it used last.
        lastGroup = -1;
        Play(anim);
        return lastState;
    }

    public AnimationState? PlayRandom(int group, Mode mode)
    {
        if (group != lastGroup)
        {
            lastGroup = group;
            groups.Clear();
            // A clip is listed once per unit of chance: chances 1 and 3 give four entries, so odds
            // of 1/4 and 3/4. Zero leaves a clip out.
            foreach (var a in animations.Where(a => a.group == group))
                for (int i = 0; i < a.chance; i++) groups.Add(a);
        }
        if (mode == Mode.DiscardNext && animLength > 0) return lastState;
        if (groups.Count == 0) return lastState;
        // A character's pose is for the eye: its draw must leave a round's own generator alone.
        var pick = groups[Rng.Cosmetic.Range(0, int.MaxValue) % groups.Count];
        // Drawing the clip already recorded does not restart it; only the countdown is refilled.
        if (pick.id != lastId) Play(pick);
        else animLength = lastState?.Length ?? animLength;
        return lastState;
    }

    public void Stop()
    {
        if (target == null || !target.IsPlaying) return;
        target.Rewind();
        target.Stop();
        lastId = -1;
    }

    protected override void Update() => animLength -= Time.DeltaTime;
}

/*
 * Checks the target each frame and, once it has stopped playing, moves to the next entry and plays
 * it by name.
 */
using Engine.Graphics;
using Nimbra.Manager;

namespace Nimbra.UI;

/// <summary>Plays a list of clips one after another, in a loop.</summary>
public class SequentialAnimation : Base
{
    [Serializable]
    public class AnimationData
    {
        public string name = "";
    }

    public Animation? target;
    public List<AnimationData> animations = new();
    public int currIndex;
    public AnimationState? currState;

    public AnimationState? Play(AnimationData anim)
    {
        currState = target?.Play(anim.name);
        return currState;
    }

    protected override void Update()
    {
        if (target == null || target.IsPlaying || animations.Count == 0) return;
        // Advancing comes before playing, so from index 0 three clips run 1, 2, 0, and a single
        // clip repeats.
        currIndex = (currIndex + 1) % animations.Count;
        Play(animations[currIndex]);
    }
}

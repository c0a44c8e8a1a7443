/*
 * Steps a point toward its destination each time Update is given the elapsed time. The constructor
 * and Setup make both points equal, so Update returns false until destination is changed. Call it
 * on the stored struct itself, because a copy keeps its own progress.
 */
using System.Numerics;

namespace Nimbra.UI;

public enum BlendMode { Acceleration = 0, StaticSpeed = 1 }

/// <summary>A 2D point that moves toward its destination, easing or at a constant speed.</summary>
[Serializable]
public struct BlenderVector2
{
    public float speed;
    public Vector2 destination;
    public Vector2 current;
    public BlendMode blendMode;

    public static readonly BlenderVector2 zero = new(0, 0, 1, BlendMode.Acceleration);
    public static readonly BlenderVector2 one = new(1, 1, 1, BlendMode.Acceleration);

    public BlenderVector2(float x, float y, float blendSpeed, BlendMode mode)
    {
        speed = blendSpeed;
        blendMode = mode;
        destination = current = new Vector2(x, y);
    }

    public BlenderVector2 Setup(Vector2 initValue)
    {
        destination = current = initValue;
        return this;
    }

    /// <summary>Moves toward the destination; false when it was already there.</summary>
    public bool Update(float deltaTime)
    {
        if (BlenderValue.Approximately(current.X, destination.X) && BlenderValue.Approximately(current.Y, destination.Y))
            return false;
        if (blendMode == BlendMode.StaticSpeed)
        {
            var gap = destination - current;
            float step = speed * deltaTime;
            // Landing once the gap fits in one step prevents overshoot. With a step of 1, a gap of
            // (3, 4) has length 5 and moves by (0.6, 0.8).
            current = gap.Length() <= step ? destination : current + Vector2.Normalize(gap) * step;
        }
        else
        {
            // Speed 5 over 0.5 s gives 2.5, held at 1, so a long frame lands exactly on the
            // destination.
            current += (destination - current) * Math.Clamp(speed * deltaTime, 0f, 1f);
        }
        if (BlenderValue.Approximately(current.X, destination.X)) current.X = destination.X;
        if (BlenderValue.Approximately(current.Y, destination.Y)) current.Y = destination.Y;
        return true;
    }
}

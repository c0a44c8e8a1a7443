/*
 * Moves a clock along length and colours the graphic from the gradient at the fraction reached.
 * Awake finds the graphic and may pick a random starting time. Start and Update both go through
 * Advance, which steps the clock by wrap mode, then writes the channels copyMode selects.
 */
using Engine.Graphics;
using Engine.Randomness;
using Engine.Timing;
using Engine.UI;
using Nimbra.Manager;

namespace Nimbra.UI;

/// <summary>Drives a UI graphic's colour along a gradient, once, looping or back and forth.</summary>
public class UIColorAnimation : Base
{
    public enum CopyMode { All = 0, RGB = 1, A = 2 }
    public enum WrapMode { PingPong = 0, Loop = 1, Once = 2 }

    public Graphic? graphic;
    public Gradient gradient = new(Color.White, Color.White);
    public CopyMode copyMode;
    public WrapMode wrapMode;
    public float speed = 1;
    public float length = 1;
    public bool randomTime = true;
    public float time;
    public float timeAdvance = 1;

    protected override void Awake()
    {
        graphic ??= Node.GetComponent<Graphic>();
        if (randomTime) time = Rng.Cosmetic.Range(0f, length);
    }

    // The first frame takes an extra step so the colour is right before anything is drawn.
    protected override void Start() => Advance(Time.DeltaTime);

    protected override void Update() => Advance(Time.DeltaTime);

    internal void Advance(float dt)
    {
        switch (wrapMode)
        {
            case WrapMode.Once:
                if (time < length) time = Math.Clamp(time + speed * dt, 0, length);
                break;
            case WrapMode.Loop:
                time += speed * dt;
                // Overshoot is dropped, not carried over: at length 1, 0.95 plus 0.1 restarts at
                // 0, not 0.05.
                if (time > length) time = 0;
                break;
            default:
                time = Math.Clamp(time + timeAdvance * speed * dt, 0, length);
                // The end reached sets the sign, positive at 0 and negative at length. A plain
                // flip would reverse again if a zero dt left the clock at that end.
                if (time <= 0 || time >= length) timeAdvance = time <= 0 ? MathF.Abs(timeAdvance) : -MathF.Abs(timeAdvance);
                break;
        }
        if (graphic == null) return;
        // A zero length shows the gradient's start instead of dividing by zero.
        var c = gradient.Evaluate(length > 0 ? time / length : 0);
        var current = graphic.Color;
        graphic.Color = copyMode switch
        {
            CopyMode.RGB => c with { A = current.A },
            CopyMode.A => current with { A = c.A },
            _ => c,
        };
    }
}

using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Input for tests: queue what the next ticks should report. A tick with nothing queued keeps the
/// pointer where it was and held as it was (events posted meanwhile still move it).
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    readonly Queue<Action<InputFrame>> frames = new();

    public int Pending => frames.Count;

    public ScriptedInput Press(Vector2 at) => Enqueue(f => { f.PointerPosition = at; f.PointerHeld = true; f.PointerWentDown = true; });

    public ScriptedInput Move(Vector2 to) => Enqueue(f => f.PointerPosition = to);

    public ScriptedInput Release() => Enqueue(f => { f.PointerHeld = false; f.PointerWentUp = true; });

    /// <summary>A press and release at the same place on two consecutive frames.</summary>
    public ScriptedInput Click(Vector2 at) => Press(at).Release();

    /// <summary>Press at one point, move in <paramref name="steps"/> frames to another, release.</summary>
    public ScriptedInput Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Press(from);
        for (int i = 1; i <= steps; i++) Move(Vector2.Lerp(from, to, i / (float)steps));
        return Release();
    }

    public ScriptedInput Key(Key key, KeyModifiers modifiers = KeyModifiers.None) =>
        Enqueue(f => { f.KeysPressed.Add(key); f.KeysHeld.Add(key); f.Modifiers = modifiers; });

    public ScriptedInput Type(string text) => Enqueue(f =>
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = char.ConvertToUtf32(text, i);
            if (char.IsHighSurrogate(text[i])) i++;
            f.TypedCharacters.Add(cp);
        }
    });

    /// <summary>Leans the gamepad's stick (x right, y up); it stays there until moved again.</summary>
    public ScriptedInput Stick(Vector2 at) => Enqueue(f => f.Stick = at);

    public ScriptedInput Wheel(float delta) => Enqueue(f => f.WheelDelta = delta);

    /// <summary>A frame in which nothing new happens.</summary>
    public ScriptedInput Idle(int frameCount = 1)
    {
        for (int i = 0; i < frameCount; i++) Enqueue(_ => { });
        return this;
    }

    ScriptedInput Enqueue(Action<InputFrame> step)
    {
        frames.Enqueue(step);
        return this;
    }

    public void Sample(InputFrame frame)
    {
        // Scripted keys are held for their own tick only.
        frame.KeysHeld.Clear();
        frame.Modifiers = KeyModifiers.None;
        if (frames.Count > 0) frames.Dequeue()(frame);
    }
}

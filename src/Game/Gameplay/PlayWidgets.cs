using System.Numerics;
using Engine.Graphics;
using Engine.UI;
using Nimbra.Localization;
using Nimbra.Manager;
using Tiko.Art;

namespace Tiko.Gameplay;

/// <summary>Keeps a background picture covering everything the camera shows, keeping its proportions.</summary>
public sealed class CoverView : Base
{
    protected override void LateUpdate()
    {
        if (Camera.Main is not { } camera || Node.GetComponent<SpriteRenderer>() is not { Sprite: { } sprite } renderer) return;
        var view = camera.VisibleWorld;
        var own = sprite.Region.Size;
        float scale = MathF.Max(view.Width / own.X, view.Height / own.Y);
        renderer.Size = own * scale;
        Node.Position = new Vector3(view.X + view.Width / 2, view.Y + view.Height / 2, Node.Position.Z);
    }
}

/// <summary>Makes the dots of the aim line march away from the launch point.</summary>
public sealed class DotMarch : Base
{
    public LineRenderer? line;
    public float speed = 0.9f;

    protected override void Update()
    {
        if (line != null) line.DotOffset += speed * Runtime.Clock.UnscaledDeltaTime;
    }
}

/// <summary>Shows a praise word of the string tables on a playfield text, in the current language.</summary>
public sealed class PraiseWord : Base
{
    public int textId;

    protected override void OnEnable()
    {
        if (Node.GetComponent<TextRenderer>() is { } text) text.Text = Ui.Shape(LocalizationService.Get(textId));
    }
}

/// <summary>A gentle throb of a warning look: its scale breathes while it is shown.</summary>
public sealed class Pulse : Base
{
    public float amount = 0.06f;
    public float speed = 6f;

    protected override void Update()
    {
        float s = 1 + amount * (0.5f + 0.5f * MathF.Sin(Runtime.Clock.UnscaledTime * speed));
        Node.LocalScale = new Vector2(s, s);
    }
}

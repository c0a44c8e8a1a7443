using Engine.Core;
using Engine.Graphics;

namespace Nimbra.Helpers;

/// <summary>
/// Keeps the playfield <see cref="worldWidth"/> world units wide whatever the window's shape. The engine's
/// camera is orthographic and already scales to a fixed world width (extra height shows background), so this
/// only hands it the width, before every frame is drawn, rather than rebuilding a projection.
/// </summary>
public sealed class FitToWidthProjection : Component
{
    /// <summary>Seven columns plus the walls; set in the layout.</summary>
    public float worldWidth = 7.6f;

    public Camera? camera;

    protected override void Awake() => camera ??= Node.GetComponentInChildren<Camera>(includeInactive: true) ?? Camera.Main;

    protected override void OnEnable()
    {
        if (camera is { IsDestroyed: false }) camera.WorldWidth = worldWidth;
    }

    // After the frame's updates and before it is drawn.
    protected override void LateUpdate()
    {
        if (camera is not { IsDestroyed: false })
        {
            camera = Node.GetComponent<Camera>();
            if (camera == null)
            {
                Enabled = false;
                return;
            }
        }
        camera.WorldWidth = worldWidth;
    }
}

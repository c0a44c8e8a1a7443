using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Numerics;
using Engine.Physics;
using Engine.UI;
using Nimbra.Manager;
using Tiko.Content;
using Tiko.Replay;
using Tiko.Sound;

namespace Tiko.Gameplay;

/// <summary>
/// Turns a press on the playfield into a shot: while held, the aim runs from the launch point toward the pointer,
/// kept inside a cone around straight up, with a preview (arrow, dotted line to a ghost ball at the first contact,
/// the rebound); a release with a valid aim sends <see cref="Messages.Type.StartTurn"/>. A press needs two frames
/// (down, then hold) before the aim follows, and the shot leaves on the frame after the release.
/// </summary>
public sealed class PlayerController : Base, IMessageHandler
{
    public float rangeAngle = 83;
    public Node? previewArrow;
    public LineRenderer? previewLine;
    public LineRenderer? previewReflect;
    public Node? previewBall;
    public Vector3 direction;
    public RaycastHit[] previewHits = new RaycastHit[100];
    public float ballRadius = 0.1f;
    public bool isShooting;
    public bool isDown;
    public bool isHold;
    public bool isUp;

    /// <summary>A valid shot released while the field still settles; it leaves as soon as everything rests.</summary>
    bool pendingShot;

    /// <summary>Degrees an arrow key turns the aim, and the fine step while Shift is held.</summary>
    public float keyStep = 3f, fineKeyStep = 0.5f;
    /// <summary>The aim the keys or the stick hold, in degrees from straight up (counter-clockwise positive).</summary>
    public float keyAngle;
    /// <summary>The keys or the stick are aiming (the preview shows until the shot).</summary>
    public bool keyAiming;

    /// <summary>The preview sees walls and blocks, and no triggers (ball blocks do not stop it).</summary>
    public const int PreviewMask = PlayLayers.PreviewMask;

    public bool IsAiming => (isHold || keyAiming) && PreviewShown;

    public bool PreviewShown => previewArrow?.ActiveSelf ?? false;

    /// <summary>False while the pointer is over an element of the interface.</summary>
    public bool CanHandleInput => EventSystem.Current is not { } es || !es.IsPointerOverUI;

    protected override void Awake()
    {
        var template = GlobalFactory.Balls.GetTemplate(0);
        float r = template?.LocalScale.Y ?? 0.24f;
        if (previewArrow != null)
        {
            previewArrow.LocalScale = new Vector2(r, r);
            previewArrow.SetActive(false);
        }
        ballRadius = r * 0.5f;
        ShowPreview(false);
    }

    protected override void OnEnable()
    {
        // The field takes the arrows, Enter and Space while no button has the focus.
        if (EventSystem.Current is { } es) es.KeysOwner = this;
    }

    protected override void OnDisable()
    {
        if (EventSystem.Current is { } es && es.KeysOwner == this) es.KeysOwner = null;
    }

    protected override void Update()
    {
        var input = Runtime.Input;
        // A replayed round is aimed by its journal alone.
        if (RoundJournal.Replaying) return;
        if (pendingShot)
        {
            if (BlockManager.IsSettling || BallManager.IsGliding) return;
            pendingShot = false;
            Shoot();
            return;
        }
        if (isUp)
        {
            isUp = isDown = isHold = false;
            if (PreviewShown)
            {
                // The field may still be gliding into place; the shot waits for it rather than flying into moving blocks.
                if (BlockManager.IsSettling || BallManager.IsGliding) pendingShot = true;
                else Shoot();
            }
            previewArrow?.SetActive(false);
            ShowPreview(false);
        }
        else if (isHold)
        {
            isUp = input.PointerWentUp || !input.PointerHeld;
            if (Camera.Main is not { } camera) return;
            var world = camera.ScreenToWorld(input.PointerPosition);
            if (Runtime.Physics.OverlapPoint(world, PlayLayers.AimMask) == null) return;
            var spawn = BallManager.SpawnPoint;
            var v = new Vector3(world.X - spawn.X, world.Y - spawn.Y, 0 - spawn.Z);
            float a = SignedAngleFromUp(v.X, v.Y);
            float length = v.Length();
            bool inCone = -rangeAngle < a && a < rangeAngle;
            if (length >= 1 && inCone) previewArrow?.SetActive(true);
            else if (length < 0.5f) previewArrow?.SetActive(false);
            if (inCone && length > 0)
            {
                direction = Vector3.Normalize(v);
                DisplayPreview(a);
            }
            ShowPreview(PreviewShown);
        }
        else if (isDown)
        {
            direction = new Vector3(0, -1, 0);
            isHold = input.PointerHeld;
            if (!isHold) isDown = false;
            if (previewArrow != null) previewArrow.Position = BallManager.SpawnPoint;
        }
        else if (!isShooting && KeysAim(input)) { }
        else if (!isShooting && CanHandleInput)
        {
            isDown = input.PointerWentDown;
        }
    }

    /// <summary>The keyboard's and the gamepad's aim: arrows turn it, the stick points it, Space, Enter or A shoots.</summary>
    bool KeysAim(Engine.Input.InputState input)
    {
        if (EventSystem.Current is not { } es || !es.KeysReachOwner(this)) return false;
        float limit = rangeAngle - 1;
        bool turned = false;
        float step = (input.Modifiers & Engine.Input.KeyModifiers.Shift) != 0 ? fineKeyStep : keyStep;
        if (input.WasPressed(Engine.Input.Key.Left)) { keyAngle += step; turned = true; }
        if (input.WasPressed(Engine.Input.Key.Right)) { keyAngle -= step; turned = true; }
        if (input.WasPressed(Engine.Input.Key.Up)) { keyAngle = 0; turned = true; }
        var stick = input.Stick;
        if (stick.LengthSquared() >= Engine.Input.InputState.StickDeadZone * Engine.Input.InputState.StickDeadZone && stick.Y > -0.2f)
        {
            // The stick points the way the balls go; leaning it sideways past level still aims as far as the cone allows.
            keyAngle = SignedAngleFromUp(stick.X, MathF.Max(stick.Y, 0.01f));
            turned = true;
        }
        keyAngle = Math.Clamp(keyAngle, -limit, limit);
        bool shoot = input.WasPressed(Engine.Input.Key.Space) || input.WasPressed(Engine.Input.Key.Enter) || input.WasPressed(Engine.Input.Key.PadA);
        if (!turned && !shoot && !keyAiming) return false;
        keyAiming = true;
        float radians = keyAngle * MathF.PI / 180f;
        direction = new Vector3(-MathF.Sin(radians), MathF.Cos(radians), 0);
        previewArrow?.SetActive(true);
        DisplayPreview(keyAngle);
        ShowPreview(true);
        if (!shoot) return true;
        keyAiming = false;
        previewArrow?.SetActive(false);
        ShowPreview(false);
        if (BlockManager.IsSettling || BallManager.IsGliding) pendingShot = true;
        else Shoot();
        return true;
    }

    void Shoot()
    {
        isShooting = true;
        var d = Vector3.Normalize(direction);
        RoundJournal.Submit(Journal.Kind.Shot, new Vector2(d.X, d.Y));
    }

    /// <summary>The shot leaves: from the journal, at the end of the tick that shot it (or when a replay says so).</summary>
    public void Fire(Vector3 dir)
    {
        isShooting = true;
        direction = dir;
        GameSounds.Play(GameSound.Tap);
        Messages.Broadcast(Node.Root, Messages.Type.StartTurn, dir);
    }

    /// <summary>Degrees from straight up to (x, y), counter-clockwise positive.</summary>
    public static float SignedAngleFromUp(float x, float y) => Trig.Atan2(-x, y) * (180f / MathF.PI);

    public void DisplayPreview(float angle)
    {
        var spawn = BallManager.SpawnPoint;
        var dir = new Vector2(direction.X, direction.Y);
        if (previewArrow != null)
        {
            previewArrow.LocalPosition = spawn;
            previewArrow.LocalRotation = angle + 90;
        }
        var origin = new Vector2(spawn.X, spawn.Y) + 0.01f * dir;
        int n = Runtime.Physics.CircleCastAll(origin, ballRadius, dir, 20, previewHits, PreviewMask, ignoreTriggers: true);
        if (n == 0) return;
        var h = previewHits[0];
        var ghost = h.Point + h.Normal * ballRadius;
        if (previewBall != null) previewBall.Position = new Vector3(ghost, 0);
        if (previewLine != null)
        {
            previewLine.From = new Vector2(spawn.X, spawn.Y) + dir * ballRadius;
            previewLine.To = ghost;
        }
        if (previewReflect != null)
        {
            previewReflect.From = ghost;
            previewReflect.To = ghost + 5 * Vector2.Reflect(dir, h.Normal);
        }
    }

    void ShowPreview(bool on)
    {
        previewLine?.Node.SetActive(on);
        previewReflect?.Node.SetActive(on);
        previewBall?.SetActive(on);
    }

    public void OnMessage(Messages.Param param)
    {
        if (param.Is(Messages.Type.TurnEnded)) isShooting = false;
    }
}

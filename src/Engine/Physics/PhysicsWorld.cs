using System.Numerics;
using Engine.Core;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Dynamics;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Engine.Physics;

/// <summary>
/// The 2D physics of a runtime, on Aether.Physics2D. Each fixed step: nodes moved by game code push their pose
/// into Aether, the world steps, dynamic bodies write their pose back to their nodes, then the contacts of the
/// step are delivered to components (<see cref="ICollisionEnter"/> and the others). No gravity unless set.
/// Layers 0 to 31 (a node's <see cref="Node.Layer"/>) collide by the matrix of <see cref="SetLayerCollision"/>.
/// The same calls in the same order give the same results.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = -1;

    readonly World world;
    readonly LayeredBroadPhase broadPhase;
    readonly CollisionMatrix matrix = new();
    readonly ContactQueue contacts = new();
    readonly BounceKeeper bounces = new();
    readonly ImpactSweep sweep;
    readonly BallStepper balls;
    readonly List<Anchor> anchors = new();
    readonly Dictionary<Node, Anchor> staticAnchors = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Node, ParentPose> poses = new(ReferenceEqualityComparer.Instance);
    readonly List<Collider> scratch = new();
    Node? lastPoseNode;
    bool fastBalls;
    ParentPose lastPose;
    int nextColliderId;
    bool stepping;

    internal PhysicsWorld(Runtime runtime)
    {
        Runtime = runtime;
        broadPhase = new LayeredBroadPhase(matrix, static f => f.Tag is Collider c ? c.FixtureLayer : 0);
        world = new World(broadPhase) { Gravity = default };
        world.ContactManager.BeginContact = contacts.OnBegin;
        world.ContactManager.EndContact = contacts.OnEnd;
        world.ContactManager.PreSolve = (contact, ref _) => bounces.OnPreSolve(contact);
        sweep = new ImpactSweep(broadPhase, matrix);
        balls = new BallStepper(matrix, contacts);
        matrix.Changed += OnMatrixChanged;
    }

    public Runtime Runtime { get; }

    /// <summary>Acceleration of every dynamic body that uses gravity; zero by default.</summary>
    public Vector2 Gravity { get; set; }

    public int VelocityIterations { get; set; } = Settings.VelocityIterations;

    public int PositionIterations { get; set; } = Settings.PositionIterations;

    /// <summary>
    /// Closing speeds at or below this do not bounce. Aether alone stops everything under 1 unit per second,
    /// which slowly drains a bouncing ball's speed; the default 0 lets every approach bounce.
    /// </summary>
    public float BounceThreshold { get => bounces.Threshold; set => bounces.Threshold = Math.Max(0, value); }

    /// <summary>
    /// Whether lone balls are stepped by the engine's own swept bounce instead of Aether (off by default): dynamic
    /// bodies with one centred circle, restitution 1 and no friction, unpushed, on a layer that meets only static
    /// colliders. They bounce off exact shapes (no skin) with their speed kept, report an enter per impact and its
    /// exit a step later, and are not found by queries. Everything else stays with Aether.
    /// </summary>
    public bool FastBalls
    {
        get => fastBalls;
        set
        {
            if (fastBalls == value) return;
            fastBalls = value;
            if (!value)
                foreach (var anchor in anchors) balls.Release(anchor, enableAether: true);
        }
    }

    /// <summary>Balls the engine steps itself now (see <see cref="FastBalls"/>).</summary>
    public int FastBallCount => balls.Count;

    /// <summary>True while Aether steps; nothing may be added or removed then.</summary>
    public bool IsStepping => stepping;

    public int BodyCount => world.BodyList.Count;

    public int ContactCount => world.ContactCount;

    // ---- layers ---------------------------------------------------------------------------

    public void SetLayerCollision(int a, int b, bool collide) => matrix.Set(a, b, collide);

    public bool CanCollide(int a, int b) => matrix.CanCollide(a, b);

    /// <summary>The layers that <paramref name="layer"/> collides with, as a mask.</summary>
    public int CollisionMaskOf(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "layers are 0 to 31");
        return (int)matrix.MaskOf(layer);
    }

    void OnMatrixChanged(int a, int b)
    {
        foreach (var anchor in anchors)
            foreach (var c in anchor.Colliders)
                if (c.FixtureLayer == a || c.FixtureLayer == b) c.Fixture!.CollidesWith = (Category)(int)matrix.MaskOf(c.FixtureLayer);
    }

    // ---- the step -------------------------------------------------------------------------

    internal void Step(float dt)
    {
        if (stepping || dt <= 0) return;
        stepping = true;
        try
        {
            var moved = SyncAnchors(dt);
            bounces.HasGravity = Gravity != Vector2.Zero;
            if (fastBalls) balls.Classify(anchors, bounces.HasGravity);
            if (fastBalls && balls.OthersAwake == 0)
            {
                // Nothing for Aether to move: its step would only walk the bodies.
                broadPhase.DropMoves();
                balls.Step(dt, anchors);
            }
            else StepAether(dt, moved);
            WriteBack();
        }
        finally
        {
            bounces.Clear();
            sweep.Restore();
            stepping = false;
        }
        contacts.Deliver();
    }

    void StepAether(float dt, Anchor? moved)
    {
        moved = sweep.Run(anchors, dt, bounces.HasGravity) ?? moved;
        PairMoved(moved);
        world.Gravity = Gravity.ToAether();
        bounces.Begin();
        var iterations = new SolverIterations
        {
            VelocityIterations = VelocityIterations,
            PositionIterations = PositionIterations,
            TOIVelocityIterations = Settings.TOIVelocityIterations,
            TOIPositionIterations = Settings.TOIPositionIterations,
            AutoClearForces = true,
        };
        world.Step(dt, ref iterations);
        bounces.Apply();
        sweep.Restore();
        if (fastBalls) balls.Step(dt, anchors);
    }

    /// <summary>Pushes nodes moved by game code into the simulation now, so queries see them before the next step.</summary>
    public void SyncTransforms()
    {
        if (!stepping) PairMoved(SyncAnchors(0));
    }

    /// <summary>Pushes poses set by game code into Aether; returns an anchor that moved, if any.</summary>
    Anchor? SyncAnchors(float dt)
    {
        ResetPoses();
        Anchor? moved = null;
        for (int i = 0; i < anchors.Count; i++)
        {
            var anchor = anchors[i];
            var aether = anchor.Aether;
            if (!aether.Enabled && !anchor.Fast) continue;
            anchor.WasAwake = aether.Awake;
            if (anchor.Sync(PoseOf(anchor.Node.Parent), out bool rescaled))
            {
                moved = anchor;
                if (aether.BodyType == AetherBodyType.Static) balls.ShapesChanged();
            }
            if (rescaled || anchor.ChildColliders > 0) RebuildMoved(anchor, rescaled);
            foreach (var c in anchor.Colliders)
                if (c.NodeOrNull is { } n && n.Layer != c.FixtureLayer) Relayer(c);
            if (dt > 0 && anchor.Component is { HasMove: true } body)
            {
                body.VelocityBeforeMove = aether.LinearVelocity.ToNumerics();
                aether.LinearVelocity = ((body.MoveTarget - aether.Position.ToNumerics()) / dt).ToAether();
                aether.Awake = true;
            }
        }
        return moved;
    }

    // Teleports skip Aether's pair search; one ordinary move runs it for all of them before the step.
    static void PairMoved(Anchor? moved)
    {
        if (moved == null) return;
        var p = moved.Aether.Position;
        moved.Aether.SetTransform(ref p, moved.Aether.Rotation);
    }

    void WriteBack()
    {
        ResetPoses();
        for (int i = 0; i < anchors.Count; i++)
        {
            var anchor = anchors[i];
            if (anchor.Component is not { } body || !(anchor.Aether.Enabled || anchor.Fast)) continue;
            anchor.HasForce = false;
            var aether = anchor.Aether;
            if (body.HasMove)
            {
                body.HasMove = false;
                // A kinematic body lands exactly on its target; a dynamic one stops where contacts let it.
                if (aether.BodyType == AetherBodyType.Kinematic)
                {
                    var target = body.MoveTarget.ToAether();
                    aether.SetTransformIgnoreContacts(ref target, aether.Rotation);
                }
                aether.LinearVelocity = body.VelocityBeforeMove.ToAether();
            }
            else if (aether.BodyType == AetherBodyType.Static || !(anchor.WasAwake || aether.Awake)) continue;
            anchor.WriteBack(PoseOf(anchor.Node.Parent));
        }
    }

    void ResetPoses()
    {
        poses.Clear();
        lastPoseNode = null;
    }

    ParentPose PoseOf(Node? parent)
    {
        if (parent == null) return ParentPose.Root;
        if (parent == lastPoseNode) return lastPose;
        if (!poses.TryGetValue(parent, out var pose)) poses[parent] = pose = ParentPose.Of(parent);
        lastPoseNode = parent;
        lastPose = pose;
        return pose;
    }

    // ---- bodies ---------------------------------------------------------------------------

    /// <summary>A body turned static or stopped being static: the still shapes the balls meet are looked at again.</summary>
    internal void BodyTypeChanged() => balls.ShapesChanged();

    internal void CreateBody(Body body)
    {
        var node = body.Node;
        var aether = world.CreateBody(node.Position2D.ToAether(), node.Rotation * AetherConvert.DegToRad, body.Type.ToAether());
        body.Configure(aether);
        aether.Enabled = false;
        var anchor = new Anchor(this, node, aether, body);
        body.Anchor = anchor;
        AddAnchor(anchor);
    }

    internal void EnableBody(Body body, bool enabled)
    {
        var anchor = body.Anchor!;
        if (!enabled) balls.Release(anchor, enableAether: false);
        if (anchor.Aether.BodyType == AetherBodyType.Static) balls.ShapesChanged();
        anchor.Aether.Enabled = enabled;
        if (!enabled) return;
        anchor.Invalidate();
        ResetPoses();
        anchor.Sync(PoseOf(anchor.Node.Parent), out _);
        // Colliders enabled before this body, on its node or beneath, were static or belonged to a body above.
        scratch.Clear();
        scratch.AddRange(anchor.Node.GetComponentsInChildren<Collider>());
        foreach (var c in scratch)
            if (c.Fixture != null && c.Anchor != anchor && FindAnchor(c.Node) == anchor)
            {
                Detach(c);
                Attach(c);
            }
    }

    internal void DestroyBody(Body body)
    {
        var anchor = body.Anchor!;
        balls.Release(anchor, enableAether: false);
        body.Anchor = null;
        foreach (var c in anchor.Colliders.ToArray())
        {
            Detach(c);
            if (c.IsActiveAndEnabled) Attach(c);
        }
        world.Remove(anchor.Aether);
        RemoveAnchor(anchor);
    }

    void AddAnchor(Anchor anchor)
    {
        anchor.Index = anchors.Count;
        anchors.Add(anchor);
    }

    void RemoveAnchor(Anchor anchor)
    {
        int last = anchors.Count - 1;
        var moved = anchors[last];
        anchors[anchor.Index] = moved;
        moved.Index = anchor.Index;
        anchors.RemoveAt(last);
        anchor.Index = -1;
        if (anchor.IsStatic) staticAnchors.Remove(anchor.Node);
    }

    Anchor FindAnchor(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
            if (n.GetComponent<Body>() is { Anchor: { } anchor }) return anchor;
        if (!staticAnchors.TryGetValue(node, out var stat))
        {
            var aether = world.CreateBody(node.Position2D.ToAether(), node.Rotation * AetherConvert.DegToRad, AetherBodyType.Static);
            stat = new Anchor(this, node, aether, null);
            staticAnchors[node] = stat;
            AddAnchor(stat);
            ResetPoses();
            stat.Sync(PoseOf(node.Parent), out _);
        }
        return stat;
    }

    // ---- colliders ------------------------------------------------------------------------

    internal void Attach(Collider c)
    {
        if (c.Fixture != null || world.IsLocked) return;
        if (c.Id == 0) c.Id = ++nextColliderId;
        var anchor = FindAnchor(c.Node);
        c.Anchor = anchor;
        anchor.Colliders.Add(c);
        if (c.Node != anchor.Node) anchor.ChildColliders++;
        CreateFixture(c);
        if (anchor.Aether.BodyType == AetherBodyType.Static) balls.ShapesChanged();
    }

    internal void Detach(Collider c)
    {
        var anchor = c.Anchor;
        if (anchor == null) return;
        // What the ball touched hears it go; a collider put back is ordered anew.
        if (anchor.Fast) balls.Release(anchor, enableAether: true);
        if (anchor.Aether.BodyType == AetherBodyType.Static) balls.ShapesChanged();
        RemoveFixture(c);
        anchor.Colliders.Remove(c);
        if (c.NodeOrNull != anchor.Node) anchor.ChildColliders--;
        c.Anchor = null;
        if (anchor.IsStatic && anchor.Colliders.Count == 0)
        {
            world.Remove(anchor.Aether);
            RemoveAnchor(anchor);
        }
    }

    internal void Rebuild(Collider c)
    {
        if (c.Anchor == null || world.IsLocked) return;
        RemoveFixture(c);
        CreateFixture(c);
        balls.ShapesChanged();
    }

    void CreateFixture(Collider c)
    {
        var anchor = c.Anchor!;
        var node = c.Node;
        c.Frame = FrameOf(c, anchor);
        var scale = node.LossyScale;
        var shape = c.BuildShape(c.Frame, MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)));
        // The layer must be known before the fixture enters the broad phase: it picks the tree.
        c.FixtureLayer = node.Layer;
        var fixture = new Fixture(shape)
        {
            Tag = c,
            IsSensor = c.IsTrigger,
            Friction = c.Friction,
            Restitution = c.Restitution,
        };
        anchor.Aether.Add(fixture);
        fixture.CollisionCategories = (Category)(1 << c.FixtureLayer);
        fixture.CollidesWith = (Category)(int)matrix.MaskOf(c.FixtureLayer);
        c.Fixture = fixture;
    }

    void RemoveFixture(Collider c)
    {
        if (c.Fixture == null) return;
        var fixture = c.Fixture;
        c.Fixture = null;
        fixture.Body.Remove(fixture);
    }

    void Relayer(Collider c)
    {
        var fixture = c.Fixture!;
        c.FixtureLayer = c.Node.Layer;
        balls.ShapesChanged();
        for (int i = 0; i < fixture.ProxyCount; i++) broadPhase.Relayer(fixture.Proxies[i].ProxyId, c.FixtureLayer);
        fixture.CollisionCategories = (Category)(1 << c.FixtureLayer);
        fixture.CollidesWith = (Category)(int)matrix.MaskOf(c.FixtureLayer);
    }

    /// <summary>Maps the collider node's local space to its body's space (the body node's pose without scale).</summary>
    static Matrix3x2 FrameOf(Collider c, Anchor anchor)
    {
        var bodyNode = anchor.Node;
        var rigid = Matrix3x2.CreateRotation(bodyNode.Rotation * AetherConvert.DegToRad) * Matrix3x2.CreateTranslation(bodyNode.Position2D);
        Matrix3x2.Invert(rigid, out var toBody);
        return c.Node.LocalToWorld * toBody;
    }

    void RebuildMoved(Anchor anchor, bool rescaled)
    {
        scratch.Clear();
        foreach (var c in anchor.Colliders)
            if ((rescaled && c.Node == anchor.Node) || (c.Node != anchor.Node && !NearlyEqual(FrameOf(c, anchor), c.Frame)))
                scratch.Add(c);
        foreach (var c in scratch) Rebuild(c);
    }

    static bool NearlyEqual(Matrix3x2 a, Matrix3x2 b)
    {
        const float e = 1e-5f;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e && MathF.Abs(a.M21 - b.M21) < e
               && MathF.Abs(a.M22 - b.M22) < e && MathF.Abs(a.M31 - b.M31) < e && MathF.Abs(a.M32 - b.M32) < e;
    }
}

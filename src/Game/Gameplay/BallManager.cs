using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Physics;
using Engine.Randomness;
using Engine.Resources;
using Engine.Routines;
using Tiko.Content;

namespace Tiko.Gameplay;

/// <summary>
/// The player's balls: created at the launch point, launched one after another 0.1 s apart when a turn starts,
/// caught by the floor (the collider on this node), and the turn declared over once every ball rests.
/// The launch point follows the round's first ball to where it landed. This node sits at the world origin,
/// so local units are world units.
/// </summary>
public sealed class BallManager : Component, IMessageHandler, ICollisionEnter
{
    /// <summary>Seconds between two balls leaving.</summary>
    public const float LaunchInterval = 0.1f;

    public Ball? ballResource;
    public bool turnStarted;
    public bool ballsShooting;
    Routine? launching;
    /// <summary>Game seconds since the end-turn button was pressed in this turn (−1: not pressed). Counted up tick by
    /// tick rather than read off the clock, so the recall comes on the same tick wherever in a run the round started.</summary>
    float sinceEndTurn = -1;
    bool stopped;

    /// <summary>
    /// Seconds after the end of a turn was asked for after which balls still flying are brought home: a ball sealed
    /// in a pocket of obstacles would otherwise keep the turn alive for ever.
    /// </summary>
    public const float RecallSeconds = 10f;

    /// <summary>Balls of this round brought home that way.</summary>
    internal long Recalled { get; private set; }

    public static Vector3 SpawnPoint;
    public static Ball? mainBall;
    public static readonly List<Ball> balls = new(128);
    static readonly List<Ball> tmp = new(128);

    /// <summary>The speed the balls of the current turn left with.</summary>
    internal float LaunchSpeed { get; private set; }

    [ProcessReset]
    static void ResetState()
    {
        (SpawnPoint, mainBall) = (default, null);
        balls.Clear();
        tmp.Clear();
    }

    /// <summary>True while some ball still glides home.</summary>
    public static bool IsGliding
    {
        get
        {
            foreach (var b in balls)
                if (!b.IsDestroyed && b.IsGliding) return true;
            return false;
        }
    }

    protected override void Start()
    {
        var template = GlobalFactory.Balls.GetTemplate(PlayModel.ballId);
        ballResource = template?.GetComponent<Ball>();
        if (ballResource == null) Log.Error("game could not find a ball template with a Ball for skin " + PlayModel.ballId);
        float scale = ballResource?.Node.LocalScale.Y ?? 0.24f;
        SpawnPoint = new Vector3(0, -5 - 0.5f * scale, 0);
        mainBall = null;
        balls.Clear();
        for (int i = 0; i < PlayModel.level.startBallCount; i++) SpawnBall(SpawnPoint.X, SpawnPoint.Y, SpawnPoint.Z);
        Messages.Broadcast(Node.Root, Messages.Type.BallCount, PlayModel.level.startBallCount);
    }

    public Ball? SpawnBall(float x, float y, float z)
    {
        if (ballResource == null) return null;
        ballResource.Node.LocalPosition = new Vector3(x, y, z);
        var ball = Assets.Instantiate(ballResource, Node);
        mainBall ??= ball;
        balls.Add(ball);
        return ball;
    }

    /// <summary>The launch speed for a field of <paramref name="blockCount"/> blocks: 5 % faster for each block below 16.</summary>
    public static float Speed(int startBallSpeed, int blockCount)
    {
        float speed = startBallSpeed;
        if (blockCount <= 15) speed += speed * (16 - blockCount) * 0.05f;
        return speed;
    }

    public void CheckAllBalls()
    {
        if (!turnStarted || ballsShooting) return;
        foreach (var b in balls)
            if (!b.IsDestroyed && b.Velocity.LengthSquared() > 0.05f) return;
        turnStarted = false;
        sinceEndTurn = -1;
        Messages.Broadcast(Node.Root, Messages.Type.TurnEnded, this);
    }

    protected override void Update()
    {
        if (!turnStarted || sinceEndTurn < 0) return;
        sinceEndTurn += Runtime.Clock.DeltaTime;
        if (sinceEndTurn < RecallSeconds) return;
        sinceEndTurn = -1;
        foreach (var ball in balls)
            if (!ball.IsDestroyed && ball.Velocity.LengthSquared() > 0.05f)
            {
                Recalled++;
                Land(ball, ball.Node.Position2D.X);
            }
        CheckAllBalls();
    }

    public IEnumerator DoStartTurn(float vx, float vy)
    {
        ballsShooting = true;
        tmp.Clear();
        tmp.AddRange(balls);
        for (int i = 0; i < tmp.Count; i++)
        {
            yield return Wait.Seconds(LaunchInterval);
            var ball = tmp[i];
            if (ball.IsDestroyed) continue;
            ball.FinishGlide();
            ball.SetColliderEnabled(true);
            ball.Velocity = new Vector2(vx, vy);
            Messages.Broadcast(Node.Root, Messages.Type.BallCount, tmp.Count - 1 - i);
        }
        ballsShooting = false;
    }

    /// <summary>Ends the round's play: no ball leaves, flies or lands any more, so no turn ends.</summary>
    public void Stop()
    {
        stopped = true;
        StopAllRoutines();
        launching = null;
        turnStarted = ballsShooting = false;
        sinceEndTurn = -1;
        foreach (var ball in balls)
            if (!ball.IsDestroyed) ball.Freeze();
        Enabled = false;
    }

    public void OnMessage(Messages.Param param)
    {
        if (stopped) return;
        switch (param.type)
        {
            case Messages.Type.StartTurn:
                turnStarted = true;
                float speed = Speed(GlobalConfig.Difficulty.startBallSpeed, BlockManager.blocks.Count);
                LaunchSpeed = speed;
                var d = param.As<Vector3>();
                var dir = Vector2.Normalize(new Vector2(d.X, d.Y));
                StopRoutine(launching);
                launching = StartRoutine(DoStartTurn(speed * dir.X, speed * dir.Y));
                Messages.Broadcast(Node.Root, Messages.Type.TurnStarted, this);
                break;
            case Messages.Type.EndTurn:
                StopRoutine(launching);
                ballsShooting = false;
                if (turnStarted && sinceEndTurn < 0) sinceEndTurn = 0;
                CheckAllBalls();
                break;
            case Messages.Type.BlockDead when param.value is BlockBall { IsPregnant: true } block:
                var at = block.Node.LocalPosition;
                var ball = SpawnBall(at.X, at.Y, 0);
                if (ball == null) break;
                ball.SetColliderEnabled(true);
                var r = new Vector2(PlayModel.Random.Range(-1f, 1f), PlayModel.Random.Range(-1f, 1f));
                // Both draws at zero would leave no direction; straight up is as good as any.
                if (r == Vector2.Zero) r = Vector2.UnitY;
                ball.Velocity = GlobalConfig.Difficulty.startBallSpeed * Vector2.Normalize(r);
                break;
        }
    }

    /// <summary>A ball touched the floor: it lies still where it landed, and the first ball of the round sets the next launch point.</summary>
    public void OnCollisionEnter(Collision collision)
    {
        if (stopped) return;
        if (collision.OtherBody?.NodeOrNull?.GetComponent<Ball>() is not { } ball) return;
        // Only a ball coming down lands: one just launched from the line is on its way up. The contact is handed
        // over after the step has already bounced the ball, so the way it came is the impact's relative velocity.
        if (-collision.RelativeVelocity.Y > 0) return;
        var point = collision.PointCount > 0 ? collision.GetPoint(0) : ball.Node.Position2D;
        Land(ball, point.X);
        CheckAllBalls();
    }

    void Land(Ball ball, float x)
    {
        ball.Velocity = Vector2.Zero;
        ball.Node.Position = new Vector3(x, SpawnPoint.Y, 0);
        ball.body?.Sleep();
        ball.SetColliderEnabled(false);
        if (ball == mainBall) SpawnPoint.X = x;
    }
}

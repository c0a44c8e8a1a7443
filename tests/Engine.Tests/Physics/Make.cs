/*
 * Builds the physics scenes and records the contacts that the tests check. Ball and Box create a
 * node, place it and add its components, while Walls and Blocks call Box to make up a closed
 * field. ContactLog is added to a node and writes down each message it receives, both as text in
 * one shared sequence and as objects in a list per kind.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Small builders for physics scenes: balls, boxes and a walled field like the playfield.</summary>
static class Make
{
    public const int BallLayer = 8;
    public const int BlockLayer = 11;

    public static Body Ball(Vector2 position, Vector2 velocity, float radius = 0.1f, int layer = BallLayer, Node? parent = null)
    {
        var node = parent?.AddChild("Ball") ?? Node.Create("Ball");
        node.Layer = layer;
        // Position2D is in world space, so a ball under a parent also lands at the given spot,
        // whatever the parent's own position is.
        node.Position2D = position;
        var collider = node.AddComponent<CircleCollider>();
        collider.Radius = radius;
        // No friction, full restitution and a fixed rotation keep a bounce from trading speed for
        // spin or losing it.
        collider.Friction = 0;
        collider.Restitution = 1;
        var body = node.AddComponent<Body>();
        // At 17 units/s a ball covers 0.28 per step, more than its default diameter of 0.2, so
        // without continuous collision it could skip past thin shapes or corners.
        body.IsBullet = true;
        body.FixedRotation = true;
        body.SleepingAllowed = false;
        body.Velocity = velocity;
        return body;
    }

    public static BoxCollider Box(Vector2 centre, Vector2 size, int layer = BlockLayer, string name = "Box")
    {
        var node = Node.Create(name);
        node.Layer = layer;
        node.Position2D = centre;
        // No Body is added, so the box stays put as fixed scenery and contacts with it report no
        // other body.
        var box = node.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A box 7 wide and 11 high, closed on all four sides by walls one unit thick.</summary>
    public static void Walls()
    {
        // The side walls reach from -6.5 to 6.5 and overlap the top and bottom ones, so the
        // corners have no gap.
        Box(new(-4, 0), new(1, 13), 0, "Left");
        Box(new(4, 0), new(1, 13), 0, "Right");
        Box(new(0, 6), new(9, 1), 0, "Top");
        Box(new(0, -6), new(9, 1), 0, "Bottom");
    }

    /// <summary>Unit blocks on a fixed pattern of cells, leaving the bottom rows free.</summary>
    public static void Blocks()
    {
        for (int y = 5; y >= -3; y--)
            for (int x = -3; x <= 3; x++)
                if ((x * 7 + y * 3 + 100) % 4 != 0) Box(new(x, y), Vector2.One, BlockLayer, $"Block{x},{y}");
    }
}

/// <summary>Writes down the contacts its node receives.</summary>
public class ContactLog : Component, ICollisionEnter, ICollisionExit, ITriggerEnter, ITriggerExit
{
    public readonly List<string> Events = new();
    public readonly List<Collision> Enters = new();
    public readonly List<Collision> Exits = new();
    public readonly List<Collider> TriggerEnters = new();
    public readonly List<Collider> TriggerExits = new();
    public Action<Collision>? OnEnter;

    public void OnCollisionEnter(Collision collision)
    {
        Events.Add($"enter {collision.Other.Name}");
        Enters.Add(collision);
        // Runs last, so the contact is already recorded if the hook throws or destroys the node.
        OnEnter?.Invoke(collision);
    }

    public void OnCollisionExit(Collision collision)
    {
        Events.Add($"exit {collision.Other.Name}");
        Exits.Add(collision);
    }

    public void OnTriggerEnter(Collider other)
    {
        Events.Add($"trigger enter {other.Name}");
        TriggerEnters.Add(other);
    }

    public void OnTriggerExit(Collider other)
    {
        Events.Add($"trigger exit {other.Name}");
        TriggerExits.Add(other);
    }
}

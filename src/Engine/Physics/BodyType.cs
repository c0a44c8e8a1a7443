namespace Engine.Physics;

/// <summary>How a body moves: pushed by the simulation, moved only by game code, or not at all.</summary>
public enum BodyType
{
    Dynamic,
    Kinematic,
    Static,
}

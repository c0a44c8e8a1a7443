namespace Engine.Physics;

// Components on a collider's node, or on its body's node, get the contacts that concern them after each physics step.

/// <summary>Two solid colliders started touching.</summary>
public interface ICollisionEnter
{
    void OnCollisionEnter(Collision collision);
}

/// <summary>Two solid colliders stopped touching, or one of them left the simulation.</summary>
public interface ICollisionExit
{
    void OnCollisionExit(Collision collision);
}

/// <summary>A collider started overlapping a trigger, or this trigger started overlapping a collider.</summary>
public interface ITriggerEnter
{
    void OnTriggerEnter(Collider other);
}

public interface ITriggerExit
{
    void OnTriggerExit(Collider other);
}

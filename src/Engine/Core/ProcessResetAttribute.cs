namespace Engine.Core;

/// <summary>Marks the static method that puts its class's statics back to what a fresh process holds.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ProcessResetAttribute : Attribute;

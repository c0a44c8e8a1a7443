using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>
/// Which per-frame hooks a component type overrides, so the frame only calls those that do work, and whether it
/// draws (a world renderer or a screen layer) or hears contacts, so the walks that look for those need no type tests.
/// </summary>
internal static class HookTable
{
    [Flags]
    public enum Hooks
    {
        None = 0, Update = 1, LateUpdate = 2, FixedUpdate = 4, WorldDraw = 8, ScreenDraw = 16, Contacts = 32,
        PerFrame = Update | LateUpdate | FixedUpdate,
        Draws = WorldDraw | ScreenDraw,
    }

    static readonly ConcurrentDictionary<Type, Hooks> Cache = new();

    public static Hooks For(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var hooks = Hooks.None;
        if (Overrides(t, nameof(Component.Update))) hooks |= Hooks.Update;
        if (Overrides(t, nameof(Component.LateUpdate))) hooks |= Hooks.LateUpdate;
        if (Overrides(t, nameof(Component.FixedUpdate))) hooks |= Hooks.FixedUpdate;
        if (typeof(Graphics.Renderer).IsAssignableFrom(t)) hooks |= Hooks.WorldDraw;
        if (typeof(Graphics.IScreenLayer).IsAssignableFrom(t)) hooks |= Hooks.ScreenDraw;
        if (typeof(Physics.ICollisionEnter).IsAssignableFrom(t) || typeof(Physics.ICollisionExit).IsAssignableFrom(t)
            || typeof(Physics.ITriggerEnter).IsAssignableFrom(t) || typeof(Physics.ITriggerExit).IsAssignableFrom(t))
            hooks |= Hooks.Contacts;
        return hooks;
    });

    static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return method != null && method.DeclaringType != typeof(Component);
    }
}

using Engine.Core;
using Engine.Messaging;

namespace Tiko.Gameplay;

/// <summary>A component that takes the playfield's messages.</summary>
public interface IMessageHandler
{
    void OnMessage(Messages.Param param);
}

/// <summary>Answers the field's question after every turn: is the round won, lost or going on.</summary>
public interface IMissionCheck
{
    void CheckMission();
}

/// <summary>
/// The playfield's components never hold references to each other: they send typed messages to a branch of the
/// scene. <see cref="Broadcast(Node, Type, object?)"/> reaches the sender's node and its active descendants,
/// <see cref="Message(Node, Type, object?)"/> the sender's node only. Delivery is synchronous.
/// </summary>
public static class Messages
{
    public enum Type
    {
        Null = 0,
        StartTurn = 1,
        EndTurn = 2,
        TurnStarted = 3,
        TurnEnded = 4,
        BallCount = 5,
        OnBlockHit = 6,
        OnBlockDeath = 7,
        BlockDead = 8,
        AvatarChanged = 9,
        BallPurchased = 10,
        UseAbility = 11,
    }

    public readonly struct Param
    {
        public readonly Type type;
        public readonly object? value;

        public Param(Type type, object? value)
        {
            this.type = type;
            this.value = value;
        }

        public bool Is(Type t) => type == t;

        /// <summary>The value is present and is a T (a subclass counts).</summary>
        public bool Is<T>() => value is T;

        /// <summary>
        /// The value as T. A value type must be stored exactly as that type; a missing object gives null.
        /// Anything else is a programming error.
        /// </summary>
        public T As<T>()
        {
            if (value is T t) return t;
            if (value == null && default(T) == null) return default!;
            throw new InvalidCastException($"message {type} carries {value?.GetType().Name ?? "nothing"}, not {typeof(T).Name}");
        }

        public override string ToString() => $"{type}({value})";
    }

    public static int Broadcast(Node sender, Type type, object? value = null)
    {
        return Delivery.ToSubtree<IMessageHandler, Param>(sender, new Param(type, value), static (h, p) => h.OnMessage(p));
    }

    public static int Broadcast(Component sender, Type type, object? value = null) => Broadcast(sender.Node, type, value);

    public static int Message(Node sender, Type type, object? value = null)
    {
        return Delivery.ToNode<IMessageHandler, Param>(sender, new Param(type, value), static (h, p) => h.OnMessage(p));
    }

    public static int Message(Component sender, Type type, object? value = null) => Message(sender.Node, type, value);

    /// <summary>Asks the node and every ancestor to evaluate the round (the playing screen answers).</summary>
    public static int CheckMission(Node from) => Delivery.ToAncestors<IMissionCheck>(from, h => h.CheckMission());
}

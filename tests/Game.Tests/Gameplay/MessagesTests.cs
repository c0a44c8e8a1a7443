/*
 * Covers how messages travel over nodes and how a Param hands out its value. Message reaches the
 * handlers of one node, while Broadcast goes on to active children and returns 0 when nothing
 * handles it. A small listening component keeps what it receives, so the tests can count arrivals
 * for each node.
 */
using System.Numerics;
using Engine.Core;
using Tiko.Gameplay;

namespace Tiko.Tests.Gameplay;

public class MessagesTests
{
    /// <summary>
    /// It is a component because handlers are found on nodes; the list keeps arrivals in order.
    /// </summary>
    sealed class Listener : Component, IMessageHandler
    {
        public readonly List<Messages.Param> Seen = new();
        public void OnMessage(Messages.Param param) => Seen.Add(param);
    }

    [Fact]
    public void Message_reaches_the_node_only_and_broadcast_its_active_branch()
    {
        var runtime = new Runtime();
        var root = Node.Create("Root");
        var own = root.AddComponent<Listener>();
        var child = root.AddChild("Child").AddComponent<Listener>();
        var hidden = root.AddChild("Hidden");
        var off = hidden.AddComponent<Listener>();
        // Switched off after the listener is attached, so the branch has a handler and is skipped
        // only for being inactive.
        hidden.SetActive(false);

        Messages.Message(root, Messages.Type.OnBlockHit);
        Assert.Single(own.Seen);
        Assert.Empty(child.Seen);

        Messages.Broadcast(root, Messages.Type.BallCount, 4);
        // The root has now had the direct message and the broadcast, the child only the broadcast.
        Assert.Equal(2, own.Seen.Count);
        Assert.Single(child.Seen);
        Assert.Empty(off.Seen);
        Assert.Equal(4, child.Seen[0].As<int>());
        // Keeps the runtime reachable until the assertions are done, since nothing else here uses
        // the variable.
        GC.KeepAlive(runtime);
    }

    [Fact]
    public void Values_are_read_as_their_own_type_only()
    {
        var count = new Messages.Param(Messages.Type.BallCount, 3);
        Assert.Equal(3, count.As<int>());
        // A stored int is not widened to float: a handler that asks for the wrong type gets an
        // exception, not a converted number.
        Assert.Throws<InvalidCastException>(() => count.As<float>());
        var aim = new Messages.Param(Messages.Type.StartTurn, new Vector3(0, 1, 0));
        Assert.Equal(Vector3.UnitY, aim.As<Vector3>());
        var none = new Messages.Param(Messages.Type.EndTurn, null);
        // Null can be read as a reference type and gives null, but an int has no null to return,
        // so that read throws.
        Assert.Null(none.As<BlockBall>());
        Assert.Throws<InvalidCastException>(() => none.As<int>());
    }

    [Fact]
    public void A_numbered_blocks_death_is_not_a_ball_block()
    {
        var runtime = new Runtime();
        var block = Node.Create("Block").AddComponent<BlockValue>();
        var param = new Messages.Param(Messages.Type.BlockDead, block);
        Assert.False(param.Is<BlockBall>());
        Assert.True(param.Is<BlockBase>());
        Assert.True(param.Is(Messages.Type.BlockDead));
        GC.KeepAlive(runtime);
    }

    [Fact]
    public void A_broadcast_without_handlers_completes()
    {
        var runtime = new Runtime();
        var root = Node.Create("Quiet");
        root.AddChild("A").AddChild("B");
        Assert.Equal(0, Messages.Broadcast(root, Messages.Type.TurnEnded));
        GC.KeepAlive(runtime);
    }
}

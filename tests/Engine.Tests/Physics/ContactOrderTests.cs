using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// A round replayed in a fresh process must see its contacts in the order it saw them after other rounds had come
/// and gone in the same world: the order decides which ball a draw of the round's generator goes to.
/// </summary>
public class ContactOrderTests
{
    sealed class SharedLog : Component, ICollisionEnter
    {
        public List<string> Order = null!;
        public void OnCollisionEnter(Collision collision) => Order.Add($"{Node.Name}>{collision.Other.Name}");
    }

    // Balls side by side over a floor: they all land in the same step.
    static List<string> LandingOrder(Action<Runtime> before)
    {
        var runtime = new Runtime();
        runtime.MakeCurrent();
        before(runtime);
        var order = new List<string>();
        Make.Box(new Vector2(0, -3), new Vector2(9, 1), 0, "Floor");
        for (int i = 0; i < 6; i++)
        {
            var ball = Make.Ball(new Vector2(-2.5f + i, 0), new Vector2(0, -8));
            ball.Node.Name = $"Ball{i}";
            ball.Node.AddComponent(new SharedLog { Order = order });
        }
        runtime.Run(30);
        return order;
    }

    [Fact]
    public void Contacts_come_in_the_same_order_after_other_bodies_came_and_went()
    {
        var fresh = LandingOrder(_ => { });
        var afterOthers = LandingOrder(runtime =>
        {
            // Bodies made and destroyed out of order leave their slots to be reused in another order.
            var old = Enumerable.Range(0, 9).Select(i => Make.Ball(new Vector2(20 + i, 20), Vector2.Zero)).ToList();
            runtime.Run(1);
            foreach (int i in new[] { 4, 0, 7, 2, 8, 1, 5, 3, 6 }) old[i].Node.Destroy();
            runtime.Run(1);
        });

        Assert.Equal(6, fresh.Count);
        Assert.Equal(fresh, afterOthers);
    }
}

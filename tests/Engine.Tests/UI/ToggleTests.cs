/*
 * Checks that toggles flip on clicks, keep their checkmark in step and obey the rules of a shared
 * group. Make builds a toggle with a checkmark and records its notifications, and ClickOn sends a
 * click through the simulated pointer and plays it. The event list is common to the toggles of a
 * test, so it also shows the order in which group members are notified.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class ToggleTests
{
    readonly UiFixture ui = new();
    readonly List<(string, bool)> events = new();

    /// <summary>
    /// The initial state and the group are set before the listener is added, so setting up a toggle
    /// leaves no entry in the event list. Boxes are 80 wide, so the tests space them 100 apart to
    /// avoid overlap.
    /// </summary>
    Toggle Make(string name, float x, ToggleGroup? group = null, bool on = false)
    {
        var box = ui.Box(name, x, 100, 80, 80);
        var check = UiFixture.Box(box.Node, "check", 10, 10, 60, 60);
        var toggle = box.Node.AddComponent<Toggle>();
        toggle.Checkmark = check;
        toggle.IsOn = on;
        toggle.Group = group;
        toggle.OnValueChanged.AddListener(v => events.Add((name, v)));
        return toggle;
    }

    void ClickOn(Toggle t)
    {
        // The boxes span y 100 to 180, so 140 is their vertical middle.
        ui.Input.Click(UiFixture.Px(t.Node.GetComponent<LayoutRect>()!.CanvasRect.Center.X, 140));
        ui.Play();
    }

    [Fact]
    public void A_click_flips_the_toggle_and_its_checkmark()
    {
        var t = Make("sound", 100);
        ClickOn(t);
        Assert.True(t.IsOn);
        Assert.True(t.Checkmark!.Enabled);
        // The second click lands where the checkmark is now shown and must still reach the toggle.
        ClickOn(t);
        Assert.False(t.IsOn);
        Assert.False(t.Checkmark.Enabled);
        Assert.Equal(new[] { ("sound", true), ("sound", false) }, events);
    }

    [Fact]
    public void In_a_group_one_toggle_on_turns_the_others_off_and_the_last_one_on_stays_on()
    {
        var group = ui.Root.AddChild("group").AddComponent<ToggleGroup>();
        var a = Make("a", 100, group, on: true);
        var b = Make("b", 200, group);
        var c = Make("c", 300, group);

        ClickOn(b);
        Assert.Equal((false, true, false), (a.IsOn, b.IsOn, c.IsOn));
        // The toggle being replaced reports off before the new one reports on.
        Assert.Equal(new[] { ("a", false), ("b", true) }, events);

        // Clicking the one that is on changes nothing while the group does not allow switching
        // off.
        ClickOn(b);
        Assert.True(b.IsOn);

        // Setting the property from code applies the same exclusion as a click.
        c.IsOn = true;
        Assert.Equal((false, false, true), (a.IsOn, b.IsOn, c.IsOn));

        // Once switching off is allowed, a click can leave the group with no toggle on.
        group.AllowSwitchOff = true;
        ClickOn(c);
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void A_toggle_that_cannot_interact_ignores_clicks()
    {
        var t = Make("t", 100);
        t.Interactable = false;
        ClickOn(t);
        Assert.False(t.IsOn);
        Assert.Empty(events);
    }

    [Fact]
    public void Copies_of_a_group_keep_their_own_toggles()
    {
        var prefab = new Engine.Core.Node("tabs");
        prefab.AddComponent<LayoutRect>().Stretch();
        var group = prefab.AddComponent<ToggleGroup>();
        foreach (var name in new[] { "x", "y" })
        {
            var node = prefab.AddChild(name);
            node.AddComponent<LayoutRect>();
            node.AddComponent<Image>();
            // The group sits on the root of the copied tree and its toggles refer to it from child
            // nodes, so cloning has to redirect those references to the copy's own group.
            node.AddComponent<Toggle>().Group = group;
        }
        prefab.Find("x")!.GetComponent<Toggle>()!.IsOn = true;

        var first = Engine.Core.NodeCloner.Clone(prefab);
        var second = Engine.Core.NodeCloner.Clone(prefab);
        first.SetParent(ui.Root, keepWorld: false);
        second.SetParent(ui.Root, keepWorld: false);
        // Turning on y in the first copy must turn off x there only. If the copies shared a group,
        // x in the second copy would go off as well.
        first.Find("y")!.GetComponent<Toggle>()!.IsOn = true;

        Assert.False(first.Find("x")!.GetComponent<Toggle>()!.IsOn);
        Assert.True(second.Find("x")!.GetComponent<Toggle>()!.IsOn);
        // The second copy's group counts its own x and y, without members from the source or the
        // first copy.
        Assert.Equal(2, second.GetComponent<ToggleGroup>()!.Toggles.Count);
    }
}

/*
 * Checks that a toggle group keeps at most one toggle on and decides whether the last one may go
 * off. The Group helper lays out toggles 90 wide at every 100 units and has each write its changes
 * to one list, so a test can click by position and then read both the states and the order of the
 * notices.
 */
using System.Numerics;
using Zantor.Platform.UI;

namespace Zantor.Platform.Tests.UI;

public sealed class ToggleGroupTests
{
    private readonly UIScene m_Scene = new();
    /// <summary>
    /// Entries have the form index:state, in the order the toggles report.
    /// </summary>
    private readonly List<string> m_Heard = new();

    private (ToggleGroup Group, Toggle[] Toggles) Group(bool allowSwitchOff, int count = 3)
    {
        var group = UIScene.Rect("Group", m_Scene.Root, Vector2.Zero, new Vector2(300, 100)).SceneObject.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var toggles = new Toggle[count];
        for (int i = 0; i < count; i++)
        {
            var rect = UIScene.Panel("Toggle" + i, group.Rect!, new Vector2(i * 100, 0), new Vector2(90, 90));
            var check = UIScene.Panel("Check", rect, new Vector2(20, 20), new Vector2(50, 50)).SceneObject.GetComponent<Image>()!;
            // The check mark lets the pointer through, so that a click reaches the toggle's panel.
            check.RaycastTarget = false;
            var toggle = rect.SceneObject.AddComponent<Toggle>();
            toggle.Graphic = check;
            toggle.Group = group;
            // The loop variable is shared by the lambdas, which run after the loop; without a copy
            // they would report its final value.
            int index = i;
            toggle.OnValueChanged.AddListener(on => m_Heard.Add($"{index}:{on}"));
            toggles[i] = toggle;
        }

        m_Scene.Step();
        return (group, toggles);
    }

    [Fact]
    public void Switching_one_on_switches_the_others_off_and_each_hears_it()
    {
        var (group, toggles) = Group(allowSwitchOff: false);
        toggles[0].IsOn = true;
        // Drops the notices from the setup, leaving those of the click.
        m_Heard.Clear();

        m_Scene.Click(new Vector2(150, 45));

        Assert.False(toggles[0].IsOn);
        Assert.True(toggles[1].IsOn);
        // The toggle going off reports before the one coming on.
        Assert.Equal(new[] { "0:False", "1:True" }, m_Heard);
        Assert.Same(toggles[1], group.FirstActiveToggle());
        Assert.False(toggles[0].Graphic!.Enabled);
        Assert.True(toggles[1].Graphic!.Enabled);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_last_toggle_on_stays_on_unless_the_group_allows_switching_off(bool allowSwitchOff, bool stillOn)
    {
        var (group, toggles) = Group(allowSwitchOff);
        toggles[2].IsOn = true;

        m_Scene.Click(new Vector2(250, 45));
        // The setter is tried after the click, so a group that forbids switching off must refuse
        // both ways.
        toggles[2].IsOn = false;

        Assert.Equal(stillOn, toggles[2].IsOn);
        Assert.Equal(stillOn, group.AnyTogglesOn());
    }

    [Fact]
    public void Set_without_notify_changes_the_state_quietly_but_still_keeps_the_group_to_one()
    {
        var (_, toggles) = Group(allowSwitchOff: true);
        toggles[0].IsOn = true;
        m_Heard.Clear();

        // The toggle that is pushed off stays silent too, not just the one being set.
        toggles[1].SetIsOnWithoutNotify(true);

        Assert.True(toggles[1].IsOn);
        Assert.False(toggles[0].IsOn);
        Assert.Empty(m_Heard);
    }

    [Fact]
    public void A_toggle_that_is_not_interactable_ignores_clicks()
    {
        var (_, toggles) = Group(allowSwitchOff: true);
        toggles[0].Interactable = false;

        m_Scene.Click(new Vector2(45, 45));

        Assert.False(toggles[0].IsOn);
        Assert.Equal(SelectionState.Disabled, toggles[0].CurrentState);
        // The state tint goes to the canvas mesh of the target graphic.
        Assert.Equal(toggles[0].DisabledColor, toggles[0].TargetGraphic!.CanvasMesh.Color);
    }

    [Fact]
    public void Set_all_off_clears_a_group_that_forbids_switching_off()
    {
        var (group, toggles) = Group(allowSwitchOff: false);
        toggles[1].IsOn = true;

        // This call overrides the rule that holds back clicks and the setter, and leaves the rule
        // itself in force.
        group.SetAllTogglesOff();

        Assert.False(group.AnyTogglesOn());
        Assert.False(group.AllowSwitchOff);
    }
}

/*
 * Checks toggles alone and in a group, through clicks and through code, with attention to which
 * events are raised and in what order. The constructor builds three ungrouped toggles that write
 * to a shared journal, and MakeGroup joins them when a test needs it. Tests that rely on the
 * group's initial choice step a frame first, then clear the journal so that only later events are
 * compared.
 */
using System.Numerics;
using Engine.UI;
using static Engine.Tests.UI.UITestKit;

namespace Engine.Tests.UI.Controls;

/// <summary>Three 100 × 40 toggles in a row (screen x 440, 640, 840; y 360), each with a check mark, and a journal of their events.</summary>
public class ToggleTest : ControlTest
{
    private readonly Toggle[] _toggles = new Toggle[3];
    private readonly List<string> _journal = new();

    public ToggleTest()
    {
        for (int i = 0; i < 3; i++)
        {
            Toggle t = MakeControl<Toggle>("t" + i, new Vector2(100, 40), new Vector2(-200 + 200 * i, 0));
            t.Graphic = Add<Quad>(t, "check", new Vector2(20, 20));
            t.ToggleTransition = Toggle.ToggleTransitionKind.None;
            // The lambda needs a copy made inside the loop: a for loop shares one i, which would
            // be 3 by the time an event fires.
            string name = "t" + i;
            t.OnValueChanged.AddListener(on => _journal.Add(name + (on ? ":on" : ":off")));
            _toggles[i] = t;
        }
    }

    /// <summary>
    /// Leaves the group's start to the next step, so a caller can still set states before it runs.
    /// </summary>
    private ToggleGroup MakeGroup(bool allowSwitchOff = false)
    {
        ToggleGroup group = Add<ToggleGroup>(Canvas, "group", new Vector2(10, 10));
        group.AllowSwitchOff = allowSwitchOff;
        foreach (Toggle t in _toggles)
            t.Group = group;
        return group;
    }

    private void ClickToggle(int i) => Click(440 + 200 * i, 360);

    private bool[] States => _toggles.Select(t => t.IsOn).ToArray();

    [Fact]
    public void AClickFlipsTheStateAndReportsIt()
    {
        ClickToggle(1);
        Assert.True(_toggles[1].IsOn);
        ClickToggle(1);
        Assert.False(_toggles[1].IsOn);
        Assert.Equal(["t1:on", "t1:off"], _journal);
    }

    [Fact]
    public void TheCheckMarkShowsOnlyWhileOn()
    {
        Graphic check = _toggles[0].Graphic!;
        Assert.Equal(0f, check.CanvasRenderer.GetAlpha());
        _toggles[0].IsOn = true;
        Assert.Equal(1f, check.CanvasRenderer.GetAlpha());
        // The earlier changes used no transition, so alpha changed at once. With a fade, the test
        // must wait: five frames are about 0.17 s.
        _toggles[0].ToggleTransition = Toggle.ToggleTransitionKind.Fade;
        _toggles[0].IsOn = false;
        Step(5); // fades out over 0.1 s
        Assert.Equal(0f, check.CanvasRenderer.GetAlpha());
    }

    [Fact]
    public void SettingWithoutNotifyRaisesNothing()
    {
        _toggles[0].SetIsOnWithoutNotify(true);
        Assert.True(_toggles[0].IsOn);
        _toggles[0].IsOn = true; // unchanged: no event
        Assert.Empty(_journal);
    }

    [Fact]
    public void AGroupTurnsTheOthersOffFirstThenReportsTheNewOne()
    {
        MakeGroup();
        Step(); // the group's start turns its first member on
        Assert.Equal([true, false, false], States);
        _journal.Clear();

        ClickToggle(2);
        Assert.Equal([false, false, true], States);
        // The old toggle reports off before the new one reports on, so a listener is not told of
        // two toggles on at once.
        Assert.Equal(["t0:off", "t2:on"], _journal);
        _journal.Clear();
        _toggles[1].IsOn = true;
        Assert.Equal(["t2:off", "t1:on"], _journal);
    }

    [Fact]
    public void AGroupKeepsOneOnUnlessItAllowsAllOff()
    {
        ToggleGroup group = MakeGroup();
        Step();
        _journal.Clear();
        ClickToggle(0); // the only one on: it stays on and says so
        Assert.Equal([true, false, false], States);
        Assert.Equal(["t0:on"], _journal);

        group.AllowSwitchOff = true;
        ClickToggle(0);
        Assert.Equal([false, false, false], States);
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void GroupedSetWithoutNotifyTurnsTheOthersOffSilently()
    {
        ToggleGroup group = MakeGroup();
        Step();
        _journal.Clear();
        _toggles[2].SetIsOnWithoutNotify(true);
        Assert.Equal([false, false, true], States);
        Assert.Empty(_journal);
        Assert.Same(_toggles[2], group.GetFirstActiveToggle());
        // Turns off even the last one, though this group does not allow that by a click.
        group.SetAllTogglesOff(sendCallback: false);
        Assert.Equal([false, false, false], States);
        Assert.Empty(_journal);
    }

    [Fact]
    public void AToggleOnWhenItJoinsTurnsTheGroupsOthersOff()
    {
        ToggleGroup group = MakeGroup(allowSwitchOff: true);
        _toggles[0].IsOn = true;
        Toggle extra = MakeControl<Toggle>("extra", new Vector2(10, 10));
        // Turned on before it has a group, so the conflict with the first toggle arises on
        // joining, and the newcomer wins.
        extra.SetIsOnWithoutNotify(true);
        extra.Group = group;
        Assert.False(_toggles[0].IsOn);
        Assert.True(extra.IsOn);
        // A disabled member leaves the group.
        extra.Enabled = false;
        Assert.DoesNotContain(extra, group.Toggles);
    }
}

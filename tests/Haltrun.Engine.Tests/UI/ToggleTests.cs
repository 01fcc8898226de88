/*
 * Checks toggle state, its notifications and the one-on rule of a ToggleGroup, driven both by
 * pointer taps and from code. MakeToggle puts a Toggle on a 100x100 image, and the tests tap the
 * middle of the screen to hit the one at position zero. Both tests collect OnValueChanged calls in
 * a list, so the order of notifications is checked as well as the final state.
 */
using System.Numerics;
using Haltrun.Engine;
using static Haltrun.Engine.Tests.UI.UiFixture;

namespace Haltrun.Engine.Tests.UI;

public class ToggleTests
{
    /// <summary>
    /// Half of a 540x960 screen, where an element at position zero lies.
    /// </summary>
    private static readonly Vector2 Center = new(270, 480);

    private static Toggle MakeToggle(Transform parent, string name, Vector2 position, ToggleGroup? group = null)
    {
        var img = Image(parent, name, new(100, 100), position);
        var t = img.GameObject.AddComponent<Toggle>();
        t.Group = group;
        return t;
    }

    [Fact]
    public void ThePointerFlipsOnlyAnInteractableToggleWhileCodeMaySwitchAny()
    {
        using var host = new HeadlessHost();
        Toggle toggle = null!;
        Image check = null!;
        host.Build(() =>
        {
            toggle = MakeToggle(Canvas.Create("ui").Transform, "cell", Vector2.Zero);
            check = Image(toggle.Transform, "check", new(50, 50));
            // The check lies over the middle of the cell, so it is kept out of raycasts and the
            // tap reaches the toggle's own image.
            check.RaycastTarget = false;
            toggle.Checkmark = check;
        });
        var changes = new List<bool>();
        toggle.OnValueChanged.AddListener(changes.Add);
        Assert.False(check.Enabled);

        host.Tap(Center);
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        host.Tap(Center);
        Assert.False(toggle.IsOn);

        toggle.Interactable = false; // an unowned skin
        host.Tap(Center);
        Assert.False(toggle.IsOn);

        toggle.IsOn = true;  // from code: allowed, notified
        toggle.IsOn = true;  // no change, no notification
        toggle.SetIsOnWithoutNotify(false);
        // The two taps give true and false, and the two assignments add a single true. The tap
        // while not interactable and the silent switch add nothing.
        Assert.Equal(new[] { true, false, true }, changes);
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void AGroupKeepsOneOnAndTurnsTheOthersOffFirst()
    {
        using var host = new HeadlessHost();
        Toggle a = null!, b = null!, c = null!;
        ToggleGroup group = null!;
        host.Build(() =>
        {
            var canvas = Canvas.Create("ui");
            group = canvas.GameObject.AddComponent<ToggleGroup>();
            // The cells are 100 wide and 300 apart, so only b lies under Center.
            a = MakeToggle(canvas.Transform, "a", new(-300, 0), group);
            b = MakeToggle(canvas.Transform, "b", new(0, 0), group);
            c = MakeToggle(canvas.Transform, "c", new(300, 0), group);
        });
        var log = new List<string>();
        foreach (var t in new[] { a, b, c }) t.OnValueChanged.AddListener(on => log.Add($"{t.Name}:{on}"));

        a.IsOn = true;
        host.Tap(Center); // b
        // a:False comes before b:True: the group clears the old toggle before the new one notifies
        // its listeners.
        Assert.Equal(new[] { "a:True", "a:False", "b:True" }, log);
        Assert.Same(b, group.ActiveToggle);

        // Without switch-off, clicking the one that is on keeps it on.
        host.Tap(Center);
        Assert.True(b.IsOn);
        group.AllowSwitchOff = true;
        host.Tap(Center);
        Assert.False(group.AnyTogglesOn());

        // Code switching one on in the group also clears the rest.
        c.IsOn = true;
        a.IsOn = true;
        Assert.Equal((true, false, false), (a.IsOn, b.IsOn, c.IsOn));
    }
}

/*
 * Drives a button, a toggle and the event type behind their callbacks, and checks what a press
 * changes. The widget tests build a small canvas through the fixture's Host, send pointer input at
 * fixed points, and compare counted clicks or recorded values. The last test raises a UiEvent
 * directly, with no host. Widgets are created inside the set-up callback and kept in locals, so
 * listeners are added after Host returns and before the first tap.
 */
using System.Numerics;
using static Tenby.Engine.Tests.Ui.UiFixture;

namespace Tenby.Engine.Tests.Ui;

public class WidgetTests
{
    /// <summary>
    /// The centre of the 100 by 100 boxes placed at 100, 100, which span 100 to 200 on both axes;
    /// move it with them.
    /// </summary>
    private static readonly Vector2 Inside = new(150, 150);

    [Theory]
    [InlineData("interactable", 1)]
    [InlineData("button not interactable", 0)]
    [InlineData("group not interactable", 0)]
    [InlineData("inner group ignores the outer one", 1)]
    [InlineData("button disabled", 0)]
    public void ButtonClicksOnlyWhenItCanBeUsed(string state, int expectedClicks)
    {
        Button button = null!;
        using var host = Host(w =>
        {
            var group = Rect(Canvas(w), "Group", 0, 0, 500, 500);
            var outer = group.GameObject.AddComponent<CanvasGroup>();
            var holder = Rect(group, "Holder", 0, 0, 500, 500);
            button = Box(holder, "B", 100, 100, 100, 100).GameObject.AddComponent<Button>();
            switch (state)
            {
                case "button not interactable": button.Interactable = false; break;
                case "group not interactable": outer.Interactable = false; break;
                case "inner group ignores the outer one":
                    outer.Interactable = false;
                    // The holder sits between the button and the outer group, so its own group,
                    // which ignores its parents, shields the button from the outer Interactable =
                    // false.
                    holder.GameObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
                    break;
                case "button disabled": button.Enabled = false; break;
            }
        });
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        host.Tap(Inside);

        Assert.Equal(expectedClicks, clicks);
        // A disabled button takes no clicks yet still counts as interactable, so that state
        // expects 0 clicks and true; in the other states the two agree.
        Assert.Equal(expectedClicks == 1 || state == "button disabled", button.IsInteractable());
    }

    [Fact]
    public void ButtonInsideAPressablePanelStillClicks()
    {
        var log = new List<string>();
        Button button = null!;
        using var host = Host(w =>
        {
            var panel = Box(Canvas(w), "Panel", 0, 0, 500, 500);
            panel.Record(log);
            button = Box(panel.Transform, "B", 100, 100, 100, 100).GameObject.AddComponent<Button>();
        });
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        host.PointerDown(Inside);
        host.Frame();
        Assert.True(button.IsPressed);
        host.PointerUp(Inside);
        host.Frame();
        Assert.False(button.IsPressed);
        host.Tap(new Vector2(400, 400)); // the panel itself

        Assert.Equal(1, clicks);
        // The press on the button left no Down, Up or Click with the panel; those three come from
        // the tap at 400, 400, outside the button.
        Assert.Equal(new[] { "Panel:Enter", "Panel:Down", "Panel:Up", "Panel:Click" }, log);
    }

    [Fact]
    public void ToggleFlipsOnClickAndReportsChanges()
    {
        Toggle toggle = null!;
        Image check = null!;
        using var host = Host(w =>
        {
            var box = Box(Canvas(w), "T", 100, 100, 100, 100);
            toggle = box.GameObject.AddComponent<Toggle>();
            check = Box(box.Transform, "Check", 20, 20, 60, 60);
            // Keeps the check mark, which lies over the tap point, from being hit in place of the
            // toggle.
            check.RaycastTarget = false;
            toggle.Graphic = check;
        });
        var values = new List<bool>();
        toggle.OnValueChanged.AddListener(values.Add);

        Assert.False(check.Enabled);
        host.Tap(Inside);
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        host.Tap(Inside);
        toggle.IsOn = false; // no change, no event
        toggle.IsOn = true;
        // Hides the graphic like a normal change but raises no event, so values ends with true
        // while IsOn is false.
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(check.Enabled);
        toggle.Interactable = false;
        host.Tap(Inside);

        Assert.Equal(new[] { true, false, true }, values);
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void UiEventListenersCanChangeTheListWhileRaisedAndFailuresDoNotStopOthers()
    {
        var ev = new UiEvent<int>();
        var seen = new List<string>();
        // Declared before the lambda is assigned so that the lambda can name itself in
        // RemoveListener.
        Action<int> once = null!;
        once = v => { seen.Add("once " + v); ev.RemoveListener(once); };
        ev.AddListener(once);
        ev.AddListener(_ => throw new InvalidOperationException("listener fails"));
        ev.AddListener(v => seen.Add("always " + v));
        var errors = 0;
        using (Log.Listen((level, _) => { if (level == LogLevel.Error) errors++; }))
        {
            ev.Invoke(1);
            ev.Invoke(2);
        }

        Assert.Equal(new[] { "once 1", "always 1", "always 2" }, seen);
        // The throwing listener runs in both Invoke calls, giving one logged error each time.
        Assert.Equal(2, errors);
        ev.RemoveAllListeners();
        ev.Invoke(3);
        Assert.Equal(3, seen.Count);
    }
}

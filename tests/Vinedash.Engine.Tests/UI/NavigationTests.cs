/*
 * Checks which control has the keyboard focus and what submit and cancel do, with and without an
 * open modal. Most tests build the same menu through Menu, open its modal, send named keys with
 * rig.Press and compare the focused object's name or the recorded clicks. While the modal is open
 * the focus stays among its buttons; closing it returns the focus to where it was before.
 */
using Vinedash.Engine;
using Vinedash.Engine.UI;

namespace Vinedash.Engine.Tests.UI;

public class NavigationTests
{
    /// <summary>
    /// A click adds the button's name to the shared list, so a test can check both which buttons
    /// ran and in what order.
    /// </summary>
    private static Button Make(Component parent, string name, float x, float y, List<string> clicks) =>
        UiBuilder.Button(parent, name, null, 120, 40, () => clicks.Add(name)).Place(UiAnchor.Center, x, y);

    private static string FocusName(UiRig rig) => rig.Ui.Navigation.Focused?.GameObject.Name;

    /// <summary>A menu of three rows (Resume, then Restart | Sound, then Home) in a modal over a screen button.</summary>
    private static (ModalLayer modal, List<string> clicks) Menu(UiRig rig)
    {
        var clicks = new List<string>();
        var canvas = UiBuilder.Canvas("C");
        Make(canvas, "Under", -300, 200, clicks);
        UiBuilder.HoldButton(canvas, "Jump", "jump", null, 80, 80).Place(UiAnchor.BottomRight, -20, 20);
        // The modal starts closed, and a test may set its options before calling Open.
        var modal = UiBuilder.Modal(canvas, "Pause", 400, 300);
        Make(modal.Panel, "Resume", 0, 80, clicks);
        // Restart and Sound are equally far from Resume and Home, 70 units either side, so the
        // tests also settle which of them wins.
        Make(modal.Panel, "Restart", -70, 0, clicks);
        Make(modal.Panel, "Sound", 70, 0, clicks);
        Make(modal.Panel, "Home", 0, -80, clicks);
        return (modal, clicks);
    }

    /// <summary>
    /// Arrow keys move by position and stop at the edge, while next and previous follow reading
    /// order and wrap. From Resume, "down" meets two equally near buttons and picks Restart.
    /// "previous" goes from Resume to Home, not to Under, which lies outside the modal.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "Resume")]
    [InlineData(new[] { "down" }, "Restart")]
    [InlineData(new[] { "down", "right" }, "Sound")]
    [InlineData(new[] { "down", "right", "down" }, "Home")]
    [InlineData(new[] { "down", "down", "down" }, "Home")]          // no wrap at the edge
    [InlineData(new[] { "down", "down", "up", "up" }, "Resume")]
    [InlineData(new[] { "next", "next", "next" }, "Home")]          // reading order: Resume, Restart, Sound, Home
    [InlineData(new[] { "next", "next", "next", "next" }, "Resume")] // Tab wraps
    [InlineData(new[] { "previous" }, "Home")]
    public void KeysMoveTheFocusInsideTheTopPanelOnly(string[] keys, string expected)
    {
        using var rig = new UiRig();
        var (modal, _) = Menu(rig);
        modal.Open();
        rig.Frame(0, 0, false);
        foreach (var k in keys) rig.Press(k);
        Assert.Equal(expected, FocusName(rig));
        Assert.True(rig.Ui.Navigation.Focused.IsFocused);
        Assert.Equal(SelectionState.Highlighted, rig.Ui.Navigation.Focused.CurrentState);
    }

    [Fact]
    public void SubmitPressesTheFocusedControlAndClosingGivesTheFocusBack()
    {
        using var rig = new UiRig();
        var (modal, clicks) = Menu(rig);
        rig.Frame(0, 0, false);
        Assert.Null(rig.Ui.Navigation.Focused);            // no panel: nothing until a key is used
        // With nothing focused, the first key only gives a control the focus. Under is the one
        // candidate while the modal is closed.
        rig.Press("down");
        Assert.Equal("Under", FocusName(rig));              // hold buttons never take the focus

        modal.Open();
        // Open moves the focus at once, without waiting for a frame.
        Assert.Equal("Resume", FocusName(rig));
        rig.Press("down");
        rig.Press("submit");
        Assert.Equal(new[] { "Restart" }, clicks);

        modal.Close();
        Assert.Equal("Under", FocusName(rig));
        rig.Press("submit");
        Assert.Equal(new[] { "Restart", "Under" }, clicks);
    }

    [Fact]
    public void ALayersSubmitDelayIgnoresSubmitUntilItHasPassedInRealTime()
    {
        using var rig = new UiRig();
        var (modal, clicks) = Menu(rig);
        modal.SubmitDelay = 0.3f;
        rig.Frame(0, 0, false);
        modal.Open();
        float opened = Time.RealtimeSinceStartup;
        // The layer stops game time: the delay runs on real time all the same.
        Assert.Equal(0f, Time.TimeScale);
        while (Time.RealtimeSinceStartup - opened < 0.25f) rig.Press("submit");
        // Presses made during the delay are dropped, not saved up: once it has passed, Restart is
        // clicked by the new press alone.
        Assert.Empty(clicks);
        Assert.False(modal.TakesSubmit);
        rig.Press("down"); // the focus moves meanwhile
        Assert.Equal("Restart", FocusName(rig));

        while (Time.RealtimeSinceStartup - opened < 0.3f) rig.Frame(0, 0, false);
        Assert.True(modal.TakesSubmit);
        rig.Press("submit");
        Assert.Equal(new[] { "Restart" }, clicks);

        // Opening again starts the delay again.
        modal.Close();
        modal.Open();
        rig.Press("submit");
        Assert.Equal(new[] { "Restart" }, clicks);
    }

    [Fact]
    public void DefaultSelectionAndDisabledControls()
    {
        using var rig = new UiRig();
        var (modal, _) = Menu(rig);
        var home = modal.Panel.Transform.Find("Home").GameObject.GetComponent<Button>();
        // Up from Home would otherwise have two equally near targets. With Restart disabled, Sound
        // is the only way through the middle row.
        modal.Panel.Transform.Find("Restart").GameObject.GetComponent<Button>().Interactable = false;
        // Set before Open, since that is when the starting focus is chosen; without it Resume
        // would get the focus.
        modal.DefaultSelection = home;
        modal.Open();
        Assert.Equal("Home", FocusName(rig));
        rig.Press("up");
        rig.Press("up");
        Assert.Equal("Resume", FocusName(rig)); // Home -> Sound -> Resume, Restart skipped
    }

    [Fact]
    public void CancelRunsTheBackActionClosesOrRaisesTheScreenBack()
    {
        using var rig = new UiRig();
        var (modal, _) = Menu(rig);
        var events = new List<string>();
        rig.Ui.Navigation.ScreenBack += () => events.Add("screen");
        // With no modal open, cancel reaches the screen's own handler.
        rig.Press("cancel");
        Assert.Equal(new[] { "screen" }, events);

        modal.Back = () => events.Add("resume");
        modal.Open();
        rig.Press("cancel");
        // A back action replaces closing: the modal stays open unless the action closes it, and
        // the screen handler is not called.
        Assert.True(modal.IsOpen);
        Assert.Equal(new[] { "screen", "resume" }, events);

        modal.Back = null;
        rig.Press("cancel");
        Assert.False(modal.IsOpen);                     // closes itself without a back action
        Assert.Equal(1f, Time.TimeScale);

        modal.ClosesOnBack = false;
        modal.Open();
        rig.Press("cancel");
        Assert.True(modal.IsOpen);
        // A modal that refuses to close still uses up the key, so the screen behind it does not go
        // back.
        Assert.Equal(new[] { "screen", "resume" }, events);
    }

    [Fact]
    public void FocusMarkIsDrawnAfterTheFocusedControlAndFollowsThePointer()
    {
        using var rig = new UiRig();
        var (modal, _) = Menu(rig);
        modal.Open();
        rig.Frame(0, 0, false);
        var list = new UiDrawList();
        rig.Ui.BuildDrawList(list);
        var resume = rig.Ui.Navigation.Focused.RectTransform;
        // The label's glyphs belong to another object, so filtering on the button leaves its plain
        // face and the focus edges.
        var marks = list.Commands.ToArray().Where(c => c.Owner == resume && c.Kind == UiDrawKind.FilledRect).ToList();
        Assert.Equal(5, marks.Count);                   // the face, then four edges around it
        var face = resume.ScreenRect;
        // The face is shrunk by one pixel on each side, so an edge may touch its border but must
        // not cover the inside.
        Assert.All(marks.Skip(1), m => Assert.False(m.Dest.Overlaps(Rect.MinMax(face.X + 1, face.Y + 1, face.XMax - 1, face.YMax - 1))));

        // Pointer over Home (centre 480, 350): focus goes there; a pointer standing still does not take it back.
        rig.Frame(480, 350, false);
        Assert.Equal("Home", FocusName(rig));
        rig.Press("up");
        rig.Press("up");
        Assert.Equal("Resume", FocusName(rig));
    }
}

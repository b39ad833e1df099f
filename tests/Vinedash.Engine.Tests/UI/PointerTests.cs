/*
 * Checks how presses, drags and releases reach buttons, toggles, hold buttons, modals and
 * colliders in the world. Tests place controls around the window centre (480, 270), where one
 * canvas unit is one pixel, so an offset of 200 is x 680. They drive the pointer with rig.Tap, or
 * frame by frame with rig.Frame, and read back recorded clicks, control states, Input or Time. The
 * later tests cover modals, which set the time scale to 0 while open unless told not to.
 */
using Vinedash.Engine;
using Vinedash.Engine.UI;

namespace Vinedash.Engine.Tests.UI;

public class PointerTests
{
    private static Button MakeButton(Component parent, string name, float x, float y, List<string> clicks)
    {
        var b = UiBuilder.Button(parent, name, null, 100, 50, () => clicks.Add(name));
        b.Place(UiAnchor.Center, x, y);
        return b;
    }

    [Fact]
    public void TopMostControlGetsTheClickByCanvasOrderThenSiblingOrder()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        // The higher canvas is created first, so its win at the centre comes from sorting order
        // and not from creation order. On the low canvas the later sibling wins.
        var high = UiBuilder.Canvas("High", sortingOrder: 5);
        var low = UiBuilder.Canvas("Low", sortingOrder: 0);
        MakeButton(low, "low", 0, 0, clicks);
        MakeButton(high, "high", 0, 0, clicks);
        MakeButton(low, "first", 200, 0, clicks);
        MakeButton(low, "second", 200, 0, clicks);

        rig.Tap(480, 270);
        rig.Tap(680, 270);
        Assert.Equal(new[] { "high", "second" }, clicks);
    }

    [Fact]
    public void ModalBlocksWhatLiesBeneathAndItsOwnButtonsWork()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        var canvas = UiBuilder.Canvas("C");
        MakeButton(canvas, "under", 300, 0, clicks);
        var modal = UiBuilder.Modal(canvas, "Pause", 300, 200);
        MakeButton(modal.Panel, "resume", 0, 0, clicks);

        modal.Open();
        // The panel covers x 330 to 630, so x 780 is beside it. The tap must be swallowed all the
        // same, and it works again once the modal is closed.
        rig.Tap(780, 270); // the button beneath, outside the panel but under the dimmer
        rig.Tap(480, 270);
        modal.Close();
        rig.Tap(780, 270);
        Assert.Equal(new[] { "resume", "under" }, clicks);
    }

    [Fact]
    public void ClickOnlyOnReleaseOverThePressedButton()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        var canvas = UiBuilder.Canvas("C");
        var a = MakeButton(canvas, "a", 0, 0, clicks);
        MakeButton(canvas, "b", 200, 0, clicks);
        var events = new List<string>();
        a.OnPressed += () => events.Add("down");
        a.OnReleased += () => events.Add("up");

        // The release goes to the button that was pressed, wherever the pointer is by then, so a
        // gets its "up" event although nothing is clicked.
        rig.Tap(480, 270, 680, 270);             // press a, release over b
        Assert.Empty(clicks);
        Assert.Equal(new[] { "down", "up" }, events);

        rig.Frame(480, 270, true);               // press a, drag away (no pressed look), back, release
        Assert.Equal(SelectionState.Pressed, a.CurrentState);
        // Leaving the button drops the pressed look but not the press itself: coming back and
        // letting go still clicks.
        rig.Frame(900, 500, true);
        Assert.Equal(SelectionState.Normal, a.CurrentState);
        Assert.Empty(clicks);
        rig.Frame(480, 270, true);
        rig.Frame(480, 270, false);
        Assert.Equal(new[] { "a" }, clicks);

        rig.Tap(680, 270, 480, 270);             // press b, release over a
        Assert.Equal(new[] { "a" }, clicks);
    }

    [Fact]
    public void DisabledButtonAndNonInteractableGroupDoNotClick()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        var canvas = UiBuilder.Canvas("C");
        var a = MakeButton(canvas, "a", 0, 0, clicks);
        a.Interactable = false;
        var group = UiBuilder.Group(canvas, "G");
        MakeButton(group, "b", 200, 0, clicks);
        // The group switches off b without touching b's own Interactable flag, so b works again as
        // soon as the group does.
        group.Interactable = false;

        rig.Tap(480, 270);
        rig.Tap(680, 270);
        Assert.Empty(clicks);
        Assert.Equal(SelectionState.Disabled, a.CurrentState);
        // Calling Click from code obeys the same rule as the pointer: it reports false and the
        // handler does not run.
        Assert.False(a.Click());

        a.Interactable = true;
        group.Interactable = true;
        rig.Tap(480, 270);
        rig.Tap(680, 270);
        Assert.Equal(new[] { "a", "b" }, clicks);
    }

    [Fact]
    public void GroupThatDoesNotBlockLetsThePointerThrough()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        var canvas = UiBuilder.Canvas("C");
        MakeButton(canvas, "under", 0, 0, clicks);
        var overlay = UiBuilder.Group(canvas, "Overlay");
        // The cover is only a half-transparent picture, yet it takes the tap because it is drawn
        // over the button. Turning off BlocksRaycasts on its group lets the pointer through.
        UiBuilder.Panel(overlay, "Cover", new Color(0, 0, 0, 0.5f));

        rig.Tap(480, 270);
        Assert.Empty(clicks);
        overlay.BlocksRaycasts = false;
        rig.Tap(480, 270);
        Assert.Equal(new[] { "under" }, clicks);
    }

    [Fact]
    public void HoldButtonsHoldTheControlButtons()
    {
        using var rig = new UiRig();
        var canvas = UiBuilder.Canvas("C");
        var controls = OnScreenControls.Create(canvas);
        // Positions are read from the layout, so the test does not depend on where the controls
        // are placed.
        var left = controls.Left.Rect().ScreenRect.Center;
        var right = controls.Right.Rect().ScreenRect.Center;
        var jump = controls.Jump.Rect().ScreenRect.Center;

        rig.Frame(left.X, left.Y, true);
        Assert.True(Input.GetButton("left"));
        Assert.True(Input.GetButtonDown("left"));
        Assert.Equal(SelectionState.Pressed, controls.Left.CurrentState);

        rig.Frame(right.X, right.Y, true); // slide onto the neighbour
        // A finger may slide between hold buttons without lifting: the one it leaves lets go and
        // the one it reaches is held.
        Assert.False(Input.GetButton("left"));
        Assert.True(Input.GetButton("right"));

        // Input keeps each source apart, and a button is down while at least one source holds it.
        // Lifting the finger therefore leaves "right" down until the keyboard lets go too.
        Input.SetButton("right", true, InputSource.Keyboard); // the keyboard holds it too
        rig.Frame(right.X, right.Y, false);
        Assert.True(Input.GetButton("right"));
        Input.SetButton("right", false, InputSource.Keyboard);
        rig.Frame(right.X, right.Y, false);
        Assert.False(Input.GetButton("right"));

        rig.Frame(jump.X, jump.Y, true);
        Assert.True(Input.GetButton("jump"));
        controls.Visible = false;               // hiding the controls lets go
        rig.Frame(jump.X, jump.Y, true);
        // The pointer is still down on the same spot, so it is the hiding that must release the
        // button; otherwise the jump would stay held.
        Assert.False(Input.GetButton("jump"));
    }

    [Fact]
    public void ToggleFlipsOnClickAndShowsItsCheckmark()
    {
        using var rig = new UiRig();
        var canvas = UiBuilder.Canvas("C");
        var values = new List<bool>();
        var toggle = UiBuilder.Toggle(canvas, "Sound", null, null, 40, isOn: true, onChanged: values.Add);
        rig.Tap(480, 270);
        Assert.False(toggle.IsOn);
        Assert.False(toggle.Checkmark.Enabled);
        rig.Tap(480, 270);
        // Only the two taps are recorded: creating the toggle with isOn true does not call
        // onChanged.
        Assert.Equal(new[] { false, true }, values);
        Assert.True(toggle.Checkmark.Enabled);
    }

    [Fact]
    public void GroupFadeRunsInRealTimeUnderAModal()
    {
        using var rig = new UiRig();
        var canvas = UiBuilder.Canvas("C");
        var modal = UiBuilder.Modal(canvas, "Pause", 300, 200);
        modal.Open();
        var group = modal.Panel.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.StartCoroutine(group.FadeTo(1f, 0.5f));
        for (int i = 0; i < 15; i++) rig.Frame(0, 0, false);
        // The open modal has stopped game time, so the fade must count real time. Fifteen frames
        // at about 1/60 second make 0.25 of the 0.5 seconds, hence an alpha near 0.5; 35 frames
        // are more than enough to finish.
        Assert.InRange(group.Alpha, 0.4f, 0.6f);
        for (int i = 0; i < 20; i++) rig.Frame(0, 0, false);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void ModalStopsAndRestoresTheTimeScale()
    {
        using var rig = new UiRig();
        var canvas = UiBuilder.Canvas("C");
        var pause = UiBuilder.Modal(canvas, "Pause", 300, 200);
        var over = UiBuilder.Modal(canvas, "Confirm", 200, 100);
        // With stopsTime false the modal leaves the time scale alone.
        var result = UiBuilder.Modal(canvas, "Result", 300, 200, stopsTime: false);

        result.Open();
        Assert.Equal(1f, Time.TimeScale);
        pause.Open();
        over.Open();
        // Two modals now want time stopped, so closing one must not start it again; time resumes
        // when the last of them closes.
        Assert.Equal(0f, Time.TimeScale);
        over.Close();
        Assert.Equal(0f, Time.TimeScale); // another time-stopping modal is still open
        pause.Close();
        Assert.Equal(1f, Time.TimeScale);

        pause.Open();
        float before = Time.CurrentTime;
        rig.Frame(0, 0, false);
        Assert.Equal(before, Time.CurrentTime);
        // Destroying an open modal skips Close, so its claim on the time scale has to be dropped
        // by the destruction. The frame that follows lets this take effect before the check.
        SceneObject.Destroy(pause.GameObject); // leaving with the panel open restores time too
        rig.Frame(0, 0, false);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Counts completed taps: the engine calls OnMouseUpAsButton when press and release both fall
    /// on this object's collider.
    /// </summary>
    private sealed class Tappable : Behaviour
    {
        public int Taps;
        protected override void OnMouseUpAsButton() => Taps++;
    }

    [Fact]
    public void TapsOnTheWorldReachCollidersButNotThroughTheInterface()
    {
        using var rig = new UiRig();
        var cam = new GameObject("Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var target = new GameObject("Target");
        // The collider reaches one unit each way from the world origin, which the camera shows at
        // the window centre.
        target.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
        var tappable = target.AddComponent<Tappable>();
        var canvas = UiBuilder.Canvas("C");
        // The cover spans x 460 to 500, hiding the middle of the collider but leaving its rim open
        // to taps. It is a plain image, which is enough to keep the pointer from the world.
        UiBuilder.Image(canvas, "Cover", null, 40, 40).Place(UiAnchor.Center, 0, 0);

        rig.Tap(510, 240);                 // world point about (0.8, 0.8): on the collider, beside the cover
        Assert.Equal(1, tappable.Taps);
        rig.Tap(480, 270);                 // over the cover
        rig.Tap(510, 240, 900, 100);       // released elsewhere
        Assert.Equal(1, tappable.Taps);

        Screen.WorldViewport = new Rect(480, 0, 480, 270); // world drawn in the top-right quarter only
        // The middle of the new viewport is (480 + 240, 135), so this tap falls on the world
        // origin and hits the target. Converting with the whole window instead would miss it.
        rig.Tap(720, 135);
        Assert.Equal(2, tappable.Taps);
    }
}

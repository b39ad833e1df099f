/*
 * Checks when the on-screen controls are shown and when the fire button joins them. Each test
 * builds a level, feeds input states tagged with a source, runs a frame or two so the switch can
 * react, then reads the switch found in the scene. The frames between input and assertion are
 * needed, because the tests look at the switch after the level has run.
 */
using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Tests.Actors;
using Vinedash.Game.UI;

namespace Vinedash.Game.Tests.UI;

public class TouchControlsTests
{
    /// <summary>
    /// Searches the running scene on each call, so a LevelFixture has to exist first.
    /// </summary>
    private static TouchControlsSwitch Switch() => SceneObject.FindObjectOfType<TouchControlsSwitch>();

    [Fact]
    public void TheOnScreenControlsFollowTheLastDeviceAndFireShowsOnlyInTheFireForm()
    {
        using var level = new LevelFixture();
        level.Run(2);
        var sw = Switch();
        Assert.False(sw.ControlsShown); // nothing touched yet: a desktop player sees the ground
        Assert.False(sw.controls.Visible);

        // A full tap, down and then up: the controls must still be shown after the finger has
        // lifted.
        level.Host.InputState.SetPointer(new Vector2(10, 10), true);
        level.Run(2);
        level.Host.InputState.SetPointer(new Vector2(10, 10), false);
        level.Run(1);
        Assert.True(sw.ControlsShown);
        Assert.False(sw.FireShown);
        Assert.False(sw.controls.Fire.GameObject.ActiveSelf);

        level.Player.GetFlower();
        level.Run(1);
        Assert.True(sw.FireShown);
        Assert.True(sw.controls.Fire.GameObject.ActiveInHierarchy);

        level.Host.InputState.SetButton("right", true, InputSource.Keyboard);
        level.Run(1);
        Assert.False(sw.ControlsShown);
        // Replays and scripts are no device: they leave the choice as it is.
        level.Host.InputState.SetButton("jump", true, InputSource.Replay);
        level.Run(1);
        Assert.False(sw.ControlsShown);
        level.Host.InputState.SetButton("left", true, InputSource.Pointer); // an on-screen button
        level.Run(1);
        Assert.True(sw.ControlsShown);
        level.Host.InputState.SetButton("fire", true, InputSource.Gamepad);
        level.Run(1);
        Assert.False(sw.ControlsShown);
    }

    [Theory]
    [InlineData("on", true)]
    [InlineData("off", false)]
    public void ASettingForcesTheControlsOnOrOff(string mode, bool shown)
    {
        // The override is not tied to the level, so it is set before the level is built and put
        // back in the finally block.
        Settings.Override(TouchControlsSwitch.SETTING, mode);
        try
        {
            using var level = new LevelFixture();
            // The input comes from the device that would choose the opposite in automatic mode:
            // keyboard for "on", pointer for "off". A switch that ignored the setting would
            // therefore fail both rows.
            level.Host.InputState.SetButton("right", true, shown ? InputSource.Keyboard : InputSource.Pointer);
            level.Run(2);
            Assert.Equal(shown, Switch().ControlsShown);
        }
        finally
        {
            Settings.Override(TouchControlsSwitch.SETTING, "auto");
        }
    }
}

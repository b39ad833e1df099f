using Vinedash.Engine;
using Vinedash.Engine.UI;

namespace Vinedash.Game.UI;

/// <summary>
/// One row of the settings screen: a wide button with the option's name on the left and its value on the right.
/// Left and Right (keys, d-pad, stick) step the value while the row has the focus; a press (Enter, gamepad A, a
/// click) steps it forward, and a click on a slider's bar sets the value under the pointer.
/// </summary>
public sealed class OptionRow : Behaviour
{
    public Button button;
    public Text value;
    /// <summary>The bar of a slider (its fill shows the value), or null.</summary>
    public Image bar;
    public Func<string> read;
    public Action<int> step;
    /// <summary>Sets a slider from 0 to 1 (a click on the bar).</summary>
    public Action<float> setFraction;
    public Func<float> fraction;

    protected override void Start()
    {
        if (button != null) button.OnClick += Pressed;
        Refresh();
        GameOptions.Changed += Refresh;
    }

    protected override void OnDestroy() => GameOptions.Changed -= Refresh;

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (button == null || !ReferenceEquals(UiSystem.Current?.Navigation.Focused, button)) return;
        if (Input.GetButtonDown("left")) step?.Invoke(-1);
        else if (Input.GetButtonDown("right")) step?.Invoke(1);
    }

    private void Pressed()
    {
        // A click comes with the pointer's release; a press of Enter or gamepad A has none.
        if (bar != null && setFraction != null && (Input.PointerReleased || Input.PointerPressed))
        {
            var r = bar.RectTransform.ScreenRect;
            var p = Input.PointerPosition;
            if (r.Width > 0 && p.X >= r.X - 4 && p.X <= r.XMax + 4 && p.Y >= r.Y - 8 && p.Y <= r.YMax + 8)
            {
                setFraction(Math.Clamp((p.X - r.X) / r.Width, 0f, 1f));
                return;
            }
        }
        step?.Invoke(1);
    }

    /// <summary>Shows the option's value as it is now.</summary>
    public void Refresh()
    {
        if (IsDestroyed) return;
        if (value != null && read != null) value.Value = read();
        if (bar != null && fraction != null)
        {
            var fill = bar.Transform.Find("Fill")?.GameObject.GetComponent<Image>();
            if (fill != null) fill.FillAmount = fraction();
        }
    }
}

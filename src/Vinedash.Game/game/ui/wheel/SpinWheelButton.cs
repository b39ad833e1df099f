using System.Collections;
using System.Globalization;
using Lodestar.Utilities;
using Vinedash.Engine;
using Vinedash.Engine.UI;
using Vinedash.Game.Actors;

namespace Vinedash.Game.UI;

/// <summary>
/// The home screen's spin button: a free spin every 8 hours after the last one, shown as "Spin!" when due and
/// otherwise as the wait left ("7h", "59m", "0s"); opens the wheel panel. The wait is read from the local clock
/// through <see cref="LocalClock"/>; a clock set back before the last spin counts as at most a full wait.
/// </summary>
public class SpinWheelButton : Behaviour
{
    /// <summary>Time between free spins.</summary>
    public static readonly TimeSpan FREE_SPIN_INTERVAL = TimeSpan.FromHours(8);

    public const string SPIN_READY = "Spin!";

    public Button buttonShowSpin;
    public Text timeLeftText;
    public SpinWheelController wheel;
    public Image blackImage;
    public bool hasFreeSpin;

    /// <summary>What the time label shows (also without a label).</summary>
    public string TimeLeftLabel { get; private set; } = "";

    /// <summary>The last spin, kept in the player record (ticks of the local clock; 0 = never).</summary>
    public DateTime LastTimeSpin
    {
        get
        {
            long ticks = PlayerRecord.Current.lastTimeSpin;
            return ticks <= 0 || ticks > DateTime.MaxValue.Ticks ? DateTime.MinValue : new DateTime(ticks);
        }
        set => PlayerRecord.Current.lastTimeSpin = value.Ticks;
    }

    protected override void Start()
    {
        if (buttonShowSpin != null) buttonShowSpin.Interactable = true;
        StartCoroutine(CheckEvery());
    }

    private static readonly WaitForSeconds CheckInterval = new(0.5f);

    private IEnumerator CheckEvery()
    {
        while (true)
        {
            yield return CheckInterval;
            CheckTime();
        }
    }

    /// <summary>Decides whether a free spin is due and refreshes the label.</summary>
    public void CheckTime()
    {
        var left = TimeLeft(LastTimeSpin, LocalClock.Now);
        // Exactly 8 hours after the spin the label still reads "0s"; any later check gives the spin.
        hasFreeSpin = left < TimeSpan.Zero;
        if (wheel != null) wheel.HasFreeSpin = hasFreeSpin;
        // The label's text is made only when what it reads changes (every check would make a new one).
        long shown = hasFreeSpin ? long.MinValue : LabelKey(left);
        if (shown != _shownKey || TimeLeftLabel.Length == 0)
        {
            _shownKey = shown;
            TimeLeftLabel = hasFreeSpin ? SPIN_READY : Label(left);
        }
        if (timeLeftText != null)
        {
            timeLeftText.Value = TimeLeftLabel;
            timeLeftText.GameObject.SetActive(true);
        }
    }

    /// <summary>
    /// The wait for the next free spin (negative once it is due, strictly after the 8 hours), never more
    /// than 8 hours (a last spin in the future, from a clock set back, counts as a spin made now).
    /// </summary>
    public static TimeSpan TimeLeft(DateTime lastSpin, DateTime now)
    {
        if (lastSpin == DateTime.MinValue) return TimeSpan.FromTicks(-1);
        var elapsed = now - lastSpin;
        if (elapsed < TimeSpan.Zero) elapsed = TimeSpan.Zero;
        return FREE_SPIN_INTERVAL - elapsed;
    }

    /// <summary>"7h" with whole hours from one hour on, else "59m" while minutes remain (the last minute reads "0m"), else "0s".</summary>
    private long _shownKey = long.MaxValue;

    // What Label reads, as one number: the unit and the count.
    private static long LabelKey(TimeSpan left)
    {
        if (left.TotalHours >= 1) return 2_000_000_000L + (int)left.TotalHours;
        if (left.TotalMinutes > 0) return 1_000_000_000L + (int)left.TotalMinutes;
        return (int)Math.Max(0, left.TotalSeconds);
    }

    public static string Label(TimeSpan left)
    {
        if (left.TotalHours >= 1) return ((int)left.TotalHours).ToString(CultureInfo.InvariantCulture) + "h";
        if (left.TotalMinutes > 0) return ((int)left.TotalMinutes).ToString(CultureInfo.InvariantCulture) + "m";
        return ((int)Math.Max(0, left.TotalSeconds)).ToString(CultureInfo.InvariantCulture) + "s";
    }

    /// <summary>Opens the wheel: it grows from half size in 0.2 s, then the dimmer fades in to 80 %.</summary>
    public void OnClickShowSpinWheel()
    {
        if (wheel == null) return;
        wheel.GameObject.SetActive(true);
        wheel.Open();
    }
}

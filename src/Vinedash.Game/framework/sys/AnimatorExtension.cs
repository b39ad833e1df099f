using System.Collections;
using Vinedash.Engine;

namespace Lodestar;

/// <summary>Enter and exit animations of interface panels: triggers "enter", "exit", "invisible" and waits for their states to end.</summary>
public static class AnimatorExtension
{
    public const string ENTER = "enter";
    public const string EXIT = "exit";
    public const string INVISIBLE = "invisible";

    /// <summary>Waits until layer 0 is in <paramref name="stateName"/>, then until it has left it (or the animator is gone).</summary>
    public static IEnumerator WaitStateFinish(this Animator animator, string stateName)
    {
        while (animator != null && animator.GetCurrentStateName(0) != stateName) yield return null;
        while (animator != null && animator.GetCurrentStateName(0) == stateName) yield return null;
    }

    /// <summary>Plays the enter animation and waits, on the runner, until it has finished.</summary>
    public static IEnumerator AnimEnter(this Animator animator) => Play(animator, ENTER);

    /// <summary>Plays the exit animation and waits, on the runner, until it has finished.</summary>
    public static IEnumerator AnimExit(this Animator animator) => Play(animator, EXIT);

    /// <summary>Switches to the invisible state.</summary>
    public static void TriggerInvisible(this Animator animator) => Retrigger(animator, INVISIBLE);

    private static IEnumerator Play(Animator animator, string trigger)
    {
        Retrigger(animator, trigger);
        yield return Runner.StartCoroutine(WaitStateFinish(animator, trigger));
    }

    // Not guarded by the parameter check: a panel animator without the trigger is a set-up fault, which the
    // animator reports with its own warning.
    private static void Retrigger(Animator animator, string trigger)
    {
        if (animator == null) return;
        animator.ResetTrigger(trigger);
        animator.SetTrigger(trigger);
    }
}

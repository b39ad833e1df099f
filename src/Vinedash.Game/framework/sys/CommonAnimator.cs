using Vinedash.Engine;

namespace Lodestar.Sys;

/// <summary>Animator parameter setters that do nothing (and warn of nothing) when the parameter is missing or of another type.</summary>
public static class CommonAnimator
{
    /// <summary>True when the animator has a parameter with exactly this name and type.</summary>
    public static bool HasParameterOfType(Animator animator, string name, AnimatorControllerParameterType type)
    {
        if (animator == null || name == null) return false;
        foreach (var parameter in animator.Parameters)
        {
            if (parameter.Type == type && parameter.Name == name) return true;
        }
        return false;
    }

    public static void UpdateAnimatorBool(Animator animator, string name, bool value)
    {
        if (HasParameterOfType(animator, name, AnimatorControllerParameterType.Bool)) animator.SetBool(name, value);
    }

    public static void UpdateAnimatorFloat(Animator animator, string name, float value)
    {
        if (HasParameterOfType(animator, name, AnimatorControllerParameterType.Float)) animator.SetFloat(name, value);
    }

    public static void UpdateAnimatorInteger(Animator animator, string name, int value)
    {
        if (HasParameterOfType(animator, name, AnimatorControllerParameterType.Int)) animator.SetInteger(name, value);
    }

    public static void SetAnimatorTrigger(Animator animator, string name)
    {
        if (HasParameterOfType(animator, name, AnimatorControllerParameterType.Trigger)) animator.SetTrigger(name);
    }
}

namespace Vinedash.Engine.UI;

/// <summary>
/// Opacity and pointer behaviour of a whole subtree: <see cref="Alpha"/> multiplies down the tree (a fade of a panel
/// fades everything in it), <see cref="Interactable"/> false turns off every button below (they show their disabled
/// look), <see cref="BlocksRaycasts"/> false lets the pointer pass through the subtree to what lies beneath.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    /// <summary>Opacity from 0 to 1, multiplied with the groups above.</summary>
    public float Alpha { get => _alpha; set => _alpha = Mathf.Clamp01(value); }

    /// <summary>False disables the buttons below.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets the pointer through the subtree.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>True ignores the groups above (starts again from opacity 1, interactable, blocking).</summary>
    public bool IgnoreParentGroups { get; set; }

    protected internal override void Awake() => RectTransform.Of(GameObject).Group = this;

    protected internal override void OnDestroy()
    {
        var rt = GameObject.GetComponent<RectTransform>();
        if (rt is not null && ReferenceEquals(rt.Group, this)) rt.Group = null;
    }
}

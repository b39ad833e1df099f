using System.Collections;
using Vinedash.Engine;

namespace Vinedash.Game.Objects;

/// <summary>
/// A platform that crumbles once the player stands on it: after <see cref="_timeToBreak"/> it shows its first
/// crumbling stage, after another its second, and after a third it is gone. Every touch starts a crumble of its
/// own; the first to finish removes the platform.
/// </summary>
public class StandBlock : Behaviour, IContactReceiver
{
    /// <summary>Looks of the platform: entry 1 and 2 are the crumbling stages (the intact look is the renderer's own).</summary>
    public Sprite[] frame = new Sprite[3];
    public float _timeToBreak;

    private SpriteRenderer _renderer;

    protected override void Awake() => _renderer = GetComponentInChildren<SpriteRenderer>();

    protected override void OnTriggerEnter2D(Collider2D other) => Touch(other);

    void IContactReceiver.OnContactEnter(Collider2D other) => Touch(other);

    private void Touch(Collider2D other)
    {
        if (other != null && other.CompareTag("Player")) StartCoroutine(Break());
    }

    public IEnumerator Break()
    {
        yield return new WaitForSeconds(_timeToBreak);
        Show(1);
        yield return new WaitForSeconds(_timeToBreak);
        Show(2);
        yield return new WaitForSeconds(_timeToBreak);
        GameObject.SetActive(false);
    }

    /// <summary>Stops any crumble under way and shows the platform whole again.</summary>
    public void Mend()
    {
        StopAllCoroutines();
        Show(0);
    }

    private void Show(int stage)
    {
        if (_renderer != null && frame != null && stage < frame.Length && frame[stage] != null) _renderer.Sprite = frame[stage];
    }
}

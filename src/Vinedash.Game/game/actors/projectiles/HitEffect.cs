using Vinedash.Engine;

namespace Vinedash.Game.Actors;

/// <summary>
/// A short burst where a projectile ends: shows <see cref="Frames"/> one after another, then switches itself off
/// (back to its <see cref="SpawnPool"/>). Restarts every time it is switched on, without making anything.
/// </summary>
public class HitEffect : Behaviour
{
    public Sprite[] Frames = Array.Empty<Sprite>();
    public float FramesPerSecond = 20f;

    private SpriteRenderer _renderer;
    private float _time;

    protected override void Awake() => _renderer = GetComponent<SpriteRenderer>();

    protected override void OnEnable()
    {
        _time = 0f;
        if (_renderer != null && Frames.Length > 0) _renderer.Sprite = Frames[0];
    }

    protected override void Update()
    {
        _time += Time.DeltaTime;
        int frame = (int)(_time * FramesPerSecond);
        if (frame >= Frames.Length)
        {
            SpawnPool.Despawn(GameObject);
            return;
        }
        if (_renderer != null) _renderer.Sprite = Frames[frame];
    }
}

using Vinedash.Engine;

namespace Vinedash.Game.Objects;

/// <summary>A drowned enemy: it sinks at <see cref="SinkSpeed"/> while its pictures fade out over
/// <see cref="Seconds"/>, then it is switched off.</summary>
public sealed class Drowning : Behaviour
{
    public float SinkSpeed = 1.2f;
    public float Seconds = 1.2f;

    private SpriteRenderer[] _renderers;
    private Color[] _colors;
    private float _time;

    protected override void Start()
    {
        _renderers = GetComponentsInChildren<SpriteRenderer>().ToArray();
        _colors = _renderers.Select(r => r.Color).ToArray();
    }

    protected override void Update()
    {
        _time += Time.DeltaTime;
        Transform.Translate(new Vector3(0f, -SinkSpeed * Time.DeltaTime, 0f));
        float left = Mathf.Clamp01(1f - _time / Seconds);
        for (int i = 0; i < _renderers.Length; i++)
        {
            var c = _colors[i];
            _renderers[i].Color = new Color(c.R, c.G, c.B, c.A * left);
        }
        if (_time >= Seconds) GameObject.SetActive(false);
    }
}

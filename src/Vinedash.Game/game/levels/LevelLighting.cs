using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Actors.Enemies;

namespace Vinedash.Game.Levels;

/// <summary>
/// The darkness of a level whose map asks for it (its "darkness" property): each frame it hands the main camera a
/// <see cref="LightMask"/> lit around the player (<see cref="PlayerRadius"/> tiles), around everything drawn at the
/// order of items or above (coins, power-ups, enemies, bosses, projectiles, effects: what moves or hurts) and around
/// the world's glowing templates (<see cref="LightSource"/>). Headless runs draw nothing, so there it does nothing.
/// </summary>
public sealed class LevelLighting : Behaviour
{
    /// <summary>Radius of the light around the player, in tiles.</summary>
    public const float PlayerRadius = 4.5f;

    /// <summary>Smallest light around a lit picture, in tiles; larger pictures get a larger one.</summary>
    public const float MinPictureRadius = 1.5f;

    // The player's picture is drawn at this order; its light is the player's own.
    private const int PlayerOrder = 20;

    private readonly LightMask _mask = new();
    private Camera _camera;

    /// <summary>The mask handed to the camera (its lights are those of the last frame collected).</summary>
    public LightMask Mask => _mask;

    protected override void LateUpdate()
    {
        var host = EngineHost.Current;
        float darkness = LevelLoader.Current?.Darkness ?? 0f;
        var camera = Camera.Main;
        if (!ReferenceEquals(camera, _camera))
        {
            if (_camera != null && ReferenceEquals(_camera.Lighting, _mask)) _camera.Lighting = null;
            _camera = camera;
        }
        if (camera == null) return;
        if (host?.Backend == null || !(darkness > 0f))
        {
            if (ReferenceEquals(camera.Lighting, _mask)) camera.Lighting = null;
            return;
        }
        _mask.Darkness = darkness;
        var player = LevelManager.Instance?._player;
        Vector2? at = player != null && player.GameObject.ActiveInHierarchy ? new Vector2(player.Transform.Position.X, player.Transform.Position.Y) : null;
        CollectLights(host, _mask, camera.ViewRect, at);
        camera.Lighting = _mask;
    }

    /// <summary>Refills <paramref name="mask"/>'s lights for a view of <paramref name="view"/>: the player at
    /// <paramref name="player"/> (when given), every enabled picture at item order or above and every enabled
    /// <see cref="LightSource"/> whose light reaches into the view.</summary>
    public static void CollectLights(EngineHost host, LightMask mask, Rect view, Vector2? player)
    {
        mask.ClearLights();
        if (player is { } p) mask.AddLight(p, PlayerRadius);
        var near = new Rect(view.X - PlayerRadius, view.Y - PlayerRadius, view.Width + 2 * PlayerRadius, view.Height + 2 * PlayerRadius);
        var renderers = host.Renderers.All;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.SortingOrder < TemplateArt.ITEM_ORDER || r.SortingOrder == PlayerOrder || r.Sprite == null || !r.IsActiveAndEnabled) continue;
            if (r.FinalColor.A <= 0f) continue;
            var rect = r.WorldRect;
            if (!near.Overlaps(rect)) continue;
            mask.AddLight(rect.Center, MathF.Max(MinPictureRadius, 0.75f * MathF.Max(rect.Width, rect.Height) + 0.75f));
        }
        foreach (var source in LightSource.EnabledIn(host))
        {
            if (!source.IsActiveAndEnabled) continue;
            var c = source.Centre;
            if (c.X + source.Radius < view.X || c.X - source.Radius > view.XMax || c.Y + source.Radius < view.Y || c.Y - source.Radius > view.YMax) continue;
            mask.AddLight(c, source.Radius);
        }
    }
}

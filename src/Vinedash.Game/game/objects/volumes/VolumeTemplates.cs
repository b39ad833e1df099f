using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Actors.Enemies;
using Vinedash.Game.Levels;

namespace Vinedash.Game.Objects;

/// <summary>
/// Templates of the physics volumes: the water's top row (66) and body (67), and the invisible low-gravity volume (68).
/// Each cell is a trigger on the "Water" layer with a <see cref="ControllerPhysicsVolume2D"/> (parameters from
/// <see cref="VolumeTuning"/>) and a <see cref="VolumeCell"/>, so the level build can merge a pool's cells. Water is
/// drawn over the characters in it, in the palette's translucent keys (its top row animated, with an opaque highlight
/// line); low gravity shows only as faint rising motes, or, in a world whose look gives it a sprite (the desert's
/// updrafts), as grains streaming up.
/// </summary>
public static class VolumeTemplates
{
    public const string WATER_SURFACE = "WaterSurface";
    public const string WATER = "Water";
    public const string LOW_GRAVITY = "LowGravityVolume";

    public const int VOLUMES_LAYER = 4;
    /// <summary>Water is drawn over the player (order 20) and everything else in it.</summary>
    public const int WATER_ORDER = 25;
    public const int SURFACE_ORDER = 26;
    public const int STREAK_ORDER = 27;
    public const int MOTE_ORDER = 15;

    /// <summary>Air above the wave line in the top row's picture (3 of 16 pixels): the volume starts below it.</summary>
    public const float SurfaceGap = 3f / 16f;

    public static readonly Color MoteColor = new(0.86f, 0.95f, 1f, 0.45f);
    public static readonly Color StreakColor = new(0.75f, 0.96f, 1f, 0.4f);
    public static readonly Color GrainColor = new(1f, 1f, 1f, 0.85f);
    /// <summary>How fast a world's own low-gravity grains rise, tiles/s: faster than the motes, so the lift reads.</summary>
    public const float GrainRise = 2.6f;

    public static void Register()
    {
        TemplateCatalog.Register(WATER_SURFACE, look => WaterCell(WATER_SURFACE, look, surface: true));
        TemplateCatalog.Register(WATER, look => WaterCell(WATER, look, surface: false));
        TemplateCatalog.Register(LOW_GRAVITY, LowGravityCell);
    }

    /// <summary>One cell of water.</summary>
    public static Template WaterCell(string name, WorldLook look, bool surface)
    {
        var sprite = look?.SpriteOf(name);
        string spriteName = look?.SpriteNameOf(name);
        var wave = surface && spriteName != null && spriteName.EndsWith("_0", StringComparison.Ordinal)
            ? TemplateArt.Clip(spriteName[..^2]) : null;
        var splash = Splash();
        return new Template(name, go =>
        {
            go.Layer = VOLUMES_LAYER;
            var renderer = go.AddComponent<SpriteRenderer>();
            renderer.Sprite = sprite;
            renderer.SortingOrder = surface ? SURFACE_ORDER : WATER_ORDER;
            if (wave != null)
            {
                var controller = new AnimatorController(name);
                controller.BaseLayer.AddState("wave", wave.Frames, wave.FramesPerSecond, wave.Loop);
                go.AddComponent<Animator>().Controller = controller;
            }
            float gap = surface ? SurfaceGap : 0f;
            Volume(go, name, VolumeTuning.Water(surface), gap);
            go.AddComponent<Water>().Splash = splash;
        });
    }

    /// <summary>One cell of low gravity: nothing to see but a few motes rising, or, where the world's look names a
    /// sprite for it, a dense stream of that sprite rising fast (the desert's sand grains).</summary>
    public static Template LowGravityCell(WorldLook look = null)
    {
        var grain = look?.SpriteOf(LOW_GRAVITY);
        var mote = grain ?? TemplateArt.Sprite("float_mote");
        return new Template(LOW_GRAVITY, go =>
        {
            go.Layer = VOLUMES_LAYER;
            var cell = Volume(go, LOW_GRAVITY, VolumeTuning.LowGravity(), 0f);
            var motes = go.AddComponent<DriftingMotes>();
            motes.Sprite = mote;
            motes.SortingOrder = MOTE_ORDER;
            motes.Color = grain != null ? GrainColor : MoteColor;
            motes.Drift = new Vector2(0f, grain != null ? GrainRise : 0.7f);
            motes.Density = grain != null ? 1.4f : 0.25f;
            motes.MaxCount = grain != null ? 80 : motes.MaxCount;
            motes.Area = CellRect(go.Transform.Position);
            cell.Grown += c => motes.Area = c.Area;
        });
    }

    /// <summary>The streaks drawn along a current.</summary>
    public static DriftingMotes Streaks(GameObject go, Rect area, Vector2 flow)
    {
        var streaks = go.AddComponent<DriftingMotes>();
        streaks.Sprite = TemplateArt.Sprite("current_streak");
        streaks.SortingOrder = STREAK_ORDER;
        streaks.Color = StreakColor;
        // The streaks run a little faster than the water, so the way it flows reads at a glance.
        streaks.Drift = flow * 1.5f;
        streaks.AlongDrift = true;
        streaks.Density = 0.2f;
        streaks.Area = area;
        return streaks;
    }

    private static VolumeCell Volume(GameObject go, string kind, ControllerParameters2D parameters, float gap)
    {
        var box = go.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(1f, 1f - gap);
        box.Offset = new Vector2(0f, -gap / 2f);
        go.AddComponent<ControllerPhysicsVolume2D>().Parameters = parameters;
        var cell = go.AddComponent<VolumeCell>();
        cell.Kind = kind;
        cell.TopGap = gap;
        return cell;
    }

    private static Rect CellRect(Vector3 p) => new(p.X - 0.5f, p.Y - 0.5f, 1f, 1f);

    /// <summary>Drops flung up where something enters or leaves the water.</summary>
    public static Template Splash()
    {
        var drop = TemplateArt.Sprite("splash_drop");
        return new Template("Splash", go =>
        {
            var ps = go.AddComponent<ParticleSystem>();
            ps.Sprite = drop;
            ps.SortingOrder = SURFACE_ORDER + 1;
            ps.Loop = false;
            ps.Duration = 0.1f;
            ps.EmissionRate = 0f;
            ps.Bursts.Add(new ParticleBurst(0f, 9));
            ps.MinLifetime = 0.35f;
            ps.MaxLifetime = 0.6f;
            ps.MinSpeed = 2.5f;
            ps.MaxSpeed = 5.5f;
            ps.Angle = 90f;
            ps.Spread = 80f;
            ps.EmitterRadius = 0.3f;
            ps.Gravity = new Vector2(0f, -16f);
            ps.StartSize = 0.22f;
            ps.EndSize = 0.12f;
            ps.StartColor = new Color(0.86f, 0.98f, 1f, 0.9f);
            ps.EndColor = new Color(0.45f, 0.65f, 0.96f, 0f);
            go.AddComponent<ParticleLIfe>().timeLife = 1f;
        });
    }
}

using Vinedash.Engine;

namespace Vinedash.Game.Levels;

/// <summary>
/// The object templates behind the tile catalogue's names. Each game feature registers the templates it makes
/// (<see cref="Register(string, Template)"/>); templates that draw differently per world register a factory that
/// receives the world's <see cref="WorldLook"/>. A later registration under the same name replaces the earlier one;
/// <see cref="Extend"/> adds components on top of whatever template the name has.
/// Tile sets are built from this catalog when the level scene is built, so register before that (at start-up).
/// </summary>
public static class TemplateCatalog
{
    private static readonly Dictionary<string, Func<WorldLook, Template>> _factories = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Action<GameObject, WorldLook>>> _extensions = new(StringComparer.Ordinal);
    private static readonly object _lock = new();

    /// <summary>Registers (or replaces) a template that looks the same in every world.</summary>
    public static void Register(string name, Template template)
    {
        if (template == null) throw new ArgumentNullException(nameof(template));
        Register(name, _ => template);
    }

    /// <summary>Registers (or replaces) a template made for each world from that world's look.</summary>
    public static void Register(string name, Func<WorldLook, Template> factory)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A template name is required.", nameof(name));
        if (factory == null) throw new ArgumentNullException(nameof(factory));
        lock (_lock) _factories[name] = factory;
    }

    /// <summary>Registers a factory only when the name has none yet (the built-in looks use this, so a
    /// feature's own template always wins whatever the order of registration).</summary>
    public static bool RegisterIfMissing(string name, Func<WorldLook, Template> factory)
    {
        lock (_lock)
        {
            if (_factories.ContainsKey(name)) return false;
            Register(name, factory);
            return true;
        }
    }

    /// <summary>Runs <paramref name="extra"/> on every copy of the named template, after its own recipe.</summary>
    public static void Extend(string name, Action<GameObject, WorldLook> extra)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A template name is required.", nameof(name));
        if (extra == null) throw new ArgumentNullException(nameof(extra));
        lock (_lock)
        {
            if (!_extensions.TryGetValue(name, out var list)) _extensions[name] = list = new List<Action<GameObject, WorldLook>>();
            list.Add(extra);
        }
    }

    public static bool IsRegistered(string name)
    {
        lock (_lock) return name != null && _factories.ContainsKey(name);
    }

    /// <summary>Removes a registration and its extensions (tests).</summary>
    public static void Unregister(string name)
    {
        lock (_lock)
        {
            _factories.Remove(name);
            _extensions.Remove(name);
        }
    }

    /// <summary>The template of <paramref name="name"/> for a world, or null when nothing registered it.</summary>
    public static Template Create(string name, WorldLook look)
    {
        Func<WorldLook, Template> factory;
        Action<GameObject, WorldLook>[] extras = null;
        lock (_lock)
        {
            if (name == null || !_factories.TryGetValue(name, out factory)) return null;
            if (_extensions.TryGetValue(name, out var list) && list.Count > 0) extras = list.ToArray();
        }
        var template = factory(look);
        if (template == null || extras == null) return template;
        var baseTemplate = template;
        return new Template(baseTemplate.Name, go =>
        {
            baseTemplate.ApplyTo(go);
            foreach (var extra in extras) extra(go, look);
        });
    }
}

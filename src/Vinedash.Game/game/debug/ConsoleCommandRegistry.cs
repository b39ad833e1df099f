using System.Globalization;
using System.Reflection;

namespace Vinedash.Scripts.DebugCommand;

/// <summary>The kind of value a console command's input holds.</summary>
public enum ConsoleFieldKind
{
    Integer,
    Text,
    Choice,
    Switch,
}

/// <summary>One input of a console command: a public instance field.</summary>
public sealed class ConsoleField
{
    internal ConsoleField(FieldInfo field, ConsoleFieldKind kind, MethodInfo choices)
    {
        Field = field;
        Kind = kind;
        _choices = choices;
    }

    private readonly MethodInfo _choices;

    public FieldInfo Field { get; }
    public string Name => Field.Name;
    public ConsoleFieldKind Kind { get; }

    /// <summary>The values a choice input offers (empty for other kinds).</summary>
    public IReadOnlyList<string> Choices(ConsoleCommand command)
    {
        if (_choices is null) return Array.Empty<string>();
        var target = _choices.IsStatic ? null : command;
        return _choices.Invoke(target, null) is IEnumerable<string> list ? list.ToArray() : Array.Empty<string>();
    }

    /// <summary>The field's current value as text.</summary>
    public string GetText(ConsoleCommand command) => Field.GetValue(command) switch
    {
        null => "",
        int i => i.ToString(CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        var v => v.ToString(),
    };

    /// <summary>Sets the field from text; false with a readable reason when the text is not a value of the field.</summary>
    public bool TrySet(ConsoleCommand command, string text, out string error)
    {
        error = null;
        text ??= "";
        switch (Kind)
        {
            case ConsoleFieldKind.Integer:
                if (!int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
                {
                    error = $"{Name} needs a whole number, got '{text}'";
                    return false;
                }
                Field.SetValue(command, n);
                return true;
            case ConsoleFieldKind.Switch:
                if (!bool.TryParse(text.Trim(), out bool b))
                {
                    error = $"{Name} needs true or false, got '{text}'";
                    return false;
                }
                Field.SetValue(command, b);
                return true;
            case ConsoleFieldKind.Choice:
                var choices = Choices(command);
                var match = choices.FirstOrDefault(c => string.Equals(c, text.Trim(), StringComparison.OrdinalIgnoreCase));
                if (match is null)
                {
                    error = $"{Name} must be one of {string.Join(", ", choices)}, got '{text}'";
                    return false;
                }
                Field.SetValue(command, match);
                return true;
            default:
                Field.SetValue(command, text);
                return true;
        }
    }
}

/// <summary>A registered console command: its name path, type and inputs.</summary>
public sealed class ConsoleCommandInfo
{
    internal ConsoleCommandInfo(string path, Type type, IReadOnlyList<ConsoleField> fields)
    {
        Path = path;
        Type = type;
        Fields = fields;
        int slash = path.LastIndexOf('/');
        Group = slash < 0 ? "" : path[..slash];
        Name = slash < 0 ? path : path[(slash + 1)..];
    }

    /// <summary>The full name path, "Data/Set Coin".</summary>
    public string Path { get; }

    /// <summary>The path without its last part, "Data".</summary>
    public string Group { get; }

    /// <summary>The last part of the path, "Set Coin".</summary>
    public string Name { get; }

    public Type Type { get; }
    public IReadOnlyList<ConsoleField> Fields { get; }

    /// <summary>A new command with its fields at their construction values.</summary>
    public ConsoleCommand Create() => (ConsoleCommand)Activator.CreateInstance(Type);

    public ConsoleField Field(string name) => Fields.FirstOrDefault(f => string.Equals(f.Name, name, StringComparison.Ordinal));
}

/// <summary>
/// The console commands the game offers: every <see cref="ConsoleCommand"/> of the game's assembly that carries
/// <see cref="ConsoleCommandAttribute"/>, sorted by name path. Adding a command is adding one such class.
/// </summary>
public static class ConsoleCommandRegistry
{
    private static IReadOnlyList<ConsoleCommandInfo> _all;

    /// <summary>Every registered command, sorted by path.</summary>
    public static IReadOnlyList<ConsoleCommandInfo> All => _all ??= Scan(typeof(ConsoleCommandRegistry).Assembly);

    /// <summary>The command registered under <paramref name="path"/> (exact, case-sensitive), or null.</summary>
    public static ConsoleCommandInfo Find(string path) => All.FirstOrDefault(c => string.Equals(c.Path, path, StringComparison.Ordinal));

    /// <summary>The commands of <paramref name="assembly"/>.</summary>
    public static IReadOnlyList<ConsoleCommandInfo> Scan(Assembly assembly)
    {
        var list = new List<ConsoleCommandInfo>();
        foreach (var type in assembly.GetTypes())
        {
            var attribute = type.GetCustomAttribute<ConsoleCommandAttribute>();
            if (attribute is null || type.IsAbstract || !typeof(ConsoleCommand).IsAssignableFrom(type)) continue;
            if (type.GetConstructor(Type.EmptyTypes) is null)
                throw new InvalidOperationException($"console command {type.Name} needs a constructor without parameters");
            var fields = new List<ConsoleField>();
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                var choices = f.GetCustomAttribute<ChoicesAttribute>();
                MethodInfo method = null;
                if (choices is not null)
                {
                    method = type.GetMethod(choices.MethodName, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance, Type.EmptyTypes)
                        ?? throw new InvalidOperationException($"console command {type.Name}: no method {choices.MethodName}() for the choices of {f.Name}");
                }
                ConsoleFieldKind? kind = f.FieldType == typeof(int) ? ConsoleFieldKind.Integer
                    : f.FieldType == typeof(bool) ? ConsoleFieldKind.Switch
                    : f.FieldType == typeof(string) ? (method is null ? ConsoleFieldKind.Text : ConsoleFieldKind.Choice)
                    : null;
                if (kind is null) throw new InvalidOperationException($"console command {type.Name}: field {f.Name} of type {f.FieldType.Name} cannot be an input");
                fields.Add(new ConsoleField(f, kind.Value, method));
            }
            list.Add(new ConsoleCommandInfo(attribute.Path, type, fields));
        }
        list.Sort((a, b) => string.CompareOrdinal(a.Path, b.Path));
        return list;
    }
}

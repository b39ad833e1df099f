using Vinedash.Engine;

namespace Vinedash.Scripts.DebugCommand;

/// <summary>
/// A console command with its inputs filled in from text, as written on the command line:
/// <c>--console "Data/Set Coin" coin=0</c>. Every input of the command must be given once.
/// </summary>
public sealed class ConsoleInvocation
{
    private ConsoleInvocation(ConsoleCommandInfo info, ConsoleCommand command, string text)
    {
        Info = info;
        Command = command;
        Text = text;
    }

    public ConsoleCommandInfo Info { get; }

    /// <summary>The command, its fields set.</summary>
    public ConsoleCommand Command { get; }

    /// <summary>How the invocation was written, for log lines.</summary>
    public string Text { get; }

    /// <summary>Builds the invocation of <paramref name="path"/> with <c>name=value</c> inputs; throws
    /// <see cref="ArgumentException"/> with one readable line for an unknown path, an input the command does not have,
    /// an input given twice or left out, a value of the wrong kind, or values the command refuses.</summary>
    public static ConsoleInvocation Parse(string path, IReadOnlyList<string> assignments)
    {
        var info = ConsoleCommandRegistry.Find(path)
            ?? throw new ArgumentException($"unknown console command '{Vinedash.Engine.Echo.Of(path)}' (known: {string.Join(", ", ConsoleCommandRegistry.All.Select(c => c.Path))})");
        var command = info.Create();
        var given = new HashSet<string>(StringComparer.Ordinal);
        foreach (var a in assignments)
        {
            int eq = a.IndexOf('=');
            if (eq <= 0) throw new ArgumentException($"console command '{path}': expected name=value, got '{Vinedash.Engine.Echo.Of(a)}'");
            string name = a[..eq], value = a[(eq + 1)..];
            var field = info.Field(name)
                ?? throw new ArgumentException($"console command '{path}' has no field '{Vinedash.Engine.Echo.Of(name)}' (fields: {FieldList(info)})");
            if (!given.Add(name)) throw new ArgumentException($"console command '{path}': field '{Vinedash.Engine.Echo.Of(name)}' given twice");
            if (!field.TrySet(command, value, out string error)) throw new ArgumentException($"console command '{path}': {error}");
        }
        var missing = info.Fields.Where(f => !given.Contains(f.Name)).Select(f => f.Name).ToList();
        if (missing.Count > 0) throw new ArgumentException($"console command '{path}': missing field {string.Join(", ", missing)}");
        string refused = command.Validate();
        if (refused != null) throw new ArgumentException($"console command '{path}': {refused}");
        string text = assignments.Count == 0 ? path : path + " " + string.Join(" ", assignments);
        return new ConsoleInvocation(info, command, text);
    }

    private static string FieldList(ConsoleCommandInfo info) => info.Fields.Count == 0 ? "none" : string.Join(", ", info.Fields.Select(f => f.Name));

    /// <summary>Runs the command; returns its result, or the error it raised as a line starting "error:".</summary>
    public string Run() => ConsoleRunner.Run(Command);
}

/// <summary>Runs console commands the same way for the overlay and the command line.</summary>
public static class ConsoleRunner
{
    /// <summary>Validates and runs <paramref name="command"/>; returns its result or an "error: ..." line.</summary>
    public static string Run(ConsoleCommand command)
    {
        string refused = command.Validate();
        if (refused != null) return "error: " + refused;
        try
        {
            command.Execute();
            return command.Result ?? "done";
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return "error: " + e.Message;
        }
    }
}

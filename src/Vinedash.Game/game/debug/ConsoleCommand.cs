namespace Vinedash.Scripts.DebugCommand;

/// <summary>
/// A command of the debug console. The console shows the command's public instance fields (whole numbers, text,
/// switches) as inputs, fills them in and calls <see cref="Execute"/>. A class becomes a console command by deriving
/// from this one and carrying <see cref="ConsoleCommandAttribute"/>; <see cref="ConsoleCommandRegistry"/> finds it.
/// </summary>
public abstract class ConsoleCommand
{
    /// <summary>Does the command's work with the field values set.</summary>
    public abstract void Execute();

    /// <summary>Why the field values cannot run, or null when they can. Checked before <see cref="Execute"/>,
    /// and on the command line before the game starts.</summary>
    public virtual string Validate() => null;

    /// <summary>What the last <see cref="Execute"/> did, in a few words, for the console's output.</summary>
    public string Result { get; protected set; }
}

/// <summary>Registers a <see cref="ConsoleCommand"/> under a name path such as "Data/Set Coin".</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ConsoleCommandAttribute(string path) : Attribute
{
    /// <summary>Groups and name separated by '/'.</summary>
    public string Path { get; } = path;
}

/// <summary>Marks a text field whose value is chosen from a list: the named method of the command (no parameters)
/// returns the choices.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class ChoicesAttribute(string methodName) : Attribute
{
    public string MethodName { get; } = methodName;
}

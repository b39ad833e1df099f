namespace Lodestar;

/// <summary>Marks a member that is not meant to be saved. Informational: the JSON rules do not consult it.</summary>
[AttributeUsage(AttributeTargets.All, AllowMultiple = false, Inherited = true)]
public sealed class DontSaveAttribute : Attribute { }

/// <summary>Marks a member that holds a configuration-asset instance. Informational: the JSON rules do not consult it.</summary>
[AttributeUsage(AttributeTargets.All, AllowMultiple = false, Inherited = true)]
public sealed class ScriptableInstanceAttribute : Attribute { }

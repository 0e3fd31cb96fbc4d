namespace SkyCrowd.Platform;

/// <summary>
/// Marks a parameterless instance method of a component (of any visibility) as a developer command: a named operation that the
/// developer panel and the command line list per object and run by "Path/To/Object:Component.Command". The command is
/// named after the method unless a name is given.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true, AllowMultiple = false)]
public sealed class DevCommandAttribute : Attribute
{
    public DevCommandAttribute(string? name = null) => Name = name;

    /// <summary>The command's name; the method's name when null.</summary>
    public string? Name { get; }
}

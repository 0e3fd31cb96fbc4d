using System.Reflection;

namespace SkyCrowd.Platform;

/// <summary>One developer command of one component: where it is and how it is named.</summary>
/// <param name="ObjectPath">Names from the object's root down to it, joined by "/".</param>
/// <param name="ComponentName">The component's type name.</param>
/// <param name="CommandName">The command's name.</param>
/// <param name="Target">The component the command runs on.</param>
/// <param name="Method">The method it calls.</param>
public sealed record DevCommand(string ObjectPath, string ComponentName, string CommandName, Component Target, MethodInfo Method)
{
    /// <summary>"Path/To/Object:Component.Command", the text that runs it.</summary>
    public string Text => ObjectPath + ":" + ComponentName + "." + CommandName;
}

using SkyCrowd.Platform;

namespace SkyCrowd.Platform.Tests;

/// <summary>A component with developer commands of every kind: public, private, renamed, failing, and a plain method.</summary>
public class CommandTarget : Script
{
    public readonly List<string> Ran = new();

    [DevCommand]
    public void Reset() => Ran.Add("Reset");

    [DevCommand("Build room")]
    private void BuildRoom() => Ran.Add("Build room");

    [DevCommand]
    public void Fail() => throw new InvalidOperationException("nothing to fail on");

    public void NotACommand() => Ran.Add("NotACommand");
}

/// <summary>Inherits the commands of <see cref="CommandTarget"/> and adds one.</summary>
public sealed class DerivedCommandTarget : CommandTarget
{
    [DevCommand]
    public void Extra() => Ran.Add("Extra");
}

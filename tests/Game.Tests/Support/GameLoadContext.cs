using System.Reflection;
using System.Runtime.Loader;

namespace SkyCrowd.Game.Tests;

/// <summary>
/// An assembly and everything it brings from its own folder, loaded anew with statics of their own; the framework's
/// assemblies stay shared with the rest of the process.
/// </summary>
internal sealed class GameLoadContext : AssemblyLoadContext
{
    private readonly AssemblyDependencyResolver _resolver;

    /// <summary>The name every such context carries, by which code inside one knows where it runs.</summary>
    public const string ContextName = "Isolated game";

    public GameLoadContext(string path) : base(ContextName)
    {
        _resolver = new AssemblyDependencyResolver(path);
        Main = LoadFromAssemblyPath(path);
    }

    /// <summary>This context's copy of the assembly it was made for.</summary>
    public Assembly Main { get; }

    protected override Assembly? Load(AssemblyName name)
    {
        var path = _resolver.ResolveAssemblyToPath(name);
        return path == null ? null : LoadFromAssemblyPath(path);
    }

    protected override IntPtr LoadUnmanagedDll(string name)
    {
        var path = _resolver.ResolveUnmanagedDllToPath(name);
        return path == null ? IntPtr.Zero : LoadUnmanagedDllFromPath(path);
    }
}

using System.Reflection;
using System.Runtime.Loader;

namespace Ropeway.LevelTool;

/// <summary>
/// A private copy of the game (and of this tool) in its own load context. The game keeps its
/// services and play-field events in class-level fields, so one process holds one game; each
/// copy has its own fields, and levels played in different copies never meet, whichever
/// thread runs them. Everything else (the runtime, the libraries) is shared.
/// </summary>
public sealed class IsolatedGame : AssemblyLoadContext
{
    readonly string _folder;

    public IsolatedGame(string name)
        : base(name, isCollectible: false)
    {
        // Precompiled code is only used from contexts that are never unloaded, hence not collectible.
        _folder = Path.GetDirectoryName(typeof(IsolatedGame).Assembly.Location) ?? AppContext.BaseDirectory;
    }

    /// <summary>This tool's class <paramref name="typeName"/> as loaded in this copy.</summary>
    public Type ToolType(string typeName)
    {
        var tool = LoadFromAssemblyName(typeof(IsolatedGame).Assembly.GetName());
        return tool.GetType(typeName, throwOnError: true)!;
    }

    protected override Assembly? Load(AssemblyName assemblyName)
    {
        // Only the game's own assemblies hold its state; libraries come from the shared context.
        var name = assemblyName.Name;
        if (name == null || !name.StartsWith("Ropeway.", StringComparison.Ordinal))
            return null;
        var path = Path.Combine(_folder, name + ".dll");
        return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
    }
}

using System.Numerics;

namespace Hideaway.Engine;

/// <summary>An object template: a named recipe that builds an object hierarchy when placed.</summary>
public sealed class Template(string path, Action<Entity> build)
{
    public string Path { get; } = path;
    internal Action<Entity> Build { get; } = build;
}

/// <summary>Templates by asset path ("Site/3", "Member/OfflineAi").</summary>
public sealed class TemplateLibrary
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly World _world;
    internal TemplateLibrary(World world) => _world = world;

    public void Register(string path, Action<Entity> build) => _templates[path] = new Template(path, build);
    public bool Contains(string path) => _templates.ContainsKey(path);
    public IEnumerable<string> Paths => _templates.Keys;

    /// <summary>The template at the path, or null (logged) when there is none.</summary>
    public Template? Load(string path)
    {
        if (_templates.TryGetValue(path, out var t)) return t;
        _world.Log.Error($"no template at {path}");
        return null;
    }
}

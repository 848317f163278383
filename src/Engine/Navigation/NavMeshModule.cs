using Engine.Core;

namespace Engine.Navigation;

/// <summary>The active mesh of one runtime, so that each runtime (and each test) starts without one.</summary>
internal sealed class NavMeshModule : IFrameModule
{
    public NavGrid? grid;

    /// <summary>Bumped by every bake and clear, so that agents notice the ground changed under them.</summary>
    public int version;

    /// <summary>Agents made in this runtime so far; each takes its replanning phase from its number.</summary>
    public int agentsCreated;

    /// <summary>The current runtime's module, made on first use.</summary>
    public static NavMeshModule Get() => GameWorld.Current.GetOrAddModule(static _ => new NavMeshModule());

    /// <summary>The current runtime's mesh, if one was baked.</summary>
    public static NavGrid? Active => GameWorld.Current.GetModule<NavMeshModule>()?.grid;

    public void OnShutdown() => grid = null;
}

using Engine.Core;

namespace Game.Levels;

/// <summary>A box seen from above: its footprint's middle, its size (x across, z deep), its turn and colour.</summary>
public readonly record struct OverviewBox(Vector3 position, Vector3 size, float yaw, Color color, bool solid, bool walkable);

using Engine.Core;

namespace Game.Levels;

/// <summary>A placed template on a level's map: where it stands, which way it faces, what it is.</summary>
public readonly record struct OverviewMark(OverviewKind kind, string name, Vector3 position, float yaw);

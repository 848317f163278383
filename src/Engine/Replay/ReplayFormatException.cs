using System;

namespace Engine.Replay;

/// <summary>A replay file that cannot be played: damaged, truncated, or written by another version. The message is one line for the player.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

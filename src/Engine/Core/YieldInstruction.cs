namespace Engine.Core;

/// <summary>Base of the values a timed sequence yields to wait for something.</summary>
public abstract class YieldInstruction
{
}

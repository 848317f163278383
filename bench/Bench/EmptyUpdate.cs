using Engine.Core;

namespace Bench;

/// <summary>A behaviour whose update does nothing: the frame loop's own cost per behaviour.</summary>
public sealed class EmptyUpdate : Behaviour
{
    protected override void Update() { }
}

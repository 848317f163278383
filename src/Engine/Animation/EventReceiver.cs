using System;
using Engine.Core;

namespace Engine.Animation;

/// <summary>A behaviour that answers a clip event, with the compiled call of its method.</summary>
internal readonly record struct EventReceiver(Behaviour target, Action<Behaviour, AnimationEvent> call);

using System;
using Engine.Core;

namespace Game.UI;

/// <summary>A gentle breathing of size that draws the eye to a hint ("TAP TO START"), on real time.</summary>
public sealed class PulseScale : Behaviour
{
    /// <summary>The largest scale reached, from 1.</summary>
    public float amount = 0.08f;

    /// <summary>Seconds of one breath.</summary>
    public float period = 1.2f;

    private float phase;

    protected override void Update()
    {
        phase = Mathf.Repeat(phase + Time.unscaledDeltaTime / MathF.Max(period, 0.01f), 1f);
        float s = 1f + amount * (0.5f - 0.5f * MathF.Cos(phase * 2f * MathF.PI));
        transform.localScale = new Vector3(s, s, 1f);
    }
}

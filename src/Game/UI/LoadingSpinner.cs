using System;
using Engine.Core;
using Engine.UI;

namespace Game.UI;

/// <summary>
/// A radial fill that turns and breathes while a scene loads. Runs on real time, so it keeps
/// moving whatever the time scale is.
/// </summary>
public sealed class LoadingSpinner : Behaviour
{
    /// <summary>Degrees per second, clockwise.</summary>
    public float turnSpeed = 300f;

    /// <summary>Seconds of one grow-and-shrink of the arc.</summary>
    public float breathPeriod = 1.4f;

    public float minFill = 0.12f;
    public float maxFill = 0.8f;

    private Image? image;
    private float angle;
    private float phase;

    protected override void Awake() => image = GetComponent<Image>();

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        angle = Mathf.Repeat(angle - turnSpeed * dt, 360f);
        phase = Mathf.Repeat(phase + dt / MathF.Max(breathPeriod, 0.01f), 1f);
        transform.localRotation = Quaternion.Euler(0f, 0f, angle);
        if (image != null) image.fillAmount = Mathf.Lerp(minFill, maxFill, 0.5f - 0.5f * MathF.Cos(phase * 2f * MathF.PI));
    }
}

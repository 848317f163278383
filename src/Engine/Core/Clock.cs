namespace Engine.Core;

/// <summary>The frame clock of one runtime; read through <see cref="Time"/>.</summary>
internal sealed class Clock
{
    /// <summary>Waits and timers count as due this close to their time, so that float deltas adding up to it do not miss a frame.</summary>
    public const double Tolerance = 1e-5;

    public double time;
    public double unscaledTime;
    public double fixedTime;
    public float deltaTime;
    public float unscaledDeltaTime;
    public float timeScale = 1f;
    public float fixedDeltaTime = 0.02f;
    public float maximumDeltaTime = 1f / 3f;
    public int frameCount;
    public bool inFixedStep;
    public double accumulator;

    public void BeginFrame(float realDelta)
    {
        if (!(realDelta > 0f)) realDelta = 0f; // also catches NaN
        unscaledDeltaTime = realDelta > maximumDeltaTime ? maximumDeltaTime : realDelta;
        deltaTime = unscaledDeltaTime * timeScale;
        time += deltaTime;
        unscaledTime += unscaledDeltaTime;
        frameCount++;
    }
}

using System;
using System.Collections.Generic;
using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// The game's own mix: every voice summed into its bus (effects, UI, music), the buses into the
/// master bus at their volumes, and the master through a look-ahead limiter, as 48 kHz
/// interleaved stereo float. A backend pulls blocks with <see cref="Render"/> and plays or writes
/// them. Every change of level ramps over a few milliseconds, so no voice starts, stops or pauses
/// with a step. Sources placed in the world (<see cref="AudioSource.spatialBlend"/>) are panned,
/// attenuated and darkened by their place relative to the listener. Not thread-safe: play and
/// render from the same thread.
/// </summary>
public sealed class SoftwareMixer : IAudioDevice
{
    public const int SampleRate = 48000;
    public const int Channels = 2;

    /// <summary>The most the output reaches, in dB below full scale.</summary>
    public const float CeilingDb = -1f;

    /// <summary>Frames mixed at a time; placement and bus volumes are read once a block.</summary>
    public const int BlockFrames = 256;

    /// <summary>A voice fades in over this, so a clip that starts away from zero does not click.</summary>
    public const int StartFadeFrames = SampleRate / 1000;

    /// <summary>Stops, pauses and level changes ramp over this.</summary>
    public const int FadeFrames = SampleRate / 200;

    private const int BusCount = 3;
    private const float MinDistanceDefault = 4f;

    /// <summary>The one-pole coefficient of a 1.5 kHz low-pass: how dull the farthest sources sound.</summary>
    private static readonly float FarLowPass = 1f - MathF.Exp(-2f * MathF.PI * 1500f / SampleRate);

    private readonly List<MixVoice> voices = new();
    private readonly Stack<MixVoice> spare = new();
    private readonly float[][] buses = new float[BusCount][];
    private readonly float[] busVolume = { 1f, 1f, 1f };
    private readonly float[] master = new float[BlockFrames * Channels];
    private readonly LookAheadLimiter limiter = new(CeilingDb, lookAheadFrames: SampleRate / 400, releaseSeconds: 0.08f, SampleRate);
    private OnePoleFilter rumbleL = new(LowCutHz, SampleRate), rumbleR = new(LowCutHz, SampleRate);
    private float masterLevel = 1f, masterTarget = 1f;

    /// <summary>The master bus cuts below this: the game's speakers are small and boom only muddies the mix.</summary>
    public const float LowCutHz = 70f;

    public SoftwareMixer()
    {
        for (int b = 0; b < BusCount; b++) buses[b] = new float[BlockFrames * Channels];
    }

    /// <summary>Linear master volume, 0 to 1, ramped like every other level.</summary>
    public float masterVolume
    {
        get => masterTarget;
        set => masterTarget = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// The level of the voices' sum going into the master bus. Each clip peaks near full scale and
    /// a fight stacks dozens of them, so the sum is brought down well before the limiter: the
    /// limiter should catch peaks, not carry the mix.
    /// </summary>
    public float mixLevel { get; set; } = DefaultMixLevel;

    /// <summary>About -12 dB: heavy fire then sits near -15 LUFS.</summary>
    public const float DefaultMixLevel = 0.25f;

    /// <summary>Off: the raw sum goes out unlimited (only for measuring what the limiter does).</summary>
    public bool limiting { get; set; } = true;

    /// <summary>Voices mixing now, fading ones included.</summary>
    public int activeVoices => voices.Count;

    /// <summary>Linear volume of one bus, on top of the voices' own.</summary>
    public void SetBusVolume(AudioBus bus, float value) =>
        busVolume[(int)bus] = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    public float BusVolume(AudioBus bus) => busVolume[(int)bus];

    public object? Play(AudioClip clip, float pitch, float volume, bool loop, AudioSource? source)
    {
        if (clip.sampleCount == 0) return null;
        var v = spare.Count > 0 ? spare.Pop() : new MixVoice();
        v.clip = clip;
        v.emitter = source;
        v.bus = source?.bus ?? AudioBus.Effects;
        v.loop = loop;
        v.paused = false;
        v.released = false;
        v.done = false;
        v.overHold = false;
        v.position = 0;
        v.pitch = pitch;
        v.volume = volume;
        v.gainL = v.gainR = 0f;
        v.ramp = 1f / StartFadeFrames;
        v.lowPass = 1f;
        v.stateL = v.stateR = 0f;
        Place(v);
        voices.Add(v);
        return v;
    }

    /// <summary>
    /// A sound of the host's own, such as a click in its pause menu: on the UI bus, in the middle,
    /// heard while the game's voices are held, and let go of by itself once it has played.
    /// </summary>
    public void PlayOverHold(AudioClip clip, float volume)
    {
        if (Play(clip, 1f, volume, loop: false, source: null) is not MixVoice v) return;
        v.bus = AudioBus.UI;
        v.overHold = true;
    }

    public void Stop(object voice)
    {
        if (voice is not MixVoice v || v.released) return;
        v.released = true;
        v.ramp = 1f / FadeFrames;
        if (v.done) Free(v); // ended by itself and already out of the mix
    }

    public void Adjust(object voice, float pitch, float volume)
    {
        if (voice is not MixVoice v || v.released) return;
        v.pitch = pitch;
        v.volume = volume;
    }

    /// <summary>While true every voice fades out and holds where it is (the game is paused); each goes on from there after.</summary>
    public bool held { get; set; }

    public void SetPaused(object voice, bool paused)
    {
        if (voice is not MixVoice v || v.released) return;
        v.paused = paused;
    }

    /// <summary>Mixes the next frames into <paramref name="stereo"/> (interleaved, its whole length).</summary>
    public void Render(Span<float> stereo)
    {
        while (stereo.Length >= Channels)
        {
            int frames = Math.Min(BlockFrames, stereo.Length / Channels);
            var block = stereo.Slice(0, frames * Channels);
            RenderBlock(block, frames);
            stereo = stereo.Slice(frames * Channels);
        }
    }

    private void RenderBlock(Span<float> output, int frames)
    {
        int length = frames * Channels;
        for (int b = 0; b < BusCount; b++) Array.Clear(buses[b], 0, length);
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (!v.released) Place(v); // a fading voice keeps its last place: its source may be gone
            MixInto(v, buses[(int)v.bus], frames, held && !v.overHold);
            if (v.done || (v.released && v.gainL == 0f && v.gainR == 0f))
            {
                // Swap-remove: order does not matter in a sum.
                voices[i] = voices[^1];
                voices.RemoveAt(voices.Count - 1);
                v.done = true;
                if (v.released || v.overHold) Free(v);
            }
        }
        // A voice that ended by itself stays owned until its source lets go (its handle must not come back as another's).
        float step = 1f / FadeFrames;
        for (int f = 0; f < frames; f++)
        {
            masterLevel = Toward(masterLevel, masterTarget, step);
            int i = f * Channels;
            float l = 0f, r = 0f;
            for (int b = 0; b < BusCount; b++)
            {
                l += buses[b][i] * busVolume[b];
                r += buses[b][i + 1] * busVolume[b];
            }
            master[i] = rumbleL.HighPass(l) * masterLevel * mixLevel;
            master[i + 1] = rumbleR.HighPass(r) * masterLevel * mixLevel;
        }
        var mixed = master.AsSpan(0, length);
        if (limiting) limiter.Process(mixed);
        mixed.CopyTo(output);
    }

    private static void MixInto(MixVoice v, float[] bus, int frames, bool held)
    {
        bool paused = v.paused || held;
        var clip = v.clip;
        var samples = clip.samples;
        int count = clip.sampleCount;
        bool stereo = clip.channels == 2;
        double step = v.pitch * (double)clip.frequency / SampleRate;
        float targetL = v.released || paused ? 0f : v.targetL;
        float targetR = v.released || paused ? 0f : v.targetR;
        for (int f = 0; f < frames; f++)
        {
            v.gainL = Toward(v.gainL, targetL, v.ramp);
            v.gainR = Toward(v.gainR, targetR, v.ramp);
            if (v.gainL == targetL && v.gainR == targetR && v.ramp > 1f / FadeFrames && !v.released) v.ramp = 1f / FadeFrames;
            if (paused && v.gainL == 0f && v.gainR == 0f) return; // held where it is
            if (v.released && v.gainL == 0f && v.gainR == 0f) return;

            double pos = v.position;
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            int i1 = i0 + 1;
            if (i1 >= count) i1 = v.loop ? 0 : -1;
            float l, r;
            if (stereo)
            {
                l = Lerp(samples[i0 * 2], i1 < 0 ? 0f : samples[i1 * 2], frac);
                r = Lerp(samples[i0 * 2 + 1], i1 < 0 ? 0f : samples[i1 * 2 + 1], frac);
            }
            else
            {
                l = r = Lerp(samples[i0], i1 < 0 ? 0f : samples[i1], frac);
            }
            // The last milliseconds of a clip fade, whatever the clip ends on.
            float tail = 1f;
            if (!v.loop)
            {
                double left = (count - pos) / step;
                if (left < FadeFrames) tail = (float)(left / FadeFrames);
            }
            v.stateL += v.lowPass * (l - v.stateL);
            v.stateR += v.lowPass * (r - v.stateR);
            bus[f * 2] += v.stateL * v.gainL * tail;
            bus[f * 2 + 1] += v.stateR * v.gainR * tail;

            pos += step;
            if (pos >= count)
            {
                if (!v.loop)
                {
                    v.done = true;
                    return;
                }
                pos %= count;
            }
            v.position = pos;
        }
    }

    /// <summary>Sets a voice's target gains and filter from its volume and its source's place.</summary>
    private static void Place(MixVoice v)
    {
        float gain = v.volume, pan = 0f, lowPass = 1f;
        var source = v.emitter;
        var listener = AudioListener.active;
        if (source != null && source.spatialBlend > 0f && listener != null && !listener.destroyed && !source.destroyed)
        {
            float blend = source.spatialBlend;
            Vector3 local = listener.transform.InverseTransformPoint(source.transform.position);
            float distance = local.magnitude;
            float near = source.minDistance > 0f ? source.minDistance : MinDistanceDefault;
            float far = MathF.Max(source.maxDistance, near);
            float clamped = Math.Clamp(distance, near, far);
            float attenuation = near / clamped;
            gain *= 1f + blend * (attenuation - 1f);
            float side = distance > 1e-4f ? local.x / distance : 0f;
            pan = blend * 0.8f * side;
            // Air takes the highs first: the full band up to twice the near distance, then closing towards about 1.5 kHz.
            float nearness = MathF.Min(1f, 2f * near / clamped);
            float open = FarLowPass + (1f - FarLowPass) * nearness;
            lowPass = 1f + blend * (open - 1f);
        }
        // Panned to one side the other channel falls; the centre keeps both at full level.
        v.targetL = gain * MathF.Min(1f, 1f - pan);
        v.targetR = gain * MathF.Min(1f, 1f + pan);
        v.lowPass = lowPass;
    }

    private void Free(MixVoice v)
    {
        v.clip = null!;
        v.emitter = null;
        spare.Push(v);
    }

    private static float Toward(float value, float target, float step) =>
        value < target ? MathF.Min(value + step, target) : MathF.Max(value - step, target);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

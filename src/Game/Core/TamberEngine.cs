using System;
using System.Collections;
using System.Collections.Generic;
using Engine.Audio;
using Engine.Core;

namespace Game.Core;

/// <summary>
/// Delayed actions and one-shot sounds from a pool of reusable audio sources. Creates itself on
/// first use in the current scene and goes with it: a scene change drops the pool and any
/// pending delays.
/// </summary>
public sealed class TamberEngine : Behaviour
{
    public enum RandomPitch
    {
        Yes = 0,
        No = 1,
    }

    private static TamberEngine? instance_;

    /// <summary>Idle sources of this object, the longest idle first.</summary>
    public readonly List<AudioSource> avaliableList = new();

    /// <summary>The live instance; made on an object named "TamberEngine" when there is none.</summary>
    public static TamberEngine instance
    {
        get
        {
            if (!instance_.IsAlive())
            {
                var go = new GameObject("TamberEngine");
                instance_ = go.AddComponent<TamberEngine>();
            }
            return instance_!;
        }
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="time"/> seconds of scaled time (at least one frame).</summary>
    public static Coroutine Delay(float time, Action? action) => instance.StartCoroutine(DelayCR(time, action));

    private static IEnumerator DelayCR(float time, Action? action)
    {
        yield return new WaitForSeconds(time);
        action?.Invoke();
    }

    /// <summary>Plays the clip once on an idle pooled source (a new one when none is idle), busy for its length at its pitch.</summary>
    public static void PlaySound(AudioClip? clip, RandomPitch randPitch)
    {
        if (clip == null) return;
        var engine = instance;
        AudioSource source;
        if (engine.avaliableList.Count > 0)
        {
            source = engine.avaliableList[0];
            engine.avaliableList.RemoveAt(0);
        }
        else source = engine.gameObject.AddComponent<AudioSource>();
        source.clip = clip;
        if (randPitch == RandomPitch.Yes) source.pitch = Engine.Core.Random.Range(0.9f, 1.1f);
        source.Play();
        Delay(clip.length / source.pitch, () => engine.avaliableList.Add(source));
    }
}

using System;

namespace Engine.Core;

/// <summary>
/// A value over time made of keys joined by cubic Hermite segments. Outside the keys the curve holds the
/// first or last value; an empty curve is 0.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    // Always sorted by time; equal times keep their insertion order.
    private Keyframe[] _keys;

    /// <summary>A curve through the given keys, sorted by time.</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        _keys = SortedCopy(keys);
    }

    /// <summary>A copy of the keys in time order. Setting copies and sorts the given keys.</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])_keys.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _keys = SortedCopy(value);
        }
    }

    /// <summary>Number of keys.</summary>
    public int length => _keys.Length;

    /// <summary>The key at an index in time order.</summary>
    public Keyframe this[int index] => _keys[index];

    /// <summary>A curve holding <paramref name="value"/> from t0 to t1.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>A straight line from (t0, v0) to (t1, v1): both tangents are the slope. Equal times give one key.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
        {
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        }

        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(
            new Keyframe(timeStart, valueStart, slope, slope),
            new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>An S-shaped ease from (t0, v0) to (t1, v1) with flat ends. Equal times give one key.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
        {
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        }

        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    /// <summary>
    /// Adds a key with flat tangents and returns its index, or -1 when a key already sits at that time.
    /// </summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Adds a key and returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        int index = 0;
        while (index < _keys.Length && _keys[index].time < key.time)
        {
            index++;
        }

        if (index < _keys.Length && _keys[index].time == key.time)
        {
            return -1;
        }

        var grown = new Keyframe[_keys.Length + 1];
        Array.Copy(_keys, 0, grown, 0, index);
        grown[index] = key;
        Array.Copy(_keys, index, grown, index + 1, _keys.Length - index);
        _keys = grown;
        return index;
    }

    /// <summary>The curve's value at a time. Allocates nothing.</summary>
    public float Evaluate(float time)
    {
        Keyframe[] k = _keys;
        int count = k.Length;
        if (count == 0)
        {
            return 0f;
        }

        if (!(time > k[0].time))
        {
            return k[0].value;
        }

        if (time >= k[count - 1].time)
        {
            return k[count - 1].value;
        }

        // Last key at or before time; the one after it is strictly later, so the segment has length.
        int lo = 0;
        int hi = count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        Keyframe left = k[lo];
        Keyframe right = k[hi];
        if (float.IsInfinity(left.outTangent) || float.IsInfinity(right.inTangent))
        {
            return left.value;
        }

        float dt = right.time - left.time;
        float s = (time - left.time) / dt;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * left.value + h10 * dt * left.outTangent + h01 * right.value + h11 * dt * right.inTangent;
    }

    /// <summary>An independent copy with its own keys.</summary>
    public AnimationCurve Clone() => new((Keyframe[])_keys.Clone());

    // Insertion sort: stable, and curves are short.
    private static Keyframe[] SortedCopy(Keyframe[] source)
    {
        var result = (Keyframe[])source.Clone();
        for (int i = 1; i < result.Length; i++)
        {
            Keyframe key = result[i];
            int j = i - 1;
            while (j >= 0 && result[j].time > key.time)
            {
                result[j + 1] = result[j];
                j--;
            }

            result[j + 1] = key;
        }

        return result;
    }
}

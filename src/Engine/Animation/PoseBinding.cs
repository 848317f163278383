/*
 * Turns the curves of several animation clips into numbered channels, one for each distinct path
 * and property, so that clips driving the same property share a slot. The constructor numbers the
 * channels, looks up the object behind each one, records its current value in the rest array and
 * groups channels by target. Each frame the caller fills a float array, starting from rest or an
 * earlier pose, by sampling clips into it, then applies that array to the scene. The clips'
 * version numbers are captured at build time; once one differs, the curve maps may no longer fit
 * and a new binding is needed.
 */
using System.Collections.Generic;
using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// The properties a set of clips drives below one root, resolved to their targets once. Clips
/// sample into a flat array of channel values; <see cref="Apply"/> writes the array out with one
/// read and one write per vector, colour or flag, and nothing allocated.
/// </summary>
internal sealed class PoseBinding
{
    /// <summary>
    /// Reverse lookup of the channels list, needed only while the constructor hands out numbers.
    /// </summary>
    private readonly Dictionary<(string path, AnimatedProperty property), int> channelOf = new();
    /// <summary>
    /// A key's position in this list is its channel number.
    /// </summary>
    private readonly List<(string path, AnimatedProperty property)> channels = new();
    private readonly List<AnimationClip> clips = new();
    private readonly List<int[]> maps = new(); // per clip: channel of each curve
    /// <summary>
    /// Parallel to clips and maps: the version each clip had when its map was built.
    /// </summary>
    private readonly int[] versions;

    private readonly TransformGroup[] transforms;
    private readonly ColorGroup[] colors;
    private readonly AlphaBinding[] alphas;
    private readonly ActiveBinding[] actives;

    /// <summary>The value of each channel when bound: what a state that does not animate a channel writes.</summary>
    public readonly float[] rest;

    /// <summary>
    /// Works in two passes: first it numbers the channels of all clips, then it resolves each
    /// channel to a target. The owner name only labels the log messages and their once-only keys.
    /// </summary>
    public PoseBinding(Transform root, IReadOnlyList<AnimationClip> sources, string owner)
    {
        foreach (var clip in sources)
        {
            // A clip listed twice is bound once, so its index can differ from its position in the
            // sources; callers get it from ClipIndex.
            if (clips.Contains(clip)) continue;
            var map = new int[clip.curves.Count];
            for (int i = 0; i < map.Length; i++)
            {
                var key = (clip.curves[i].path, clip.curves[i].property);
                // The first curve to name a path and property opens the channel. If clip A has x
                // and y of one object and clip B has y and z, the maps are {0, 1} and {1, 2}, with
                // three channels in all.
                if (!channelOf.TryGetValue(key, out int ch))
                {
                    ch = channels.Count;
                    channels.Add(key);
                    channelOf.Add(key, ch);
                }
                map[i] = ch;
            }
            clips.Add(clip);
            maps.Add(map);
        }
        versions = new int[clips.Count];
        for (int i = 0; i < clips.Count; i++) versions[i] = clips[i].version;

        rest = new float[channels.Count];
        var transformGroups = new Dictionary<Transform, TransformGroup>();
        var colorGroups = new Dictionary<IColorTarget, ColorGroup>();
        var alphaList = new List<AlphaBinding>();
        var activeList = new List<ActiveBinding>();
        for (int ch = 0; ch < channels.Count; ch++)
        {
            var (path, property) = channels[ch];
            // An empty path means the root itself.
            var target = path.Length == 0 ? root : root.Find(path);
            if (target == null)
            {
                Log.Once($"anim-path:{owner}:{path}", $"{owner}: no object at '{path}' to animate; its curves do nothing");
                // The channel keeps its number and is still sampled, but no group refers to it, so
                // its value goes nowhere and its rest value stays 0.
                continue;
            }
            switch (property)
            {
                // The range cases rely on the enum's order: the nine transform properties first,
                // then the four colour channels. The values double as indexes into the channel
                // arrays.
                case <= AnimatedProperty.LocalScaleZ:
                    if (!transformGroups.TryGetValue(target, out var group)) transformGroups.Add(target, group = new TransformGroup(target));
                    group.channel[(int)property] = ch;
                    rest[ch] = TransformValue(target, property);
                    break;
                case <= AnimatedProperty.ColorA:
                    var colorTarget = target.gameObject.GetComponent<IColorTarget>();
                    if (colorTarget == null)
                    {
                        Log.Once($"anim-color:{owner}:{path}", $"{owner}: '{target.name}' has no colour target; its colour curves do nothing");
                        break;
                    }
                    // Keyed by the component, so its r, g, b and a curves end up in one group and
                    // cost one read and one write.
                    if (!colorGroups.TryGetValue(colorTarget, out var colors)) colorGroups.Add(colorTarget, colors = new ColorGroup(colorTarget));
                    int channelIndex = property - AnimatedProperty.ColorR;
                    colors.channel[channelIndex] = ch;
                    rest[ch] = ColorChannel(colorTarget.color, channelIndex);
                    break;
                case AnimatedProperty.Alpha:
                    var alphaTarget = target.gameObject.GetComponent<IAlphaTarget>();
                    if (alphaTarget == null)
                    {
                        Log.Once($"anim-alpha:{owner}:{path}", $"{owner}: '{target.name}' has no alpha target; its alpha curve does nothing");
                        break;
                    }
                    alphaList.Add(new AlphaBinding(alphaTarget, ch));
                    rest[ch] = alphaTarget.alpha;
                    break;
                default:
                    activeList.Add(new ActiveBinding(target.gameObject, ch));
                    rest[ch] = target.gameObject.activeSelf ? 1f : 0f;
                    break;
            }
        }
        transforms = new TransformGroup[transformGroups.Count];
        transformGroups.Values.CopyTo(transforms, 0);
        // The qualifier is needed because a local in the switch above is also called colors.
        this.colors = new ColorGroup[colorGroups.Count];
        colorGroups.Values.CopyTo(this.colors, 0);
        alphas = alphaList.ToArray();
        actives = activeList.ToArray();
    }

    /// <summary>
    /// The length an array passed to Sample or Apply must have at least.
    /// </summary>
    public int channelCount => channels.Count;

    /// <summary>Index of a clip this binding was built for, or -1.</summary>
    public int ClipIndex(AnimationClip clip) => clips.IndexOf(clip);

    /// <summary>False once a bound clip's curves changed: the binding must be built again.</summary>
    public bool IsCurrent()
    {
        for (int i = 0; i < clips.Count; i++)
            if (clips[i].version != versions[i]) return false;
        return true;
    }

    /// <summary>Writes the clip's curves at <paramref name="time"/> (clip seconds) into their channels; other channels keep their value.</summary>
    public void Sample(int clipIndex, float time, float[] values)
    {
        // The map's length was fixed at build time, so a clip that has since lost curves would be
        // indexed out of range; check IsCurrent first. If two curves of a clip share a channel,
        // the later one wins.
        var curves = clips[clipIndex].curves;
        var map = maps[clipIndex];
        for (int i = 0; i < map.Length; i++) values[map[i]] = curves[i].curve.Evaluate(time);
    }

    /// <summary>Writes every bound channel to its target, touching only what changed.</summary>
    public void Apply(float[] values)
    {
        // Active flags go last, so an object switched on here already has this frame's pose,
        // colour and alpha.
        foreach (var t in transforms) t.Apply(values);
        foreach (var c in colors) c.Apply(values);
        foreach (var a in alphas)
        {
            // The interface has no destroyed flag, so only targets that are engine objects can be
            // tested for it.
            if (a.target is EngineObject o && o.destroyed) continue;
            float v = values[a.channel];
            if (a.target.alpha != v) a.target.alpha = v;
        }
        foreach (var a in actives)
        {
            if (a.target.destroyed) continue;
            // Exactly 0.5 counts as inactive.
            bool active = values[a.channel] > 0.5f;
            if (a.target.activeSelf != active) a.target.SetActive(active);
        }
    }

    private static float TransformValue(Transform t, AnimatedProperty property)
    {
        // Each property triple runs x, y, z, so the remainder picks the axis: value 4 gives 4 % 3
        // = 1, the y of the Euler angles.
        int axis = (int)property % 3;
        Vector3 v = property switch
        {
            <= AnimatedProperty.LocalPositionZ => t.localPosition,
            <= AnimatedProperty.LocalEulerAnglesZ => t.localEulerAngles,
            _ => t.localScale,
        };
        return axis == 0 ? v.x : axis == 1 ? v.y : v.z;
    }

    private static float ColorChannel(Color c, int i) => i switch { 0 => c.r, 1 => c.g, 2 => c.b, _ => c.a };

    private sealed class TransformGroup
    {
        private readonly Transform target;

        /// <summary>Channel of each transform property (indexed like <see cref="AnimatedProperty"/>), -1 when not animated.</summary>
        public readonly int[] channel = { -1, -1, -1, -1, -1, -1, -1, -1, -1 };

        // Euler angles read back from a rotation are not the ones written (100 degrees about x reads
        // as 80, 180, 180), so the axes a clip leaves alone come from what we wrote while nobody
        // else has turned the object since.
        private Vector3 lastEuler;
        /// <summary>
        /// The rotation as read back after our last write, compared with the current one to notice
        /// a turn made by other code.
        /// </summary>
        private Quaternion lastRotation;
        /// <summary>
        /// False until the first write, while lastEuler holds nothing usable.
        /// </summary>
        private bool wrote;

        public TransformGroup(Transform target) => this.target = target;

        public void Apply(float[] v)
        {
            if (target.destroyed) return;
            var c = channel;
            if (c[0] >= 0 || c[1] >= 0 || c[2] >= 0)
            {
                var p = target.localPosition;
                var n = Override(p, c[0], c[1], c[2], v);
                if (n.x != p.x || n.y != p.y || n.z != p.z) target.localPosition = n;
            }
            if (c[3] >= 0 || c[4] >= 0 || c[5] >= 0)
            {
                var current = target.localRotation;
                bool untouched = wrote && current.x == lastRotation.x && current.y == lastRotation.y && current.z == lastRotation.z && current.w == lastRotation.w;
                // With all three axes animated the starting value is irrelevant, since Override
                // replaces it whole, and the conversion to Euler angles is skipped. Otherwise the
                // unanimated axes come from lastEuler if nobody turned the object, or from its
                // present rotation if somebody did.
                Vector3 e = untouched || (c[3] >= 0 && c[4] >= 0 && c[5] >= 0) ? lastEuler : current.eulerAngles;
                e = Override(e, c[3], c[4], c[5], v);
                // After an outside turn the write happens even when the angles equal the last
                // ones, because the object no longer has them.
                if (!untouched || e.x != lastEuler.x || e.y != lastEuler.y || e.z != lastEuler.z)
                {
                    target.localRotation = Quaternion.Euler(e);
                    // Read back rather than computed, so the exact comparison above matches
                    // whatever the transform actually stores.
                    lastRotation = target.localRotation;
                    lastEuler = e;
                    wrote = true;
                }
            }
            if (c[6] >= 0 || c[7] >= 0 || c[8] >= 0)
            {
                var s = target.localScale;
                var n = Override(s, c[6], c[7], c[8], v);
                if (n.x != s.x || n.y != s.y || n.z != s.z) target.localScale = n;
            }
        }

        /// <summary>
        /// Replaces the axes that have a channel and keeps the rest: (1, 2, 3) with channels -1, 4,
        /// -1 and v[4] = 7 gives (1, 7, 3).
        /// </summary>
        private static Vector3 Override(Vector3 value, int x, int y, int z, float[] v)
        {
            if (x >= 0) value.x = v[x];
            if (y >= 0) value.y = v[y];
            if (z >= 0) value.z = v[z];
            return value;
        }
    }

    private sealed class ColorGroup
    {
        private readonly IColorTarget target;
        /// <summary>
        /// Channels of r, g, b and a in that order, -1 when not animated.
        /// </summary>
        public readonly int[] channel = { -1, -1, -1, -1 };

        public ColorGroup(IColorTarget target) => this.target = target;

        public void Apply(float[] v)
        {
            if (target is EngineObject o && o.destroyed) return;
            var c = target.color;
            // Starts from the present colour, so components without a curve keep what other code
            // gave them.
            var n = c;
            if (channel[0] >= 0) n.r = v[channel[0]];
            if (channel[1] >= 0) n.g = v[channel[1]];
            if (channel[2] >= 0) n.b = v[channel[2]];
            if (channel[3] >= 0) n.a = v[channel[3]];
            if (!n.Equals(c)) target.color = n;
        }
    }

    private readonly record struct AlphaBinding(IAlphaTarget target, int channel);

    private readonly record struct ActiveBinding(GameObject target, int channel);
}

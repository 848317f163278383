using System.Collections.Generic;
using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Plays one clip at a time on this object and its children.
/// </summary>
/// <remarks>
/// Samples in Update, in scaled time: gameplay clips stop with the time scale (a paused game
/// freezes them), and everything that runs after Update (tweens, LateUpdate cameras and layout)
/// sees this frame's pose and may override it. Clips that must run while the game is paused
/// (pause-menu UI) set <see cref="useUnscaledTime"/>. Bindings to the animated objects are
/// resolved once per clip and kept; a clip whose curves change is bound again.
/// </remarks>
public sealed class ClipPlayer : Behaviour
{
    /// <summary>Clips this player can play by name.</summary>
    public List<AnimationClip> clips = new();

    /// <summary>The clip <see cref="Play()"/> plays; it need not be listed in <see cref="clips"/>.</summary>
    public AnimationClip? clip;

    /// <summary>Plays <see cref="clip"/> whenever the player becomes enabled.</summary>
    public bool playAutomatically = true;

    /// <summary>Advances by real time, so the clip runs on while the time scale is 0.</summary>
    public bool useUnscaledTime;

    private readonly List<AnimationState> states = new();
    private readonly List<int> fired = new();
    private readonly List<Behaviour> behaviours = new();
    private AnimationState? current;

    public bool isPlaying => current != null;

    public bool IsPlaying(string name) => current != null && current.name == name;

    /// <summary>The state of the clip with this name, or null when the player has none.</summary>
    public AnimationState? this[string name] => Find(name);

    /// <summary>Lists a clip so that it can be played by name.</summary>
    public void AddClip(AnimationClip newClip)
    {
        if (!clips.Contains(newClip)) clips.Add(newClip);
    }

    /// <summary>Plays the default clip. Says whether there was one.</summary>
    public bool Play()
    {
        if (clip == null)
        {
            Log.Once($"clipplayer-noclip:{gameObject.name}", $"ClipPlayer on '{gameObject.name}' has no default clip to play");
            return false;
        }
        Begin(StateOf(clip));
        return true;
    }

    /// <summary>
    /// Plays the named clip and stops any other. A clip already playing goes on where it is
    /// (call <see cref="Rewind(string)"/> to restart it). Says whether the clip exists.
    /// </summary>
    public bool Play(string name)
    {
        var state = Find(name);
        if (state == null)
        {
            Log.Once($"clipplayer-missing:{gameObject.name}:{name}", $"ClipPlayer on '{gameObject.name}' has no clip named '{name}'");
            return false;
        }
        Begin(state);
        return true;
    }

    /// <summary>Stops the clip that plays and rewinds it; the pose stays where it is.</summary>
    public void Stop()
    {
        if (current != null) End(current);
    }

    public void Stop(string name)
    {
        if (current != null && current.name == name) End(current);
    }

    /// <summary>Puts every state back at its start; the next step fires start events again.</summary>
    public void Rewind()
    {
        foreach (var s in states) s.time = 0f;
    }

    public void Rewind(string name)
    {
        var state = Find(name);
        if (state != null) state.time = 0f;
    }

    /// <summary>Writes the playing clip's pose at its current time now, without advancing or firing events.</summary>
    public void Sample()
    {
        if (current != null) Pose(current);
    }

    protected internal override void OnEnable()
    {
        if (playAutomatically && clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void Update()
    {
        var s = current;
        if (s == null) return;
        float dt = (useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * s.speed;
        double from = s.runningTime;
        double to = from + dt;
        bool ends = false;
        if (s.wrapMode == WrapMode.Once)
        {
            float length = s.length;
            if (dt >= 0f ? to + 1e-5 >= length : to - 1e-5 <= 0.0)
            {
                to = dt >= 0f ? length : 0.0;
                ends = true;
            }
        }
        s.runningTime = to;
        Pose(s);

        bool includeStart = s.includeStart;
        s.includeStart = false;
        fired.Clear();
        ClipTime.PassedEvents(s.clip, s.wrapMode, from, to, includeStart, fired);
        if (fired.Count > 0) Fire(s);

        // An event may have played something else or moved the time; then this pass is not over.
        if (ends && current == s && s.runningTime == to) End(s);
    }

    private void Begin(AnimationState state)
    {
        if (current == state) return;
        if (current != null) End(current);
        current = state;
        state.enabled = true;
        if (state.speed < 0f && state.runningTime <= 0.0) state.runningTime = state.length;
        state.includeStart = true;
        // Show the first pose now, so an object never shows its old pose for one frame.
        Pose(state);
    }

    private void End(AnimationState state)
    {
        state.enabled = false;
        state.runningTime = 0.0;
        state.includeStart = true;
        if (current == state) current = null;
    }

    private void Pose(AnimationState s)
    {
        if (s.binding == null || !s.binding.IsCurrent())
        {
            s.binding = new PoseBinding(transform, new[] { s.clip }, $"ClipPlayer on '{gameObject.name}', clip '{s.clip.name}'");
            s.values = new float[s.binding.channelCount];
        }
        s.binding.Sample(0, ClipTime.Local(s.wrapMode, s.runningTime, s.length), s.values);
        s.binding.Apply(s.values);
    }

    private void Fire(AnimationState s)
    {
        var events = s.clip.events;
        if (s.receivers == null || s.receiversComponentCount != gameObject.componentCount || s.receiversClipVersion != s.clip.version)
            FindReceivers(s);
        var receivers = s.receivers!;
        foreach (int i in fired)
        {
            if (current != s) return;
            foreach (var r in receivers[i])
                if (!r.target.destroyed) r.call(r.target, events[i]);
        }
    }

    private void FindReceivers(AnimationState s)
    {
        var events = s.clip.events;
        var result = new EventReceiver[events.Count][];
        gameObject.GetComponents(behaviours);
        var found = new List<EventReceiver>();
        for (int i = 0; i < events.Count; i++)
        {
            found.Clear();
            foreach (var b in behaviours)
            {
                var call = EventMethods.Find(b.GetType(), events[i].functionName);
                if (call != null) found.Add(new EventReceiver(b, call));
            }
            if (found.Count == 0)
                Log.Once($"clipplayer-event:{gameObject.name}:{events[i].functionName}",
                    $"clip '{s.clip.name}' calls '{events[i].functionName}', which no behaviour on '{gameObject.name}' has");
            result[i] = found.ToArray();
        }
        behaviours.Clear();
        s.receivers = result;
        s.receiversComponentCount = gameObject.componentCount;
        s.receiversClipVersion = s.clip.version;
    }

    private AnimationState? Find(string name)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var s in states)
                if (s.name == name) return s;
            if (pass == 0 && !AddMissingStates()) return null;
        }
        return null;
    }

    private AnimationState StateOf(AnimationClip c)
    {
        foreach (var s in states)
            if (s.clip == c) return s;
        var state = new AnimationState(c);
        states.Add(state);
        return state;
    }

    // States are made on demand, so clips listed at any time are found.
    private bool AddMissingStates()
    {
        int before = states.Count;
        foreach (var c in clips)
            if (c != null) StateOf(c);
        if (clip != null) StateOf(clip);
        return states.Count != before;
    }
}

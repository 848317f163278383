using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Engine.Publisher;

namespace Engine.Replay;

/// <summary>
/// Plays a recording back: the driving loop takes each frame's delta from <see cref="NextFrame"/>,
/// and as the input module polls, the player hands over the frame's recorded pointer and keys in
/// place of a device. After each frame it hashes the state and compares it with the recorded hash.
/// </summary>
public sealed class ReplayPlayer : IPointerSource, IKeySource, IFrameModule
{
    private readonly GameWorld runtime;
    private readonly ReplayFile file;
    private readonly ReplayFile.FrameStream frames;
    private readonly ReplayFrame frame = new();
    private readonly PointerQueue followerScratch = new();
    private Vector2 position;
    private int screenWidth, screenHeight;

    private ReplayPlayer(GameWorld runtime, ReplayFile file)
    {
        this.runtime = runtime;
        this.file = file;
        frames = file.OpenFrames();
        screenWidth = file.header.screenWidth;
        screenHeight = file.header.screenHeight;
    }

    /// <summary>Makes the player the input of <paramref name="runtime"/>'s input module (call it before the first frame, after any other source is installed).</summary>
    public static ReplayPlayer Start(GameWorld runtime, ReplayFile file)
    {
        var player = new ReplayPlayer(runtime, file);
        runtime.AddModule(player);
        Screen.width = player.screenWidth;
        Screen.height = player.screenHeight;
        var input = InputModule.current;
        input.source = player;
        input.keySource = player;
        return player;
    }

    /// <summary>
    /// A source that made the recorded input (the bot) and must go on deciding as it did, for its
    /// own records and actions: it is polled at the same moment, and what it says is dropped.
    /// </summary>
    public IPointerSource? follower { get; set; }

    public int framesPlayed { get; private set; }

    /// <summary>The recorded delta of the frame being played.</summary>
    public float delta => frame.delta;

    public bool finished => framesPlayed >= file.frameCount;

    /// <summary>The first frame (from 1) whose hash differed from the recorded one; 0 while none has.</summary>
    public int divergedFrame { get; private set; }

    /// <summary>Real seconds since the start at <see cref="divergedFrame"/>.</summary>
    public double divergedSecond { get; private set; }

    /// <summary>The state hash after the last frame played.</summary>
    public ulong hash { get; private set; }

    /// <summary>Whether the hash after the recording's last whole frame matched (false until that frame has been played).</summary>
    public bool finalHashMatched { get; private set; }

    /// <summary>Reads the next frame; false when the recording is over.</summary>
    public bool NextFrame(out float delta)
    {
        delta = 0f;
        if (finished) return false;
        frames.Next(frame);
        framesPlayed++;
        if (frame.resized)
        {
            screenWidth = frame.screenWidth;
            screenHeight = frame.screenHeight;
        }
        ApplyScreen();
        if (frame.lookChanged)
        {
            PlayerOptions.lookSensitivity.Write(frame.lookSensitivity);
            PlayerOptions.invertLook.Write(frame.invertLook);
        }
        // Between frames, where the host's menu did it.
        if (frame.hostAction == HostAction.ResetProgress) Engine.Content.ProgressReset.Run();
        else if (frame.hostAction == HostAction.PrivacyScreen) PublisherSdk.ShowSettingsScreen();
        delta = frame.delta;
        return true;
    }

    public void Poll(PointerQueue events, out Vector2 at)
    {
        if (follower != null)
        {
            follower.Poll(followerScratch, out _);
            followerScratch.Clear();
        }
        // A window replaying the run sets its own size each frame; the game sees the recorded one.
        ApplyScreen();
        for (int i = 0; i < frame.pointerCount; i++) events.SetDown(frame.pointer[i].down, frame.pointer[i].position);
        if (frame.moved) position = frame.position;
        at = position;
    }

    public void Poll(KeyQueue events)
    {
        for (int i = 0; i < frame.keyCount; i++) events.SetDown(frame.keys[i].key, frame.keys[i].down);
    }

    void IFrameModule.OnRender()
    {
        hash = StateHash.Compute(runtime);
        if (frame.hasHash && frame.hash != hash && divergedFrame == 0)
        {
            divergedFrame = framesPlayed;
            divergedSecond = runtime.clock.unscaledTime;
        }
        if (framesPlayed == file.finalHashFrame) finalHashMatched = hash == file.finalHash;
    }

    private void ApplyScreen()
    {
        Screen.width = screenWidth;
        Screen.height = screenHeight;
    }
}

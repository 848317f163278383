using System;
using System.Collections.Generic;
using System.IO;
using Engine.Core;
using Engine.Input;
using Engine.Platform;

namespace Engine.Replay;

/// <summary>
/// Records a run as it plays: each frame's delta and the input the game took in it (taken from
/// the input module's sources as they are polled), the state hash once every second of real
/// time, and the rows the run prints. Frames are appended to one reused buffer, so recording
/// allocates nothing per frame once the buffer has grown; <see cref="Save"/> writes the run so far.
/// </summary>
public sealed class ReplayRecorder : IFrameModule
{
    private readonly GameWorld runtime;
    private readonly ReplayHeader header;
    private readonly ByteWriter frames = new(64 * 1024);
    private readonly FrameCodec codec = new();
    private readonly ReplayFrame frame = new();
    private readonly List<string> rows = new();
    private int framesWritten;
    private int polledFrame = -1;
    private bool pending;
    /// <summary>Where the head of a frame waiting for its hash starts; -1 when none waits.</summary>
    private int hashHead = -1;
    private long lastSecond = -1;
    private Vector2 lastPosition;
    private int screenWidth, screenHeight;
    private ulong lastHash;
    private int lastHashFrame;
    private float lookSensitivity;
    private bool invertLook;
    private HostAction hostAction;

    private ReplayRecorder(GameWorld runtime, ReplayHeader header)
    {
        this.runtime = runtime;
        this.header = header;
        screenWidth = header.screenWidth;
        screenHeight = header.screenHeight;
        (lookSensitivity, invertLook) = ReadLook();
    }

    /// <summary>The view options steer the drag; the menu may change them while the run goes on.</summary>
    internal static (float, bool) ReadLook() => (PlayerOptions.lookSensitivity.Read(), PlayerOptions.invertLook.ReadSwitch());

    /// <summary>Notes what the host's menu did to the game before the next frame.</summary>
    public void NoteHostAction(HostAction action) => hostAction = action;

    /// <summary>Starts recording <paramref name="runtime"/> from its next frame; <see cref="Attach"/> then taps the input.</summary>
    public static ReplayRecorder Start(GameWorld runtime, ReplayHeader header)
    {
        var recorder = new ReplayRecorder(runtime, header);
        runtime.AddModule(recorder);
        return recorder;
    }

    /// <summary>Frames recorded so far.</summary>
    public int frameCount => framesWritten;

    /// <summary>Bytes of frames recorded so far.</summary>
    public int frameBytes => frames.length;

    /// <summary>Real seconds the recorded frames lasted.</summary>
    public double seconds => runtime.clock.unscaledTime;

    /// <summary>The state hash after the last whole frame.</summary>
    public ulong hash => lastHash;

    /// <summary>
    /// Puts the recorder between the input module and its sources (the ones installed now, which
    /// keep playing); call it once the sources are in place, before the first frame.
    /// </summary>
    public void Attach(InputModule input)
    {
        if (input.source is not RecordingPointer) input.source = new RecordingPointer(this, input.source);
        if (input.keySource is not RecordingKeys) input.keySource = new RecordingKeys(this, input.keySource);
    }

    /// <summary>A row the run printed (kept in the file for the replay to compare).</summary>
    public void AddRow(string row) => rows.Add(row);

    internal void PointerPolled(PointerQueue events, int before, Vector2 position)
    {
        BeginFrame();
        for (int i = before; i < events.count; i++) frame.AddPointer(events[i]);
        if (position != lastPosition)
        {
            frame.moved = true;
            frame.position = lastPosition = position;
        }
    }

    internal void KeysPolled(KeyQueue events, long addedBefore)
    {
        BeginFrame();
        int fresh = (int)Math.Min(events.added - addedBefore, events.count);
        for (int i = events.count - fresh; i < events.count; i++) frame.AddKey(events[i]);
        WriteFrame();
    }

    void IFrameModule.OnRender()
    {
        // A frame whose input was never polled still happened.
        BeginFrame();
        WriteFrame();
        lastHash = StateHash.Compute(runtime);
        lastHashFrame = framesWritten;
        if (hashHead >= 0)
        {
            FrameCodec.WriteHash(frames, lastHash);
            hashHead = -1;
        }
    }

    private void BeginFrame()
    {
        var clock = runtime.clock;
        if (polledFrame == clock.frameCount) return;
        polledFrame = clock.frameCount;
        frame.Clear();
        pending = true;
        frame.delta = clock.unscaledDeltaTime;
        long second = (long)Math.Floor(clock.unscaledTime);
        frame.hasHash = second != lastSecond;
        lastSecond = second;
        frame.hostAction = hostAction;
        hostAction = HostAction.None;
        var (look, invert) = ReadLook();
        if (look != lookSensitivity || invert != invertLook)
        {
            frame.lookChanged = true;
            frame.lookSensitivity = lookSensitivity = look;
            frame.invertLook = invertLook = invert;
        }
        if (Screen.width != screenWidth || Screen.height != screenHeight)
        {
            frame.resized = true;
            frame.screenWidth = screenWidth = Screen.width;
            frame.screenHeight = screenHeight = Screen.height;
        }
    }

    private void WriteFrame()
    {
        if (!pending) return;
        pending = false;
        int head = codec.Write(frames, frame);
        if (frame.hasHash) hashHead = head;
        framesWritten++;
    }

    /// <summary>The whole file for the run so far (a frame cut short by an error is kept, without its hash).</summary>
    public byte[] ToBytes()
    {
        WriteFrame();
        var w = new ByteWriter(frames.length + 4096);
        header.Write(w);
        w.WriteVarint((ulong)framesWritten);
        w.WriteVarint((ulong)frames.length);
        int start = w.length;
        w.WriteBytes(frames.written);
        if (hashHead >= 0) w.ClearBits(start + hashHead, 1);
        w.WriteUInt64(lastHash);
        w.WriteVarint((ulong)lastHashFrame);
        w.WriteVarint((ulong)rows.Count);
        foreach (string row in rows) w.WriteString(row);
        w.WriteUInt64(ReplayFile.Checksum(w.written));
        return w.written.ToArray();
    }

    /// <summary>Writes the run so far to <paramref name="path"/> (its folder made if needed); false, with a warning in the log, when it cannot.</summary>
    public bool Save(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllBytes(full, ToBytes());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"could not write the replay {path}: {e.Message}");
            return false;
        }
    }
}

using System;
using System.Collections.Generic;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Platform;
using Engine.Replay;
using Xunit;

namespace Engine.Tests.Replay;

/// <summary>A run recorded from scripted input plays back the same, frame for frame, and a change shows as a divergence.</summary>
public sealed class ReplayRoundTripTests : IDisposable
{
    private const int Seed = 5;

    private readonly Engine.Tests.Platform.TempFolder folder = new();

    public ReplayRoundTripTests() => Open();

    /// <summary>A fresh progress store, as each run starts from the same stored options.</summary>
    private void Open() => Settings.Open(new SettingsStore(folder.Combine(Guid.NewGuid().ToString("N") + ".json")));

    public void Dispose()
    {
        folder.Dispose();
        Screen.width = 540;
        Screen.height = 960;
    }

    /// <summary>Moves with the pointer and the frame's delta, jumps by a random draw on Space, and writes what it read each frame.</summary>
    private sealed class Mover : Behaviour
    {
        public List<string>? log;
        public int nudgeAtFrame = -1;

        protected internal override void Update()
        {
            float look = PlayerOptions.lookSensitivity.Read() * (PlayerOptions.invertLook.ReadSwitch() ? -1f : 1f);
            var p = transform.localPosition + new Vector3(Engine.Input.Input.pointerDelta.x * 0.01f * look, Time.deltaTime, Screen.width * 1e-4f);
            if (Engine.Input.Input.GetKeyDown(KeyCode.Space)) p.y += Engine.Core.Random.value;
            if (Time.frameCount == nudgeAtFrame) p.x = MathF.BitIncrement(p.x);
            transform.localPosition = p;
            log?.Add($"{Time.frameCount} {Engine.Input.Input.GetMouseButtonDown(0)} {Engine.Input.Input.GetMouseButton(0)} {Engine.Input.Input.GetMouseButtonUp(0)} " +
                     $"{Engine.Input.Input.mousePosition} {Engine.Input.Input.GetKey(KeyCode.Space)} {Screen.width}x{Screen.height} {Time.unscaledDeltaTime:R} {look} {p.x:R}");
        }
    }

    private static Mover Scene(List<string>? log, int nudgeAtFrame = -1)
    {
        var mover = new GameObject("mover").AddComponent<Mover>();
        mover.log = log;
        mover.nudgeAtFrame = nudgeAtFrame;
        return mover;
    }

    /// <summary>Frame lengths as a window gives them: never quite the same twice.</summary>
    private static float Delta(int frame) => 1f / 60f + (frame % 7) * 0.0007f - (frame % 3) * 0.0011f;

    /// <summary>Plays a scripted run of 150 frames (presses, a drag, a tap between frames, a key, a resize) and returns its file.</summary>
    private static byte[] Record(List<string> log, bool cutInFirstFrame = false)
    {
        using var host = new HeadlessHost(seed: Seed);
        Screen.width = 540;
        Screen.height = 960;
        var pointer = new ScriptedPointer();
        var keys = new ScriptedKeys();
        InputModule.current.source = pointer;
        InputModule.current.keySource = keys;
        Scene(log);
        var recorder = ReplayRecorder.Start(host.runtime, new ReplayHeader { gameVersion = "test", seed = Seed, screenWidth = 540, screenHeight = 960, settings = "{}" });
        recorder.Attach(InputModule.current);
        byte[]? cut = null;
        if (cutInFirstFrame) new GameObject("saver").AddComponent<Saver>().onUpdate = () => cut ??= recorder.ToBytes();
        for (int f = 0; f < 150; f++)
        {
            switch (f)
            {
                case 3: pointer.Press(new Vector2(100, 200)); break;
                case > 3 and < 12: pointer.MoveTo(new Vector2(100 + f * 7.25f, 200 - f * 0.5f)); break;
                case 12: pointer.Release(); break;
                case 20: pointer.Tap(new Vector2(300.5f, 400.25f)); break;
                case 30: keys.Press(KeyCode.Space); break;
                case 31: keys.Release(KeyCode.Space); break;
                case 40: Screen.width = 600; Screen.height = 1066; break;
                case 50: pointer.Press(new Vector2(10, 10)); break;
                case 51:
                    // As the pause menu's options do, between two frames.
                    PlayerOptions.lookSensitivity.Write(2.5f);
                    PlayerOptions.invertLook.Write(true);
                    break;
                case > 51 and < 60: pointer.MoveTo(new Vector2(10 + f, 10)); break;
                case 60: pointer.Release(); break;
                case 90: keys.Press(KeyCode.Space); keys.Release(KeyCode.Space); break;
            }
            host.runtime.Tick(Delta(f));
            if (cut != null) return cut;
        }
        return recorder.ToBytes();
    }

    private sealed class Saver : Behaviour
    {
        public Action? onUpdate;

        protected internal override void Update() => onUpdate?.Invoke();
    }

    private ReplayPlayer Replay(byte[] bytes, List<string>? log, int nudgeAtFrame = -1)
    {
        Open();
        using var host = new HeadlessHost(seed: Seed);
        Scene(log, nudgeAtFrame);
        var player = ReplayPlayer.Start(host.runtime, ReplayFile.Parse(bytes));
        while (player.NextFrame(out float delta)) host.runtime.Tick(delta);
        return player;
    }

    [Fact]
    public void The_replay_reads_the_same_input_each_frame_and_ends_on_the_same_hash()
    {
        var recorded = new List<string>();
        byte[] bytes = Record(recorded);
        var replayed = new List<string>();
        var player = Replay(bytes, replayed);

        Assert.Equal(recorded, replayed);
        Assert.Equal(0, player.divergedFrame);
        Assert.True(player.finalHashMatched, "the last frame's hash differs");
        var file = ReplayFile.Parse(bytes);
        Assert.Equal(150, file.frameCount);
        Assert.Equal(150, file.finalHashFrame);
        Assert.Equal("{}", file.header.settings);
    }

    [Fact]
    public void A_change_of_one_bit_is_reported_at_the_first_hashed_frame_after_it()
    {
        byte[] bytes = Record(new List<string>());
        var player = Replay(bytes, null, nudgeAtFrame: 70);

        // A hash is kept once a second; frames here are about 1/60 s.
        Assert.InRange(player.divergedFrame, 71, 70 + 62);
        Assert.False(player.finalHashMatched);
    }

    [Fact]
    public void A_replay_saved_in_the_middle_of_a_frame_reads_with_that_frame_and_without_its_hash()
    {
        // As the crash handler does: the frame's input is taken, its hash not yet.
        byte[] bytes = Record(new List<string>(), cutInFirstFrame: true);
        var file = ReplayFile.Parse(bytes);

        Assert.Equal(1, file.frameCount);
        Assert.Equal(0, file.finalHashFrame);
        var player = Replay(bytes, null);
        Assert.Equal(0, player.divergedFrame);
    }
}

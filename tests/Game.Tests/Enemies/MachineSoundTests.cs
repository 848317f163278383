using Engine.Audio;
using Engine.Core;
using Game.Enemies;
using Xunit;

namespace Game.Tests.Enemies;

/// <summary>A rotor's or engine's loop follows its machine's speed.</summary>
public sealed class MachineSoundTests : GameTest
{
    // Driven at a steady speed for two seconds, the loop settles on the pitch and level of that
    // speed; faster than the top speed it holds at the top; stopped again, it sinks back to idle.
    [Theory]
    [InlineData(0f, MachineSound.RestPitch, MachineSound.RestLevel)]
    [InlineData(4f, (MachineSound.RestPitch + MachineSound.FullPitch) / 2f, (MachineSound.RestLevel + 1f) / 2f)]
    [InlineData(8f, MachineSound.FullPitch, 1f)]
    [InlineData(20f, MachineSound.FullPitch, 1f)]
    public void The_loop_rises_in_pitch_and_level_with_the_speed_and_sinks_when_it_stops(float speed, float pitch, float level)
    {
        var machine = new GameObject("Machine");
        var source = machine.AddComponent<AudioSource>();
        source.clip = SoundSynth.Engine();
        source.loop = true;
        var follow = machine.AddComponent<MachineSound>();
        follow.source = source;
        follow.topSpeed = 8f;
        follow.volume = 0.6f;
        source.Play();

        for (int i = 0; i < 120; i++)
        {
            machine.transform.position += Vector3.forward * (speed * host.frameDelta);
            host.AdvanceFrames(1);
        }
        Assert.Equal(pitch, source.pitch, 0.01);
        Assert.Equal(0.6f * level, source.volume, 0.01);

        host.AdvanceSeconds(2f);
        Assert.Equal(MachineSound.RestPitch, source.pitch, 0.01);
        Assert.Equal(0.6f * MachineSound.RestLevel, source.volume, 0.01);
    }
}

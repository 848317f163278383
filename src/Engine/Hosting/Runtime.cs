using System;
using Engine.Content;
using Engine.Core;
using Engine.Platform;

namespace Engine.Hosting;

/// <summary>
/// One running game: the live objects, the clock, the timed sequences, the scene loader and the
/// frame modules. <see cref="Tick"/> runs one frame in the order written on <see cref="Behaviour"/>.
/// The runtime made or ticked last on a thread is that thread's <see cref="GameWorld.Current"/>, which the
/// static facades (<see cref="Time"/>, <see cref="SceneManager"/>, Destroy, Instantiate) use. The frame loop sits
/// above every other layer, since it calls into all of them; they reach it as its GameWorld.
/// </summary>
public sealed class Runtime : GameWorld
{
    internal readonly SceneLoader scenes;
    private bool shutDown;

    public Runtime()
    {
        scenes = GetOrAddModule(static world => new SceneLoader(world));
    }

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds of real time.</summary>
    public void Tick(float realDelta)
    {
        if (shutDown) throw new InvalidOperationException("the runtime has shut down");
        current = this;
        clock.BeginFrame(realDelta);
        stages.BeginFrame();
        for (int i = 0; i < modules.Count; i++) modules[i].OnInput();
        stages.Enter(FrameStage.Scenes);
        scenes.Advance();
        stages.Enter(FrameStage.Starts);
        objects.RunStarts();
        RunFixedSteps();
        stages.Enter(FrameStage.Update);
        objects.RunPass(objects.updates, CallbackSet.Update);
        stages.Enter(FrameStage.Sequences);
        sequences.ProcessFrame();
        invokes.Process();
        stages.Enter(FrameStage.Tweens);
        for (int i = 0; i < modules.Count; i++) modules[i].OnSequencesResumed();
        stages.Enter(FrameStage.LateUpdate);
        objects.RunPass(objects.lateUpdates, CallbackSet.LateUpdate);
        stages.Enter(FrameStage.Render);
        for (int i = 0; i < modules.Count; i++) modules[i].OnRender();
        stages.Enter(FrameStage.EndOfFrame);
        sequences.ProcessEndOfFrame();
        stages.Enter(FrameStage.Destroys);
        objects.FlushDestroys();
        Settings.SaveIfDirty();
        stages.EndFrame();
    }

    private void RunFixedSteps()
    {
        float step = clock.fixedDeltaTime;
        clock.accumulator += clock.deltaTime;
        // A long frame runs at most the steps that fit in the longest frame; the rest is dropped.
        int maxSteps = (int)MathF.Ceiling(clock.maximumDeltaTime / step);
        int steps = 0;
        while (clock.accumulator + Clock.Tolerance >= step)
        {
            clock.accumulator -= step;
            if (++steps > maxSteps)
            {
                clock.accumulator = 0;
                break;
            }
            clock.inFixedStep = true;
            clock.fixedTime += step;
            try
            {
                stages.Enter(FrameStage.FixedUpdate);
                objects.RunPass(objects.fixedUpdates, CallbackSet.FixedUpdate);
                stages.Enter(FrameStage.Physics);
                for (int i = 0; i < modules.Count; i++) modules[i].OnPhysicsStep(step);
                stages.Enter(FrameStage.FixedUpdate);
                sequences.ProcessFixedStep();
            }
            finally
            {
                clock.inFixedStep = false;
            }
        }
        if (clock.accumulator < 0) clock.accumulator = 0;
    }

    /// <summary>Destroys every object at once (OnDisable, OnDestroy), saves the settings and lets the modules close.</summary>
    public void Shutdown()
    {
        if (shutDown) return;
        current = this;
        foreach (var root in objects.roots.ToArray()) objects.DestroyNow(root);
        Settings.SaveAndWait();
        for (int i = 0; i < modules.Count; i++) modules[i].OnShutdown();
        shutDown = true;
        if (current == this) current = null;
    }
}

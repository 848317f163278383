using Xunit;

namespace TestSupport;

/// <summary>
/// The tests that read or change state of the whole process. They run in this collection, one at a
/// time, while every other test runs in parallel beside them; an other test must touch none of it.
/// What is process-wide, and why it stays so:
/// <list type="bullet">
/// <item>The settings store (<c>Settings.Open</c>, the stores' writer and exit hook): one progress file
/// per data folder, locked by one process, written back when that process ends.</item>
/// <item>The log (<c>Log.sink</c>, its once-only keys, the log file): one log for the process, written
/// from any thread, the settings writer's included; a capture would catch other tests' lines.</item>
/// <item><c>Screen</c> and <c>Application</c>: the facts of the one window and the one process the host
/// runs (the game area's size, the frame rate asked for, a quit request, the platform).</item>
/// <item>The content catalogue (<c>Resources</c>' registered builders, cache and content root,
/// <c>SceneManager</c>'s scenes by build index and <c>sceneLoaded</c>): built once for the game.</item>
/// <item>The sound device (<c>AudioDevice.current</c>) and the active <c>AudioListener</c>: one device.</item>
/// <item>The game's hub (<c>EventManager</c>'s slots) and the game's shared statics (<c>Player</c>,
/// <c>Aim</c>, <c>CamStickControl</c>, the managers' instances, <c>Enemy.enemyCount</c>): the game's own
/// design, so every game test is in here.</item>
/// <item>A raylib window: raylib keeps one window, one GL context and one input state per process.</item>
/// <item>Journals the tests themselves keep in statics (<c>Probe.journal</c>).</item>
/// </list>
/// Everything else a runtime uses is its own: <c>Runtime.Current</c> is the runtime of the calling
/// thread, and the clock, the random source, the objects, physics, navigation, input, tweens,
/// haptics and the advertisement cards hang off it, so tests with runtimes of their own run side by
/// side. Tests that need the process to themselves are in <see cref="RunsAlone"/>.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ProcessWideState
{
    public const string Name = "process-wide state";
}

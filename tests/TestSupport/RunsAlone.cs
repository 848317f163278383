using Xunit;

namespace TestSupport;

/// <summary>
/// Tests that need the whole process to themselves, run alone after every other test: those that
/// move the display's focus and watch the game react (a window another test opens takes the focus
/// when it appears), and those that take the log's lines from every thread (a store read on a pool
/// thread), which would catch other tests' lines too. They use the state of
/// <see cref="ProcessWideState"/> as well.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunsAlone
{
    public const string Name = "runs alone";
}

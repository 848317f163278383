namespace Engine.Core;

/// <summary>What the runtime does with an exception thrown by a callback or a sequence.</summary>
public enum ExceptionPolicy
{
    /// <summary>Write it to the log and carry on with the next callback (the game).</summary>
    Log,

    /// <summary>Let it escape from <c>Runtime.Tick</c> (tests, so that a fault fails the test).</summary>
    Rethrow,
}

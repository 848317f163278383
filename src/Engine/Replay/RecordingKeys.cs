using Engine.Input;

namespace Engine.Replay;

/// <summary>Stands in for the key source (which may be none) and hands the recorder the keys the game got.</summary>
internal sealed class RecordingKeys(ReplayRecorder recorder, IKeySource? inner) : IKeySource
{
    public readonly IKeySource? inner = inner;

    public void Poll(KeyQueue events)
    {
        long before = events.added;
        inner?.Poll(events);
        recorder.KeysPolled(events, before);
    }
}

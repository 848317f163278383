using Engine.Core;
using Engine.Input;

namespace Engine.Replay;

/// <summary>Stands in for the pointer's source and hands the recorder what the source gave the game.</summary>
internal sealed class RecordingPointer(ReplayRecorder recorder, IPointerSource inner) : IPointerSource
{
    public readonly IPointerSource inner = inner;

    public void Poll(PointerQueue events, out Vector2 position)
    {
        int before = events.count;
        inner.Poll(events, out position);
        recorder.PointerPolled(events, before, position);
    }
}

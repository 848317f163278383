namespace Engine.Replay;

/// <summary>State of the game outside the transforms (health, coins) that the per-frame hash should cover.</summary>
public interface IStateHashPart
{
    /// <summary>Adds this part's values to <paramref name="hash"/>. Called once a frame: it must not allocate.</summary>
    void AddTo(ref StateHasher hash);
}

using Engine.Content;
using Engine.Core;
using Game.Core;

namespace Game.Tests.Content;

/// <summary>A placeable test template whose fields cover the kinds a level file may set; it notes what it saw on waking.</summary>
public sealed class LevelProbe : Behaviour
{
    public const string Path = "Templates/LevelProbe";

    public float speed = 1f;
    public int count;
    public bool armed;
    public string label = "";
    public Enemys kind;
    public Vector3 offset;
    public Color tint;
    public GameObject? target;

    public float speedOnWaking = -1f;

    protected override void Awake() => speedOnWaking = speed;

    private static bool registered;

    /// <summary>Registers "Templates/LevelProbe": a root with the probe and a child with a second one.</summary>
    public static void Register()
    {
        if (registered) return;
        registered = true;
        Resources.Register(Path, () =>
        {
            var root = GameObject.CreateTemplate("Probe");
            root.AddComponent<LevelProbe>();
            new GameObject("Inner", root.transform).AddComponent<LevelProbe>();
            return root;
        });
    }
}

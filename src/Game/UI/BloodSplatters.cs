using Engine.Core;
using Game.Core;

namespace Game.UI;

/// <summary>
/// Switches the blood splatters on with the low-health overlay, and off again once the player
/// has gone <see cref="clearAfter"/> seconds without a low-health event or the level is over,
/// so the screen never stays covered.
/// </summary>
public sealed class BloodSplatters : Behaviour
{
    public GameObject[] splatters = System.Array.Empty<GameObject>();

    /// <summary>Seconds after the last low-health event that the splatters go.</summary>
    public float clearAfter = 4f;

    private float clearTimer;
    private bool showing;

    protected override void Awake()
    {
        EventManager.onPlayerGetDamage += Show;
        EventManager.onLevelCompleted += OnLevelCompleted;
    }

    /// <summary>A splatter already on keeps growing; the others start.</summary>
    public void Show()
    {
        foreach (var s in splatters)
            if (s.IsAlive() && !s.activeSelf) s.SetActive(true);
        clearTimer = clearAfter;
        showing = true;
    }

    public void Clear()
    {
        foreach (var s in splatters)
            if (s.IsAlive()) s.SetActive(false);
        showing = false;
    }

    private void OnLevelCompleted(bool isSuccess) => Clear();

    protected override void Update()
    {
        if (!showing) return;
        clearTimer -= Time.deltaTime;
        if (clearTimer <= 0f) Clear();
    }
}

using System.Collections;
using Engine.Core;
using Engine.UI;
using Game.Core;

namespace Game.UI;

/// <summary>
/// The full-screen tint of low health: each low-health event fades it in, holds it half a second
/// and fades it out. A new event restarts the fade from the opacity it has reached: the running
/// fade starts over rather than a new one, so a player under fire costs no allocation per hit.
/// </summary>
public sealed class LowHPPanel : Behaviour
{
    public static LowHPPanel? Instance;

    public Image? image;
    public Coroutine? changeCR;
    public float aimAlpha;
    public Color aimColor;

    private const float HoldSeconds = 0.5f;

    // Set by an event while a fade runs: the fade goes back to its first step.
    private bool restart;

    protected override void Awake()
    {
        Instance = this;
        image = GetComponent<Image>();
        EventManager.onPlayerGetDamage += OnLowHealth;
        if (image != null) image.enabled = false;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private void OnLowHealth()
    {
        aimAlpha = 0.6f;
        change();
    }

    /// <summary>Starts a fade towards <see cref="aimAlpha"/>, stopping the one that runs.</summary>
    public void change()
    {
        if (changeCR != null && isActiveAndEnabled)
        {
            restart = true;
            return;
        }
        changeCR = isActiveAndEnabled ? StartCoroutine(Change()) : null;
    }

    public IEnumerator Change()
    {
        if (image == null) yield break;
        image.enabled = true;
        aimColor = image.color;
        restart = false;
        while (true)
        {
            while (!restart && System.MathF.Abs(aimColor.a - aimAlpha) > 0.1f)
            {
                Step();
                yield return null;
            }
            for (float held = 0f; !restart && held < HoldSeconds; held += Time.deltaTime) yield return null;
            if (!restart) aimAlpha = 0f;
            while (!restart && System.MathF.Abs(aimColor.a) > 0.1f)
            {
                Step();
                yield return null;
            }
            if (!restart) break;
            restart = false;
        }
        image.enabled = false;
        changeCR = null;
    }

    protected override void OnDisable()
    {
        // A deactivation stops the fade's sequence: the next event starts a fresh one.
        changeCR = null;
        restart = false;
    }

    // Two steps of the frame's delta: the opacity moves at up to 2 per second.
    private void Step()
    {
        float dt = Time.deltaTime;
        aimColor.a = Mathf.MoveTowards(aimColor.a, aimAlpha, dt);
        aimColor.a = Mathf.MoveTowards(aimColor.a, aimAlpha, dt);
        image!.color = aimColor;
    }
}

using System.Collections;
using Engine.Core;
using Engine.UI;
using Game.Core;

namespace Game.UI;

/// <summary>
/// The full-screen tint of low health: each low-health event fades it in, holds it half a second
/// and fades it out. A new event restarts the fade from the opacity it has reached.
/// </summary>
public sealed class LowHPPanel : Behaviour
{
    public static LowHPPanel? Instance;

    public Image? image;
    public Coroutine? changeCR;
    public float aimAlpha;
    public Color aimColor;

    private static readonly WaitForSeconds Hold = new(0.5f);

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
        if (!this.IsAlive()) return;
        aimAlpha = 0.6f;
        change();
    }

    /// <summary>Starts a fade towards <see cref="aimAlpha"/>, stopping the one that runs.</summary>
    public void change()
    {
        if (changeCR != null) StopCoroutine(changeCR);
        changeCR = isActiveAndEnabled ? StartCoroutine(Change()) : null;
    }

    public IEnumerator Change()
    {
        if (image == null) yield break;
        image.enabled = true;
        aimColor = image.color;
        while (System.MathF.Abs(aimColor.a - aimAlpha) > 0.1f)
        {
            Step();
            yield return null;
        }
        yield return Hold;
        aimAlpha = 0f;
        while (System.MathF.Abs(aimColor.a) > 0.1f)
        {
            Step();
            yield return null;
        }
        image.enabled = false;
        changeCR = null;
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

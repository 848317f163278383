using System.Globalization;
using Engine.Animation;
using Engine.Core;
using Engine.UI;
using Game.Core;

namespace Game.UI;

/// <summary>
/// The combo label ("X3 COMBO"): counts kills that come within two seconds of each other, grows
/// and changes colour with the count, and jitters briefly on every kill.
/// </summary>
public sealed class HitCounter : Behaviour
{
    public static readonly Color Magenta = new(1f, 0f, 1f, 1f);
    public static readonly Color Yellow = new(1f, 235f / 255f, 4f / 255f, 1f);
    public static readonly Color Red = new(1f, 0f, 0f, 1f);
    public static readonly Color Cyan = new(0f, 1f, 1f, 1f);

    /// <summary>Seconds after the last kill that the combo ends.</summary>
    public const float ComboTime = 2f;

    public Text? comboLabel;
    public Vector3 baseLocalPosition;
    public float shakeIntensity;
    public bool onHitTime;
    public float hitTime = ComboTime;
    public int hitCount;
    public ClipPlayer? hitCountAnim;

    // Texts of the counts shown so far, so a long combo allocates each string once.
    private string?[] countTexts = new string?[32];

    protected override void Awake()
    {
        hitCountAnim = GetComponentInChildren<ClipPlayer>(true);
        if (hitCountAnim != null) hitCountAnim.gameObject.SetActive(true);
        comboLabel = GetComponentInChildren<Text>(true);
        // The jitter moves the label, so its rest pose is the label's own.
        if (comboLabel != null) baseLocalPosition = comboLabel.transform.localPosition;
        hitCount = 0;
        if (comboLabel != null)
        {
            comboLabel.text = "";
            comboLabel.color = Magenta;
        }
        EventManager.onHitCounter += OnHit;
    }

    private void OnHit()
    {
        hitCount++;
        SetHitCounter(hitCount);
    }

    /// <summary>Shows the combo state for a count: text, jitter, colour and size.</summary>
    public void SetHitCounter(int _hitCount)
    {
        if (_hitCount >= 2) hitCountAnimText();
        hitTime = ComboTime;
        onHitTime = true;
        if (comboLabel == null) return;
        comboLabel.text = CountText(_hitCount);
        shakeIntensity = hitCount * 0.01f / 3f + 0.1f;
        if (hitCount >= 5) comboLabel.color = Yellow;
        if (hitCount >= 10) comboLabel.color = Red;
        if (hitCount >= 15) comboLabel.color = Cyan;
        // Sizes are whole units, so the growth shows one step at a time.
        comboLabel.fontSize = (int)(36f + hitCount * 0.12f);
    }

    /// <summary>Restarts the label's punch.</summary>
    public void hitCountAnimText()
    {
        if (hitCountAnim == null) return;
        hitCountAnim.Stop();
        hitCountAnim.Play();
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (shakeIntensity > 0f && comboLabel != null)
        {
            shakeIntensity -= 0.5f * dt;
            var d = new Vector3(Engine.Core.Random.Range(-1f, 1f), Engine.Core.Random.Range(-1f, 1f), 0f).normalized;
            comboLabel.transform.localPosition = baseLocalPosition + d * shakeIntensity;
        }
        if (!onHitTime) return;
        hitTime -= dt;
        if (hitTime > 0f) return;
        hitCount = 0;
        if (comboLabel != null) comboLabel.color = Magenta;
        onHitTime = false;
    }

    private string CountText(int n)
    {
        if (n < 0) return "X" + n.ToString(CultureInfo.InvariantCulture) + " COMBO";
        if (n >= countTexts.Length) System.Array.Resize(ref countTexts, n * 2);
        return countTexts[n] ??= "X" + n.ToString(CultureInfo.InvariantCulture) + " COMBO";
    }
}

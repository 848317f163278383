/*
 * Runs one splatter as a coroutine bound to the object's active state. OnEnable zeroes the scale,
 * which hides the image during the random wait, and starts ScaleUPCR; OnDisable stops it through
 * the shared growth handle, so each switch-on begins afresh.
 */
using System.Collections;
using Engine.Core;
using Engine.UI;

namespace Game.UI;

/// <summary>
/// A blood splatter: each time its object is switched on it waits a random moment, then grows
/// and darkens with random size, speed and length, and rests there until switched off.
/// </summary>
public sealed class Blood : Behaviour
{
    public Transform? mT;
    public Image? image;

    /// <summary>
    /// Null when no growth is running: both OnDisable and the coroutine's own end clear it.
    /// </summary>
    private Coroutine? growth;

    protected override void Awake()
    {
        mT = transform;
        image = GetComponent<Image>();
    }

    protected override void OnEnable()
    {
        (mT ?? transform).localScale = Vector3.zero;
        growth = StartCoroutine(ScaleUPCR());
    }

    protected override void OnDisable()
    {
        if (growth != null) StopCoroutine(growth);
        growth = null;
    }

    public IEnumerator ScaleUPCR()
    {
        yield return new WaitForSeconds(Engine.Core.Random.Range(0f, 2f));
        float timer = Engine.Core.Random.Range(0.5f, 2f);
        var baseColor = image != null ? image.color : Color.white;
        var aimColor = new Color(baseColor.r, baseColor.g, baseColor.b, 0.94f);
        var curColor = new Color(baseColor.r, baseColor.g, baseColor.b, Engine.Core.Random.Range(0.2f, 0.6f));
        float lerpMag = Engine.Core.Random.Range(0.5f, 1.5f);
        float s = Engine.Core.Random.Range(1f, 4f);
        var aimScale = new Vector3(s, s, s);
        var t = mT ?? transform;
        while (gameObject.activeInHierarchy && timer > 0f)
        {
            float dt = Time.deltaTime;
            // Closes a share of the remaining gap each frame, so growth slows and usually rests
            // short of aimScale when timer runs out; Clamp01 stops a long frame overshooting.
            t.localScale += (aimScale - t.localScale) * Mathf.Clamp01(dt * lerpMag);
            curColor.a += (aimColor.a - curColor.a) * Mathf.Clamp01(dt * 0.2f);
            // Adds a constant step that cannot pass 0.94: with dt 0.1, alpha 0.4 eases to 0.4108,
            // then moves to 0.4308.
            curColor.a = Mathf.MoveTowards(curColor.a, aimColor.a, dt * 0.2f);
            if (image != null) image.color = curColor;
            timer -= dt;
            yield return null;
        }
        growth = null;
    }
}

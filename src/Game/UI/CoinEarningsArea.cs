using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.UI;
using Game.Core;

namespace Game.UI;

/// <summary>
/// The level's earnings on the result screen: a number that counts up to the coins earned while
/// a burst of coin images pops out of the area and flies to the wallet icon.
/// </summary>
/// <remarks>
/// The flights are worked out in the area's own units, which on our canvases are already
/// reference pixels: the spread and the rise need no screen-ratio conversion.
/// </remarks>
public sealed class CoinEarningsArea : Behaviour
{
    /// <summary>Coins that fly per event.</summary>
    public const int CoinsPerBurst = 20;

    public RectTransform? coinLerpPos;
    public GameObject? coinImageTemplate;
    public Text? earnedCoinText;

    /// <summary>The number shown now; kept between animations so a second event counts on from it.</summary>
    public int cache;
    public float cache2;

    protected override void Awake()
    {
        EventManager.onCoinEarningsAnimate += OnEarnings;
        gameObject.SetActive(false);
    }

    private void OnEarnings(int delta)
    {
        gameObject.SetActive(true);
        Animate(delta);
    }

    public void Animate(int count)
    {
        StartCoroutine(AnimateTextCR(count));
        StartCoroutine(CreateCoinsCR());
    }

    public IEnumerator AnimateTextCR(int count)
    {
        while (cache < count)
        {
            float dt = Time.deltaTime;
            cache2 = Mathf.MoveTowards(cache2, count, dt * 30f);
            cache2 = Mathf.Lerp(cache2, count, dt * 5f);
            cache = (int)cache2;
            if (earnedCoinText != null) earnedCoinText.text = cache.ToString(CultureInfo.InvariantCulture);
            yield return null;
        }
    }

    public IEnumerator CreateCoinsCR()
    {
        if (coinImageTemplate == null) yield break;
        for (int i = 0; i < CoinsPerBurst; i++)
        {
            var coin = Instantiate(coinImageTemplate, transform);
            coin.transform.localRotation = Quaternion.identity;
            coin.SetActive(true);
            if (coin.transform is RectTransform rect) CoinImageLerp(rect);
            yield return null;
        }
    }

    public void CoinImageLerp(RectTransform rectT) => StartCoroutine(CoinImageLerpCR(rectT));

    public IEnumerator CoinImageLerpCR(RectTransform rectT)
    {
        float r = Engine.Core.Random.Range(0.8f, 1.2f);
        var targetScale = new Vector3(r, r, r);
        var scale = Vector3.zero;
        rectT.localScale = scale;
        rectT.localPosition = Vector3.zero;

        var point = new Vector3(Engine.Core.Random.Range(-200, 199), Engine.Core.Random.Range(0, 199), 0f);
        rectT.localPosition = point;
        var firstGoal = point + Vector3.up * r * 120f;
        float timer = 0f;
        while (true)
        {
            var secondGoal = TargetInArea();
            if ((point - secondGoal).sqrMagnitude <= 1f)
            {
                rectT.gameObject.SetActive(false);
                yield break;
            }
            float dt = Time.deltaTime;
            timer += dt;
            if (timer < 1f)
            {
                scale = Vector3.Lerp(scale, targetScale, dt * 15f);
                point = Vector3.Lerp(point, firstGoal, dt * 5f);
            }
            else
            {
                scale = Vector3.Lerp(scale, Vector3.zero, dt);
                point = Vector3.Lerp(point, secondGoal, dt * 10f);
                point = Vector3.MoveTowards(point, secondGoal, dt * 10f);
            }
            rectT.localScale = scale;
            rectT.localPosition = point;
            yield return null;
        }
    }

    /// <summary>The wallet icon's centre in the area's units, measured from the area's centre where the coins are anchored.</summary>
    private Vector3 TargetInArea()
    {
        if (coinLerpPos == null || transform is not RectTransform area) return Vector3.zero;
        var areaRect = area.GetCanvasRect();
        var local = area.rect;
        float sx = local.width != 0f ? areaRect.width / local.width : 1f;
        float sy = local.height != 0f ? areaRect.height / local.height : 1f;
        var d = coinLerpPos.GetCanvasRect().center - areaRect.center;
        return new Vector3(sx != 0f ? d.x / sx : 0f, sy != 0f ? d.y / sy : 0f, 0f);
    }
}

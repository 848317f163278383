using System.Collections.Generic;
using Engine.Core;
using Engine.UI;
using Game.Core;

namespace Game.Weapons;

/// <summary>The automatic guns' crosshair: its recoil ticks jump apart on each shot and close again.</summary>
public class Aim_FPS : Aim
{
    /// <summary>Canvas units the ticks move per unit of recoil: the largest recoil (about 0.447) spreads them about 45 units.</summary>
    public const float TickSpread = 100f;

    // Scene data.
    public Transform? recoilIndicatorsParent;

    public Image[] recoilIndicatorImages = System.Array.Empty<Image>();
    public RectTransform[] recoilIndicators = System.Array.Empty<RectTransform>();
    public bool isGameStarted;
    public Color currentColor = Color.white;
    public Color aimColor = Color.white;

    // Rest position and outward direction of each tick. The UI lays out without rotation, so a
    // tick cannot be turned outwards by its parent: each moves along its own rest direction.
    private Vector2[] restPositions = System.Array.Empty<Vector2>();
    private Vector2[] outward = System.Array.Empty<Vector2>();

    protected override void Awake()
    {
        base.Awake();
        if (recoilIndicatorsParent != null)
        {
            var images = new List<Image>();
            recoilIndicatorsParent.gameObject.GetComponentsInChildren(true, images);
            // The parent's own image, if any, is not a tick.
            images.Remove(recoilIndicatorsParent.gameObject.GetComponent<Image>()!);
            recoilIndicatorImages = images.ToArray();
            recoilIndicators = new RectTransform[images.Count];
            restPositions = new Vector2[images.Count];
            outward = new Vector2[images.Count];
            for (int i = 0; i < images.Count; i++)
            {
                var rect = images[i].rectTransform!;
                recoilIndicators[i] = rect;
                restPositions[i] = rect.anchoredPosition;
                var p = rect.anchoredPosition;
                float length = p.magnitude;
                outward[i] = length > 1e-5f ? new Vector2(p.x / length, p.y / length) : new Vector2(0f, 1f);
            }
        }
        if (recoilIndicatorImages.Length > 0)
        {
            aimColor = recoilIndicatorImages[0].color;
            currentColor = aimColor;
        }
        EventManager.onAttack += OnRecoil;
        EventManager.onLevelStarted += OnLevelStarted;
    }

    private void OnLevelStarted() => isGameStarted = true;

    /// <summary>Second attack handler: a fresh random spread for the ticks.</summary>
    private void OnRecoil(AttackDef attackDef)
    {
        recoilVector = new Vector3(Engine.Core.Random.Range(-0.4f, 0.4f), Engine.Core.Random.Range(-0.2f, 0.2f), 0f);
    }

    protected override void Update()
    {
        if (!isGameStarted) return;
        float m = recoilVector.magnitude;
        float dt = Time.deltaTime;
        currentColor = Color.Lerp(currentColor, aimColor, 3f * dt);
        for (int i = 0; i < recoilIndicators.Length; i++)
        {
            recoilIndicators[i].anchoredPosition = restPositions[i] + outward[i] * (m * TickSpread);
            recoilIndicatorImages[i].color = currentColor;
        }
        recoilVector = Vector3.MoveTowards(recoilVector, Vector3.zero, 2f * dt);
    }
}

using System;
using Engine.Core;
using Engine.UI;
using Game.Core;

namespace Game.UI;

/// <summary>
/// Hit feedback on the crosshair: four short ticks flash white when a shot lands on a target, and
/// flash red and larger when something is killed. Times are real time, so that the slowed-down
/// sniper shot still shows its confirmation.
/// </summary>
public sealed class HitMarker : Behaviour
{
    public static readonly Color HitColor = new(1f, 1f, 1f, 1f);
    public static readonly Color KillColor = new(1f, 0.15f, 0.1f, 1f);

    /// <summary>Seconds a hit and a kill stay on screen while they fade.</summary>
    public const float HitTime = 0.12f, KillTime = 0.45f;

    /// <summary>How much larger the kill mark starts; it settles back as it fades.</summary>
    public const float KillScale = 1.5f;

    /// <summary>Fades the ticks; scene data.</summary>
    public CanvasGroup? group;

    /// <summary>The ticks, tinted by the kind of feedback; scene data.</summary>
    public Image[] ticks = Array.Empty<Image>();

    /// <summary>Seconds left of the mark on screen, and its full length.</summary>
    public float timeLeft, length;

    /// <summary>True while the mark shows a kill; a plain hit does not cut a kill's mark short.</summary>
    public bool isKill;

    protected override void Start()
    {
        if (timeLeft <= 0f) Apply(0f, 1f);
    }

    protected override void OnEnable()
    {
        EventManager.onAttack += OnAttack;
        EventManager.enemyDie += OnEnemyDie;
    }

    // A hidden mark does not follow the shots.
    protected override void OnDisable()
    {
        EventManager.onAttack -= OnAttack;
        EventManager.enemyDie -= OnEnemyDie;
    }

    private void OnAttack(AttackDef attack)
    {
        if (attack.aimInfo.target == null || (isKill && timeLeft > 0f)) return;
        Show(false);
    }

    // A hostage's death is a failure, not a kill to confirm.
    private void OnEnemyDie(Enemys kind)
    {
        if (kind != Enemys.Prisoner) Show(true);
    }

    private void Show(bool kill)
    {
        isKill = kill;
        length = timeLeft = kill ? KillTime : HitTime;
        var color = kill ? KillColor : HitColor;
        for (int i = 0; i < ticks.Length; i++)
            if (ticks[i] != null) ticks[i].color = color;
        Apply(1f, kill ? KillScale : 1f);
    }

    protected override void Update()
    {
        if (timeLeft <= 0f) return;
        timeLeft = Mathf.Max(0f, timeLeft - Time.unscaledDeltaTime);
        float t = length > 0f ? timeLeft / length : 0f;
        Apply(t, isKill ? Mathf.Lerp(1f, KillScale, t * t) : 1f);
    }

    private void Apply(float alpha, float scale)
    {
        if (group != null) group.alpha = alpha;
        transform.localScale = new Vector3(scale, scale, 1f);
    }
}

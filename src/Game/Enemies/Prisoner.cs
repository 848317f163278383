using Engine.Audio;
using Game.Core;

namespace Game.Enemies;

/// <summary>
/// The hostage: shootable like any agent, but its death fails the level. It collapses as a
/// ragdoll and the failure follows a moment later, so the fall is seen first.
/// </summary>
public class Prisoner : Agent
{
    public const float FailDelay = 0.4f;

    /// <summary>The hostage's cry as it is shot.</summary>
    public AudioSource? cryAudioSource;

    public Prisoner() => enemysType = Enemys.Prisoner;

    protected override void Init() => base.Init();

    public override void OnDie()
    {
        base.OnDie();
        if (cryAudioSource != null) cryAudioSource.Play();
        var outline = _outline;
        if (outline != null) outline.enabled = false;
        if (mAnimator != null) mAnimator.enabled = false;
        ActivateRagdoll(true);
        Invoke(nameof(levelFailCR), FailDelay);
    }

    public override void GetDamage(ref AttackDef attackDef) => base.GetDamage(ref attackDef);

    public void levelFailCR() => EventManager.Fire_onLevelCompleted(false);
}

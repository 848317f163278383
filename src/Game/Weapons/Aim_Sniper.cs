using Engine.Animation;
using Game.Core;

namespace Game.Weapons;

/// <summary>The sniper rifle's crosshair: the scope comes up while aiming and hides for bullet time.</summary>
public class Aim_Sniper : Aim
{
    // Scene data.
    public AnimationClip? aimClip;
    public AnimationClip? aimEndClip;
    public AnimationClip? hideClip;

    public ClipPlayer? mAnim;
    public bool isAiming;

    protected override void Awake()
    {
        base.Awake();
        mAnim = GetComponent<ClipPlayer>();
        EventManager.onAim += onAim;
        EventManager.onHeadshotBulletTimeBegin += OnHeadshotBulletTimeBegin;
        EventManager.onHeadshotBulletTimeEnd += OnHeadshotBulletTimeEnd;
    }

    public void onAim(bool state)
    {
        if (!isAiming && state) PlayClip(aimClip);
        else if (isAiming && !state) PlayClip(aimEndClip);
        isAiming = state;
        if (aimIndicator != null) aimIndicator.enabled = !state;
    }

    /// <summary>
    /// The scope goes down and the crosshair hides while the camera rides the bullet; the aim
    /// event that ends the shot brings the crosshair back.
    /// </summary>
    public void OnHeadshotBulletTimeBegin(Bullet bullet, AimInfo info)
    {
        onAim(false);
        PlayClip(hideClip);
        if (aimIndicator != null) aimIndicator.enabled = false;
    }

    public void OnHeadshotBulletTimeEnd() { }

    private void PlayClip(AnimationClip? clip)
    {
        if (mAnim == null) return;
        mAnim.Stop();
        mAnim.clip = clip;
        if (clip != null)
        {
            mAnim.AddClip(clip);
            mAnim.Play();
        }
    }
}

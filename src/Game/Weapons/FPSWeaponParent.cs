using System.Collections;
using Engine.Core;
using Game.Core;
using Game.Flow;

namespace Game.Weapons;

/// <summary>
/// The rig that holds every gun model as a child, in unlock order. It shows the selected gun,
/// swings it up into the aim pose when the level loads, flashes its muzzle and kicks it back on
/// each attack. Pure presentation: firing and damage belong to the player.
/// </summary>
public class FPSWeaponParent : Behaviour
{
    /// <summary>Number of guns under the rig, for the result panel's unlock bar.</summary>
    public static int childCount;

    public Vector3 defaultEuler;
    public Vector3 baseLocalPos;
    public Transform mT = null!;
    public Weapon? weapon;
    public int selectedWeapon;
    public Quaternion lerpRot = Quaternion.identity;
    public Quaternion aimRot = Quaternion.identity;
    public Quaternion hideRot = Quaternion.identity;
    public bool isRepulsing;
    public Vector3 repulseVector;
    public Vector3 repulseVectorLerp;

    private Coroutine? aimRoutine;

    protected override void Awake()
    {
        mT = transform;
        defaultEuler = mT.localEulerAngles;
        baseLocalPos = mT.localPosition;
        hideRot = Quaternion.Euler(-50f, defaultEuler.y - 20f, defaultEuler.z);
        aimRot = Quaternion.Euler(2f, defaultEuler.y, defaultEuler.z);
        mT.localRotation = hideRot;
        selectedWeapon = Progress.selectedWeapon.Read();
        EventManager.onWeaponRecoil += onWeaponRecoil;
        var manager = GameManager.Instance;
        if (manager.IsAlive() && manager!.isMiniGame) selectedWeapon = 0;
        onAim(true);
        EventManager.onAttack += onAttack;
        // Counted on the rig itself: other children of the player must not change the figure.
        childCount = mT.childCount;
    }

    protected override void Start() => SelectWeapon();

    public void SelectWeapon()
    {
        weapon = null;
        for (int i = 0; i < mT.childCount; i++)
        {
            var child = mT.GetChild(i).gameObject;
            bool selected = i == selectedWeapon;
            child.SetActive(selected);
            if (selected) weapon = child.GetComponentInChildren<Weapon>();
        }
    }

    public void muzzleVFXPlay()
    {
        var fx = weapon != null ? weapon.MuzzleFX : null;
        if (fx != null && !fx.isPlaying) fx.Play();
    }

    public void muzzleVFXStop()
    {
        var fx = weapon != null ? weapon.MuzzleFX : null;
        if (fx != null && fx.isPlaying) fx.Stop();
    }

    public void onAttack(AttackDef attackDef)
    {
        muzzleVFXPlay();
        repulseVector = new Vector3(
            Engine.Core.Random.Range(0.02f, 0.04f) * Mathf.Sign(Engine.Core.Random.Range(-1f, 1f)),
            Engine.Core.Random.Range(0.02f, 0.04f) * Mathf.Sign(Engine.Core.Random.Range(-1f, 1f)),
            Engine.Core.Random.Range(-0.21f, -0.17f));
        if (weapon != null && !isRepulsing) StartCoroutine(RepulseCR());
    }

    /// <summary>A launcher's kick: about ten times a bullet's, started even over a running one.</summary>
    public void onWeaponRecoil(float obj)
    {
        repulseVector.z = Engine.Core.Random.Range(-2f, -1f);
        StartCoroutine(RepulseCR());
    }

    public void onAim(bool state)
    {
        lerpRot = state ? aimRot : hideRot;
        if (aimRoutine != null) StopCoroutine(aimRoutine);
        aimRoutine = StartCoroutine(AimCR());
    }

    public IEnumerator AimCR()
    {
        while (mT.localRotation != lerpRot)
        {
            float dt = Time.deltaTime;
            var rot = Quaternion.Slerp(mT.localRotation, lerpRot, 5f * dt);
            mT.localRotation = Quaternion.RotateTowards(rot, lerpRot, 20f * dt);
            yield return null;
        }
        aimRoutine = null;
    }

    public IEnumerator RepulseCR()
    {
        isRepulsing = true;
        while (repulseVector != Vector3.zero || repulseVectorLerp != Vector3.zero)
        {
            float dt = Time.deltaTime;
            float k = Mathf.Min(1f, dt);
            repulseVector = Vector3.MoveTowards(repulseVector * (1f - k), Vector3.zero, dt);
            repulseVectorLerp = Vector3.MoveTowards(repulseVectorLerp + (repulseVector - repulseVectorLerp) * k, repulseVector, dt);
            mT.localPosition = baseLocalPos + repulseVectorLerp;
            yield return null;
        }
        isRepulsing = false;
    }
}

using Engine.Core;
using Engine.Physics;
using Engine.UI;
using Game.Core;

namespace Game.Weapons;

/// <summary>
/// The crosshair. Every fixed step it casts the ray from the camera through the crosshair and
/// records what it hit in <see cref="aimInfo"/>, which every shooter copies when it fires; on every
/// attack it leaves an impact where the attack's copy points.
/// </summary>
public class Aim : Behaviour
{
    /// <summary>How far the aim ray reaches; a miss records the point this far along the ray.</summary>
    public const float RayLength = 300f;

    /// <summary>How far the player's shoot test reaches for a shoot zone; launchers lead their rounds as far.</summary>
    public const float ShootRayLength = 300f;

    /// <summary>What the aim ray hit in the last fixed step.</summary>
    public static AimInfo aimInfo;

    /// <summary>The crosshair image's transform; the player's shoot test projects it to the screen.</summary>
    public static Transform? aimT;

    public Vector3 recoilVector;

    // Scene data.
    public Image? aimIndicator;
    public Engine.Core.GameObject? bulletImpacts;
    public Engine.Core.GameObject? bloodImpacts;
    public Engine.Core.GameObject? metalImpacts;

    /// <summary>Every layer except the invisible shoot zones: those only gate automatic fire.</summary>
    public int layerMask;

    protected override void Awake()
    {
        int shootLayer = LayerMask.NameToLayer(GameLayers.ShootColliderName);
        if (shootLayer < 0) shootLayer = GameLayers.ShootCollider;
        layerMask = ~(1 << shootLayer);
        aimInfo = new AimInfo { damagePos = Vector3.zero, damageRotation = default };
        if (aimIndicator != null) aimT = aimIndicator.transform;
        EventManager.onAttack += onAttack;
    }

    protected override void FixedUpdate()
    {
        aimInfo.damagePos = Vector3.zero;
        aimInfo.damageRotation = Quaternion.identity;
        aimInfo.collider = null;
        aimInfo.target = null;

        var camera = Engine.Rendering.Camera.main;
        if (camera == null || !aimT.IsAlive()) return;
        var ray = camera.ScreenPointToRay(ScreenPoint(aimT!, camera));
        if (!Physics.Raycast(ray, out var hit, RayLength, layerMask))
        {
            aimInfo.damagePos = ray.GetPoint(RayLength);
            return;
        }
        aimInfo.damagePos = hit.point;
        aimInfo.damageRotation = Quaternion.LookRotation(hit.normal, Vector3.up);
        var collider = hit.collider;
        if (IsTargetTag(collider))
        {
            aimInfo.target = collider.gameObject.GetComponentInParent<IDamagable>();
            aimInfo.collider = collider;
        }
    }

    /// <summary>
    /// The screen point of the crosshair: the centre of its rectangle when it is a UI element
    /// (screen canvases have no world placement), else its world position seen by the camera.
    /// </summary>
    public static Vector2 ScreenPoint(Transform crosshair, Engine.Rendering.Camera camera)
    {
        if (crosshair is RectTransform rect) return rect.GetScreenRect().center;
        var p = camera.WorldToScreenPoint(crosshair.position);
        return new Vector2(p.x, p.y);
    }

    /// <summary>The colliders a shot can damage; anything else only stops the ray.</summary>
    public static bool IsTargetTag(Collider collider) =>
        collider.CompareTag(Tags.DamageCollider) || collider.CompareTag(Tags.explosionBarrel)
        || collider.CompareTag(Tags.Driver) || collider.CompareTag(Tags.Head);

    /// <summary>
    /// The impact goes where the shot's own record points: a sniper headshot's attack comes
    /// seconds after the shot, and by then the live aim may look elsewhere.
    /// </summary>
    public void onAttack(AttackDef attackDef)
    {
        ref readonly var shot = ref attackDef.aimInfo;
        var target = shot.target;
        if (target == null) ActiveBullet(ref bulletImpacts, shot.damagePos, shot.damageRotation);
        else if (target.IsFlesh()) ActiveBullet(ref bloodImpacts, shot.damagePos, shot.damageRotation);
        else ActiveBullet(ref metalImpacts, shot.damagePos, shot.damageRotation);
    }

    /// <summary>Leaves one impact; the template's own effect decides when the copy goes.</summary>
    public void ActiveBullet(ref Engine.Core.GameObject? template, Vector3 position, Quaternion rotation)
    {
        if (template == null) return;
        ShotCopies.Spawn(template, position, rotation);
    }
}

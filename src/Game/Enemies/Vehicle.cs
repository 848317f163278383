using Engine.Core;
using Engine.Paths;
using Game.Core;
using Game.Flow;

namespace Game.Enemies;

/// <summary>
/// The player's ride: carries its object along the level's ride path at a steady speed once the
/// level has started, turns its body to follow the path, and publishes its speed and whether it
/// is a helicopter for the projectiles fired from it.
/// </summary>
public class Vehicle : Behaviour
{
    /// <summary>Name of the level's path object when the level data gives none.</summary>
    public const string DefaultPathName = "RidePath";

    /// <summary>Speed of the ride over the last fixed step, in units per second.</summary>
    public static float velocity;
    /// <summary>True while the ride's body has more than one child (a fuselage and a rotor).</summary>
    public static bool helicopter;

    /// <summary>Scene data: the path object this ride looks for; left at the default, the level's ride path is taken.</summary>
    public string pathName = DefaultPathName;
    public BezierPath? pathComponent;
    public EndOfPathInstruction endOfPathMode = EndOfPathInstruction.Stop;
    public float speed = 5f;
    public GameObject? vehicle;
    public float distanceTravelled;
    public bool isGameStarted;
    public Vector3 previous;

    private bool hasPrevious;

    protected override void Awake()
    {
        // A new ride owns the shared values; stale ones from an earlier level must not leak in.
        velocity = 0f;
        helicopter = false;

        var pathObject = GameObject.Find(PathNameToFind());
        if (pathObject != null) pathComponent = pathObject.GetComponent<BezierPath>();

        // Prefer our own body, so that an enemy vehicle's part of the same name is never taken.
        var body = transform.Find("Body");
        vehicle = body != null ? body.gameObject : GameObject.Find("Body");
        if (vehicle != null && !ReferenceEquals(vehicle.transform.parent, transform))
            vehicle.transform.SetParent(transform, true);

        if (pathComponent != null) pathComponent.pathUpdated += OnPathChanged;
        EventManager.onLevelStarted += OnLevelStarted;
    }

    /// <summary>
    /// A ride that names no path of its own follows the level's: a level file may call its ride
    /// path anything, and the ride placed on it should not have to repeat the name.
    /// </summary>
    private string PathNameToFind()
    {
        if (!string.IsNullOrEmpty(pathName) && pathName != DefaultPathName) return pathName;
        var levelPath = LevelGround.Instance?.ridePathName;
        return string.IsNullOrEmpty(levelPath) ? DefaultPathName : levelPath;
    }

    protected override void OnDestroy()
    {
        velocity = 0f;
        helicopter = false;
    }

    private void OnLevelStarted() => isGameStarted = true;

    protected override void FixedUpdate()
    {
        helicopter = vehicle.IsAlive() && vehicle!.transform.childCount > 1;

        float step = Time.fixedDeltaTime;
        var position = transform.position;
        // The first step has no earlier position to compare with: reading it from the origin would
        // report a huge burst of speed.
        velocity = hasPrevious && step > 0f ? Vector3.Distance(position, previous) / step : 0f;
        previous = position;

        if (pathComponent.IsAlive())
        {
            transform.position = pathComponent!.GetPointAtDistance(distanceTravelled, endOfPathMode);
            if (vehicle.IsAlive()) vehicle!.transform.rotation = pathComponent.GetRotationAtDistance(distanceTravelled, endOfPathMode);
            if (isGameStarted) distanceTravelled += speed * step;
        }

        // Likewise, the snap from the placed position onto the path is no travel.
        if (!hasPrevious)
        {
            hasPrevious = true;
            previous = transform.position;
        }
    }

    /// <summary>Keeps the ride in its place when the path is edited.</summary>
    public void OnPathChanged()
    {
        if (pathComponent.IsAlive()) distanceTravelled = pathComponent!.GetClosestDistanceAlongPath(transform.position);
    }
}

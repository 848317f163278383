using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Core;
using Game.Flow;
using Game.Players;
using Game.Weapons;

namespace Game.Bot;

/// <summary>
/// The bot's finger during play. It picks a target it can see and reach, then drags the view
/// onto it the way a person would: it presses on the aim area and moves the finger by the
/// pixels the turn needs, a little at a time, because the view follows the finger with a lag.
/// Automatic guns and launchers fire while the finger is held; the sniper rifle fires when the
/// finger lifts, so the bot lifts it once the crosshair has settled on the target.
/// </summary>
internal sealed class AutoplayAim
{
    /// <summary>Share of the remaining turn the finger covers per second: quick, without overshooting the view's lag.</summary>
    private const float FollowRate = 8f;

    /// <summary>Fastest finger movement, in screen widths per second.</summary>
    private const float MaxFingerSpeed = 1.5f;

    /// <summary>Fraction of the screen kept clear at each edge: the finger lifts and starts again from the middle there.</summary>
    private const float EdgeMargin = 0.1f;

    /// <summary>Seconds a target may keep the bot busy before it tries another (it may be out of reach of the shots).</summary>
    private const float PatienceSeconds = 8f;

    private const float SkipSeconds = 5f;

    /// <summary>Degrees the view turns, off the shoot zones, when a shot could reach a hostage.</summary>
    private const float DodgePitch = 12f;

    /// <summary>How long the view keeps turning away once it came near a hostage: a turn, not a twitch.</summary>
    private const float DodgeSeconds = 0.3f;

    /// <summary>The sniper needs a hold longer than the game's aim time and a second between shots.</summary>
    private const float SniperHold = Player.AimHoldTime + 0.15f;
    private const float SniperInterval = Player.SniperShotInterval + 0.3f;

    private readonly AutoplayTargets targets = new();
    private readonly HostageSafety safety = new();
    private WeaponType held;
    private Transform? muzzle;
    private Component? target;
    private float targetSince;
    private Component? skipped;
    private float skipUntil;
    private Player? player;
    private Vector2? pressPoint;
    private float pressedAt, releasedAt = -10f, lastSniperShot = -10f;
    private int settledFrames;
    private float dodgeUntil = -10f;
    private bool dodgeUp = true;
    // A launcher's way round: degrees of yaw and pitch the view turns by while it dodges.
    private float dodgeYaw, dodgePitchBlast;
    private int dodgeWay;
    private bool liftNext;

    /// <summary>Game time when the target last showed a point that automatic guns fire at.</summary>
    public float lastShootable { get; private set; }

    /// <summary>Forgets the last scene's player, target and press point.</summary>
    public void Reset()
    {
        lastShootable = Time.time;
        target = skipped = null;
        player = null;
        pressPoint = null;
        releasedAt = lastSniperShot = dodgeUntil = -10f;
        settledFrames = 0;
        liftNext = false;
    }

    /// <summary>Whether any target of the kind is alive in the scene.</summary>
    public bool AnyTarget(bool hostages)
    {
        targets.Refresh(hostages);
        return targets.current.Count > 0;
    }

    /// <summary>One frame of play: moves, holds or lifts the finger.</summary>
    public void Step(bool hostages, float now, float realDelta, ref bool down, ref Vector2 finger)
    {
        if (!player.IsAlive()) player = EngineObject.FindObjectOfType<Player>();
        var camera = Camera.main;
        if (liftNext || player == null || camera == null || !player.isGameStarted)
        {
            liftNext = false;
            Lift(now, ref down);
            return;
        }
        held = HeldGun(player, out muzzle);
        bool sniper = held == WeaponType.Sniper;
        var eye = camera.transform.position;
        if (!hostages) safety.Refresh();
        var chosen = Choose(hostages, now, eye);
        if (chosen == null)
        {
            Lift(now, ref down);
            return;
        }

        var crosshair = CrosshairDirection(camera);
        var aimPoint = targets.AimPoint(chosen, eye, out _);
        if (targets.lastOnShootZone) lastShootable = now;
        var to = aimPoint - eye;
        float yawError = Mathf.DeltaAngle(Yaw(crosshair), Yaw(to));
        float pitchError = Pitch(to) - Pitch(crosshair);
        // Where the view is heading: it follows the finger with a lag, so a shot may land there next.
        var ahead = (Quaternion.Euler(player.liveEuler) * (Quaternion.Inverse(camera.transform.rotation) * crosshair)).normalized;
        bool blast = HostageSafety.BlastReach(held) > 0f;
        if (!hostages && (safety.Unsafe(eye, crosshair, held, 0f, muzzle) || safety.Unsafe(eye, ahead, held, HostageSafety.BodyClearance, muzzle)))
        {
            // Each new turn away goes the other way: from one side the line to a target may be
            // unsafe (the ground or a pier by a hostage) where from the other it is clear.
            if (now >= dodgeUntil)
            {
                dodgeUp = !dodgeUp;
                dodgeWay = (dodgeWay + 1) % DodgeWays.Length;
                dodgeYaw = DodgeWays[dodgeWay].x * DodgePitch;
                dodgePitchBlast = DodgeWays[dodgeWay].y * DodgePitch;
            }
            dodgeUntil = now + DodgeSeconds;
        }
        bool danger = now < dodgeUntil;

        if (!down)
        {
            // Pressing here would fire at once: wait for the hostage or the enemy to move, and
            // with a blast to let loose, for the view to stop swinging past what it checked. But a
            // view at rest on a hostage's line (or a barrel's by one) is a trap: while a press is
            // still safe there, press and turn away before a soldier steps into it.
            bool settled = Vector3.Angle(crosshair, ahead) <= 0.5f;
            bool trapped = !hostages && settled && safety.OnHostageLine(eye, crosshair, HostageSafety.BodyClearance)
                && !safety.Unsafe(eye, crosshair, held, 0f, muzzle);
            if ((danger && !trapped) || (!hostages && blast && !settled)) return;
            // A short pause between strokes, and the sniper's wait between shots.
            if (now - releasedAt < 0.1f || (sniper && now - lastSniperShot < SniperInterval)) return;
            var at = PressPoint();
            if (at == null) return;
            finger = at.Value;
            down = true;
            pressedAt = now;
            settledFrames = 0;
            return;
        }

        // Degrees per pixel of drag: the player's turn rates (look options included) and the canvas scale, as the player computes them.
        float perX = player.turnSensitivity * CanvasRatio.ratioX * Player.DegreesPerPixel;
        float perY = player.tiltSensitivity * CanvasRatio.ratioY * Player.DegreesPerPixel;
        if (perX <= 0f || perY == 0f) return;
        if (danger)
        {
            // Turn off the shoot zones, down onto the ground or up into the sky, where nothing
            // fires (with a launcher, to the side as well), then come back at the target from there.
            yawError = blast ? dodgeYaw : 0f;
            pitchError = blast ? dodgePitchBlast : dodgeUp ? -DodgePitch : DodgePitch;
        }
        var need = new Vector2(yawError / perX, -pitchError / perY);
        var step = need * Mathf.Min(1f, FollowRate * realDelta);
        float maxStep = MaxFingerSpeed * Screen.width * realDelta;
        if (step.magnitude > maxStep) step = step.normalized * maxStep;
        if (blast && !hostages && !GuardBlastTurn(eye, crosshair, ahead, perX, perY, now, maxStep, ref step))
        {
            // No turn from here keeps clear: the view stops where it is (safe) and the finger lets go.
            finger += step;
            liftNext = true;
            return;
        }
        finger += step;

        float tolerance = Mathf.Clamp(Mathf.Atan2(0.35f, to.magnitude) * Mathf.Rad2Deg, 0.15f, 1.5f);
        bool onTarget = Mathf.Abs(yawError) < tolerance && Mathf.Abs(pitchError) < tolerance;
        settledFrames = onTarget ? settledFrames + 1 : 0;
        if (sniper && settledFrames >= 4 && now - pressedAt > SniperHold)
        {
            lastSniperShot = now;
            Lift(now, ref down);
            return;
        }
        // At the edge the finger lifts to start again from the middle, and the view rests where it
        // heads until then. Resting on a hostage is a trap (a soldier may step into the line and no
        // press would be safe again), so near one the finger slides on, to the screen's very edge.
        if (OutsideSafeArea(finger) && (!OnScreen(finger) || hostages || !safety.OnHostageLine(eye, ahead, HostageSafety.BodyClearance)))
            Lift(now, ref down);
    }

    /// <summary>
    /// A launcher fires on every shoot zone the crosshair crosses while the finger is down, so a
    /// turn is kept only if the whole sweep to where it heads stays clear of the hostages. Else it
    /// turns off the zones the other way, or, with no clear way, sets <paramref name="step"/> to stop
    /// the view where it is and gives false.
    /// </summary>
    private bool GuardBlastTurn(Vector3 eye, Vector3 crosshair, Vector3 ahead, float perX, float perY, float now, float maxStep, ref Vector2 step)
    {
        float yawC = Yaw(crosshair), pitchC = Pitch(crosshair);
        float yawG = Yaw(ahead), pitchG = Pitch(ahead);
        if (SweepClear(eye, yawC, pitchC, yawG + step.x * perX, pitchG - step.y * perY)) return true;
        // Up, to one side, down, to the other: each new way round starts from the next, since
        // the line to a target may pass a hostage from one side and be clear from another.
        // A shorter turn first fails less often where zones crowd: half a turn, then a full one.
        for (int i = 0; i < 2 * DodgeWays.Length; i++)
        {
            dodgeWay = (dodgeWay + 1) % DodgeWays.Length;
            var way = DodgeWays[dodgeWay] * (i < DodgeWays.Length ? DodgePitch * 0.5f : DodgePitch);
            float yaw = yawC + way.x, pitch = pitchC + way.y;
            if (!SweepClear(eye, yawC, pitchC, yaw, pitch)) continue;
            var turn = new Vector2(Mathf.DeltaAngle(yawG, yaw) / perX, -(pitch - pitchG) / perY);
            if (turn.magnitude > maxStep) turn = turn.normalized * maxStep;
            // The view lags behind where it heads: the sweep it makes is to the new heading.
            if (!SweepClear(eye, yawC, pitchC, yawG + turn.x * perX, pitchG - turn.y * perY)) continue;
            dodgeYaw = way.x;
            dodgePitchBlast = way.y;
            dodgeUntil = now + DodgeSeconds;
            step = turn;
            return true;
        }
        step = new Vector2(Mathf.DeltaAngle(yawG, yawC) / perX, -(pitchC - pitchG) / perY);
        return false;
    }

    /// <summary>Whether every crosshair line on the turn from one bearing and pitch to another is safe.</summary>
    private bool SweepClear(Vector3 eye, float yawFrom, float pitchFrom, float yawTo, float pitchTo)
    {
        float turn = Mathf.DeltaAngle(yawFrom, yawTo);
        // A sample every degree or so: a zone by a hostage may be narrow.
        int samples = Mathf.Clamp(Mathf.CeilToInt(Mathf.Max(Mathf.Abs(turn), Mathf.Abs(pitchTo - pitchFrom))), 2, 16);
        for (int i = 1; i <= samples; i++)
        {
            float t = i / (float)samples;
            if (safety.Unsafe(eye, Direction(yawFrom + turn * t, Mathf.Lerp(pitchFrom, pitchTo, t)), held, HostageSafety.BodyClearance, muzzle)) return false;
        }
        return true;
    }

    /// <summary>The direction of a compass bearing and a pitch (positive looks down).</summary>
    private static Vector3 Direction(float yaw, float pitch)
    {
        float y = yaw * Mathf.Deg2Rad, p = pitch * Mathf.Deg2Rad;
        return new Vector3(Mathf.Cos(p) * Mathf.Sin(y), -Mathf.Sin(p), Mathf.Cos(p) * Mathf.Cos(y));
    }

    private void Lift(float now, ref bool down)
    {
        if (!down) return;
        down = false;
        releasedAt = now;
    }

    private static WeaponType HeldGun(Player p, out Transform? muzzle)
    {
        var rig = p._FPSWeaponParent;
        var gun = rig != null ? rig.weapon : null;
        var launcher = gun.IsAlive() ? gun!.GetComponent<ExplosiveWeapons>() : null;
        muzzle = launcher != null ? launcher.muzzlePosition : null;
        return gun.IsAlive() ? gun!.weaponType : WeaponType.MachineGun;
    }

    /// <summary>Keeps the target while it lives and patience lasts; else the visible, reachable one nearest the crosshair.</summary>
    private Component? Choose(bool hostages, float now, Vector3 eye)
    {
        // A target that has become unsafe to fire at (it or the hostage moved) is dropped at once.
        if (target != null && !hostages && AutoplayTargets.IsAlive(target) && !SafeToFireAt(target, eye)) target = null;
        if (target != null && AutoplayTargets.IsAlive(target) && now - targetSince < PatienceSeconds) return target;
        if (target != null && AutoplayTargets.IsAlive(target))
        {
            skipped = target;
            skipUntil = now + SkipSeconds;
        }
        target = null;
        targets.Refresh(hostages);
        var crosshair = CrosshairDirection(Camera.main!);
        Component? best = null;
        float bestScore = float.MaxValue;
        bool miniGame = GameManager.Instance.IsAlive() && GameManager.Instance!.isMiniGame;
        Player.GetRanges(miniGame, out var pitchMin, out var pitchMax, out var yawMin, out var yawMax);
        foreach (var t in targets.current)
        {
            if (t == skipped && now < skipUntil) continue;
            var point = targets.AimPoint(t, eye, out bool visible);
            var to = point - eye;
            // A target a shot cannot reach without a hostage dying waits until one of them moves.
            if (!hostages && !SafeToFireAt(t, eye)) continue;
            float yaw = Yaw(to), pitch = Pitch(to);
            if (yaw < yawMin - 1f || yaw > yawMax + 1f || pitch < pitchMin || pitch > pitchMax) continue;
            float score = Vector3.Angle(crosshair, to);
            if (!visible) score += 360f;
            if (score < bestScore)
            {
                bestScore = score;
                best = t;
            }
        }
        // With nothing else to shoot, a skipped target is better than none.
        if (best == null && skipped != null && AutoplayTargets.IsAlive(skipped) && targets.current.Contains(skipped)) best = skipped;
        target = best;
        targetSince = now;
        return best;
    }

    private bool SafeToFireAt(Component t, Vector3 eye)
    {
        var to = targets.AimPoint(t, eye, out var vis) - eye;
        return to.sqrMagnitude < 1e-6f || !safety.Unsafe(eye, to.normalized, held, 0f, muzzle);
    }

    private static Vector3 CrosshairDirection(Camera camera)
    {
        var crosshair = Aim.aimT;
        if (!crosshair.IsAlive()) return camera.transform.forward;
        return camera.ScreenPointToRay(Aim.ScreenPoint(crosshair!, camera)).direction;
    }

    /// <summary>Compass bearing of a direction, in degrees; 0 along +z, positive to the right.</summary>
    private static float Yaw(Vector3 d) => Mathf.Atan2(d.x, d.z) * Mathf.Rad2Deg;

    /// <summary>Pitch of a direction in the game's sense: positive looks down.</summary>
    private static float Pitch(Vector3 d) => Mathf.Atan2(-d.y, Mathf.Sqrt(d.x * d.x + d.z * d.z)) * Mathf.Rad2Deg;

    private static bool OnScreen(Vector2 p) => p.x > 1f && p.x < Screen.width - 1f && p.y > 1f && p.y < Screen.height - 1f;

    private static bool OutsideSafeArea(Vector2 p)
    {
        float mx = Screen.width * EdgeMargin, my = Screen.height * EdgeMargin;
        return p.x < mx || p.x > Screen.width - mx || p.y < my || p.y > Screen.height - my;
    }

    private static readonly Vector2[] DodgeWays = { new(0f, -1f), new(-1f, 0f), new(0f, 1f), new(1f, 0f), new(-0.7f, -0.7f), new(0.7f, 0.7f), new(-0.7f, 0.7f), new(0.7f, -0.7f) };

    private static readonly Vector2[] candidates =
    {
        new(0.5f, 0.45f), new(0.5f, 0.6f), new(0.35f, 0.5f), new(0.65f, 0.5f), new(0.5f, 0.3f),
    };

    /// <summary>A point in the middle of the screen where a press reaches the aim area, not a button.</summary>
    private Vector2? PressPoint()
    {
        if (pressPoint != null && OnAimArea(pressPoint.Value)) return pressPoint;
        pressPoint = null;
        foreach (var c in candidates)
        {
            var p = new Vector2(c.x * Screen.width, c.y * Screen.height);
            if (!OnAimArea(p)) continue;
            pressPoint = p;
            break;
        }
        return pressPoint;
    }

    private static bool OnAimArea(Vector2 p)
    {
        var hit = EventSystem.current.Raycast(p);
        return hit != null && hit.GetComponentInParent<TouchToAimArea>() != null;
    }
}

using System.Collections.Generic;
using Engine.Audio;
using Engine.Core;
using Game.Core;
using Game.Flow;

namespace Game.Weapons;

/// <summary>
/// Spins the minigun's barrel while the player fires: at full speed in every frame where the
/// finger is down, an attack has been seen and the crosshair may shoot; no spin-up or spin-down.
/// </summary>
public class miniGunRotate : Behaviour
{
    /// <summary>How long the barrel keeps its "has fired" state after it stops, if the finger is up by then.</summary>
    public const float AttackHold = 1.2f;

    public IShooter? player;
    public bool attack;
    public float speed = 8f;
    public bool canShoot;

    /// <summary>Whirs while the barrel turns (its clip loops); <see cref="spinUpClip"/> plays as it starts.</summary>
    public AudioSource? spinAudioSource;
    public AudioClip? spinUpClip;

    private bool spinning;
    private float spinningFor;

    // Each idle frame schedules a check 1.2 s later. Kept as a queue of due times rather than one
    // sequence per frame, so an idle barrel allocates nothing.
    private readonly Queue<float> pendingEnds = new();

    protected override void Awake()
    {
        EventManager.onAttack += onAttack;
        player = gameObject.GetComponentInParent<IShooter>();
    }

    public void onAttack(AttackDef obj) => attack = true;

    protected override void Update()
    {
        rotateEnd();
        var manager = GameManager.Instance;
        bool bonus = manager.IsAlive() && manager!.isBonusLevel;
        bool pointerDown = player != null && player.TriggerHeld;
        canShoot = bonus || (player != null && player.Shooting);
        bool turning = pointerDown && attack && canShoot;
        if (turning)
            transform.Rotate(0f, 90f * speed * Time.deltaTime, 0f, Space.Self);
        else
            pendingEnds.Enqueue(Time.time + AttackHold);
        SpinSound(turning);
    }

    /// <summary>The spin-up as the barrel starts, the whir once it is up to speed, silence (faded) when it stops.</summary>
    private void SpinSound(bool turning)
    {
        if (spinAudioSource == null) return;
        if (turning && !spinning)
        {
            spinningFor = 0f;
            if (spinUpClip != null) spinAudioSource.PlayOneShot(spinUpClip, 0.8f);
        }
        else if (!turning && spinning) spinAudioSource.Stop();
        spinning = turning;
        if (!turning) return;
        float before = spinningFor;
        spinningFor += Time.unscaledDeltaTime;
        // The loop takes over as the spin-up's rise ends.
        float handOver = spinUpClip != null ? spinUpClip.length * 0.8f : 0f;
        if (before <= handOver && spinningFor > handOver) spinAudioSource.Play();
    }

    /// <summary>Clears <see cref="attack"/> for every idle frame now 1.2 s old, if the finger is up.</summary>
    public void rotateEnd()
    {
        float now = Time.time;
        while (pendingEnds.Count > 0 && pendingEnds.Peek() <= now + 1e-4f)
        {
            pendingEnds.Dequeue();
            if (player == null || !player.TriggerHeld) attack = false;
        }
    }
}

using Engine.Audio;
using Engine.Core;
using Engine.Effects;
using Engine.Input;

namespace App;

/// <summary>
/// Lets a person try the window: a press plays a click and throws a burst of sparks, a drag turns
/// the view around the scene.
/// </summary>
public sealed class ShowcaseTouch : Behaviour
{
    public Transform? pivot;
    public ParticleSystem? sparks;
    public float degreesPerPixel = 0.25f;

    private AudioSource? voice;
    private AudioClip? click;

    protected override void Awake()
    {
        voice = gameObject.AddComponent<AudioSource>();
        click = SoundSynth.Click();
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            voice?.PlayOneShot(click);
            sparks?.Emit(30);
        }
        if (Input.GetMouseButton(0) && pivot != null)
            pivot.Rotate(0f, Input.pointerDelta.x * degreesPerPixel, 0f, Space.World);
    }
}

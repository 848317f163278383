/*
 * Supplies the enemies that the tests place when they need no real game template. Template
 * assembles an enemy root with its fire effect, health bar and score pop-up, and Place
 * instantiates a copy and returns its Enemy. Tests may alter the template between the two calls.
 */
using Engine.Core;
using Engine.Effects;
using Engine.UI;
using Game.Core;
using Game.Enemies;

namespace Game.Tests.Enemies;

/// <summary>Stands in for the score pop-up: counts the copies made of it.</summary>
internal sealed class PopUpProbe : Behaviour
{
    public static int created;

    protected override void Awake() => created++;
}

/// <summary>Builds small enemy templates in code and places copies of them.</summary>
internal static class EnemyFixture
{
    /// <summary>
    /// Callers choose the range by kind: a helicopter treats attackDistanceSqr as squared, so 400
    /// means 20 units, while a soldier or vehicle compares it with the plain distance.
    /// </summary>
    public static GameObject Template(Enemys kind, float maxHp = 10f, float attackDistanceSqr = 100f, int speed = 5)
    {
        var root = GameObject.CreateTemplate("Enemy");
        var enemy = root.AddComponent<Enemy>();
        enemy.enemysType = kind;
        enemy.MaxHp = maxHp;
        enemy.attackDistanceSqr = attackDistanceSqr;
        enemy.speed = speed;
        enemy.explosionRadius = 1;

        var popUp = GameObject.CreateTemplate("PopUp");
        popUp.AddComponent<PopUpProbe>();
        enemy.scorePopUp = popUp;

        var fx = new GameObject("Fire", root.transform).AddComponent<ParticleSystem>();
        // With automatic play off, an emitting effect shows that something started it.
        fx.playOnAwake = false;
        enemy.EnemybulletFX = fx;

        var bar = new GameObject("HealthBar", root.transform);
        bar.AddComponent<CanvasGroup>();
        bar.AddComponent<HealthBar>().healthImage = new GameObject("Fill", bar.transform).AddComponent<Image>();
        return root;
    }

    public static Enemy Place(GameObject template, Vector3 position) =>
        EngineObject.Instantiate(template, position, Quaternion.identity).GetComponent<Enemy>()!;
}

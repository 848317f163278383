using System.Collections;
using Engine.Content;
using Engine.Core;
using Game.Core;

namespace Game.Flow;

/// <summary>
/// The one level manager of a run: created in the first scene, kept across scene loads, it
/// carries out every scene change (always through the transition scene) and owns the number of
/// the main level to play next.
/// </summary>
public sealed class LevelManager : Behaviour
{
    public static LevelManager? instance;

    /// <summary>The main level to play next, counted from 1.</summary>
    public static int currentLevel => Progress.currentLevel.Read();

    /// <summary>
    /// What the scene shows in place of a level that could not be built (the level notice); while
    /// it is there the scene has nothing to start.
    /// </summary>
    public static Behaviour? missingLevelNotice;

    public static bool LevelMissing => missingLevelNotice.IsAlive();

    protected override void Awake()
    {
        if (instance.IsAlive() && instance != this)
        {
            // Its destroy only takes effect at the end of the frame; until then it must not answer.
            EventManager.loadLevel -= instance!.loadLevel;
            EventManager.increaseLevel -= instance.increaseLevel;
            Destroy(instance.gameObject);
        }
        instance = this;
        EventManager.loadLevel += loadLevel;
        EventManager.increaseLevel += increaseLevel;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start() => StartCoroutine(FirstFrameCR());

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private IEnumerator FirstFrameCR()
    {
        yield return WaitForEndOfFrame.instance;
        loadLevel(SceneIndex.MainGame);
    }

    /// <summary>Starts a scene change; one still in progress is dropped for the new target.</summary>
    public void loadLevel(SceneIndex sceneIndex)
    {
        PlayState.enemyCount = 0;
        Progress.levelWallet.Write(0);
        StopAllCoroutines();
        StartCoroutine(TransitionCR(sceneIndex));
    }

    private static IEnumerator TransitionCR(SceneIndex sceneIndex)
    {
        yield return null;
        var load = SceneManager.LoadSceneAsync((int)SceneIndex.Transition);
        if (load == null) yield break;
        while (!load.isDone) yield return null;
        yield return WaitForEndOfFrame.instance;
        load = SceneManager.LoadSceneAsync((int)sceneIndex);
        if (load == null) yield break;
        while (!load.isDone) yield return null;
        EventManager.Fire_onNewLevelLoad(sceneIndex);
    }

    /// <summary>After a won level: only a main-game win advances the level number.</summary>
    public void increaseLevel()
    {
        var manager = GameManager.Instance;
        if (!manager.IsAlive() || manager!.isBonusLevel || manager.isMiniGame) return;
        Progress.currentLevel.Add(1);
    }
}

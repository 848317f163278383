using System;
using System.Collections.Generic;
using System.Globalization;
using Engine.Content;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Game.Core;
using Game.Flow;
using Game.Levels;

namespace Game.Bot;

/// <summary>
/// Plays the game through the pointer, as a person would: installed as the input module's
/// pointer source, it decides once a frame (when the input stage polls it) where the finger is
/// and whether it is down. It taps the start panel, closes advertisement cards, fights with
/// <see cref="AutoplayAim"/>, and at a level's end presses the result panel's button. It keeps a
/// record of every level and stops after the last main level of its range.
/// </summary>
public sealed class AutoplayBot : IPointerSource, IDisposable
{
    /// <summary>Game seconds after a level's end within which a result button should appear.</summary>
    public const float ResultWait = 12f;

    /// <summary>Game seconds the hostage run waits for a hostage it can hit before it plays the level out against the enemies.</summary>
    public const float HostageReach = 20f;

    /// <summary>Seconds between presses on a button that has not reacted yet (the next button waits for its bar).</summary>
    private const float RetapInterval = 1f;

    private enum Phase
    {
        /// <summary>Between playable scenes.</summary>
        Waiting,
        /// <summary>A playable scene is up; play has not begun.</summary>
        Starting,
        Playing,
        /// <summary>The level is over; waiting for the result panel's button.</summary>
        Ended,
        Finished,
    }

    private readonly int lastLevel;
    private readonly float levelTimeLimit;
    private readonly AutoplayAim aim = new();
    private readonly ResultButtons resultButtons = new();

    private readonly Action<Scene> sceneLoadedHandler;
    private readonly Action levelStartedHandler;
    private readonly Action<bool> levelCompletedHandler;
    private readonly Action<AttackDef> attackHandler;
    private readonly Action<float> launcherHandler;
    private readonly Action<Enemys> enemyDieHandler;

    private Phase phase = Phase.Waiting;
    private int nextMain;
    private AutoplayRecord? record;
    private float sceneArrived, levelStarted, levelEnded, lastTap = -10f;
    private bool down;
    private Vector2 position;
    private int tapFrame = -1;
    private Vector2 tapAt;
    private bool hostagesPresent;

    /// <param name="mode">What to shoot at.</param>
    /// <param name="firstLevel">The main level to begin with; the run sets the level number to it.</param>
    /// <param name="lastLevel">The last main level to play.</param>
    /// <param name="levelTimeLimit">Game seconds a level may take before it counts as a timeout.</param>
    /// <param name="gun">A gun of the main game to hold in every main and bonus level instead of the selected one.</param>
    public AutoplayBot(AutoplayMode mode, int firstLevel, int lastLevel, float levelTimeLimit = 180f, WeaponType? gun = null)
    {
        if (gun != null && System.Array.IndexOf(WeaponUnlocks.Order, gun.Value) < 0)
            throw new ArgumentOutOfRangeException(nameof(gun), gun, "not a gun of the main game");
        this.gun = gun;
        if (firstLevel < 1 || lastLevel < firstLevel) throw new ArgumentOutOfRangeException(nameof(lastLevel), "levels run from 1 upwards, first to last");
        this.mode = mode;
        nextMain = firstLevel;
        this.lastLevel = lastLevel;
        this.levelTimeLimit = levelTimeLimit;
        sceneLoadedHandler = OnSceneLoaded;
        levelStartedHandler = OnLevelStarted;
        levelCompletedHandler = OnLevelCompleted;
        attackHandler = _ => { if (record != null && phase == Phase.Playing) record.shots++; };
        launcherHandler = _ => { if (record != null && phase == Phase.Playing) record.shots++; };
        enemyDieHandler = kind => { if (record != null && kind != Enemys.Prisoner) record.kills++; };
        SceneManager.sceneLoaded += sceneLoadedHandler;
        Progress.currentLevel.Write(firstLevel);
    }

    /// <summary>What the bot shoots at.</summary>
    public AutoplayMode mode { get; }

    /// <summary>The gun held for the whole run; none: the one the progress has selected.</summary>
    public WeaponType? gun { get; }

    /// <summary>Every level played so far, in order.</summary>
    public readonly List<AutoplayRecord> records = new();

    /// <summary>Raised as each level's record is complete.</summary>
    public event Action<AutoplayRecord>? levelPlayed;

    /// <summary>Whether the bot's finger is on the screen this frame.</summary>
    public bool fingerDown => down;

    /// <summary>True once the last main level of the range has been played.</summary>
    public bool finished => phase == Phase.Finished;

    public void Dispose() => SceneManager.sceneLoaded -= sceneLoadedHandler;

    public void Poll(PointerQueue events, out Vector2 at)
    {
        Think();
        // The bot decides a level once a frame, so it makes at most one transition a frame.
        events.SetDown(down, position);
        at = position;
    }

    private void Think()
    {
        if (tapFrame >= 0)
        {
            ContinueTap();
            return;
        }
        float now = Time.time;
        if (phase == Phase.Finished)
        {
            down = false;
            return;
        }
        if (ResultButtons.AdShowing())
        {
            down = false;
            var close = ResultButtons.AdClose();
            if (close != null) Tap(close, now);
            return;
        }
        if ((phase == Phase.Starting || phase == Phase.Playing) && now - sceneArrived > levelTimeLimit)
        {
            TimedOut(now);
            return;
        }
        switch (phase)
        {
            case Phase.Starting:
                down = false;
                var panel = EngineObject.FindObjectOfType<StartPanel>();
                if (panel != null && panel.tapToStart != null && panel.tapToStart.IsInteractable()) Tap(panel.tapToStart, now);
                break;
            case Phase.Playing:
                bool hostages = mode == AutoplayMode.Hostages && hostagesPresent;
                if (hostages && now - levelStarted > 1f && !aim.AnyTarget(true))
                {
                    // No hostage left alive to shoot and the level goes on: finish it the other way.
                    hostagesPresent = record!.hostageInReach = false;
                    Note("no hostage to shoot");
                }
                else if (hostages && now - Mathf.Max(levelStarted, aim.lastShootable) > HostageReach)
                {
                    hostagesPresent = record!.hostageInReach = false;
                    Note("no hostage within the guns' reach (in sight, on a shoot zone, or near a barrel)");
                }
                aim.Step(hostages, now, Time.unscaledDeltaTime, ref down, ref position);
                break;
            case Phase.Ended:
                down = false;
                LeaveLevel(now);
                break;
            default:
                down = false;
                break;
        }
    }

    private void OnSceneLoaded(Scene scene)
    {
        var index = (SceneIndex)scene.buildIndex;
        if (index != SceneIndex.MainGame && index != SceneIndex.BonusLevel_Zombie && index != SceneIndex.MiniGame_Sniper)
        {
            if (phase != Phase.Finished) phase = Phase.Waiting;
            return;
        }
        if (phase == Phase.Finished) return;
        aim.Reset();
        if (gun != null && index != SceneIndex.MiniGame_Sniper) Hold(gun.Value);
        tapFrame = -1;
        down = false;
        int current = LevelManager.currentLevel;
        record = new AutoplayRecord();
        switch (index)
        {
            case SceneIndex.MainGame:
                int file = EnvSpawner.TemplateFor(current);
                record.mainLevel = current;
                record.level = file == current ? Number(current) : $"{Number(current)} (file {Number(file)})";
                break;
            case SceneIndex.BonusLevel_Zombie:
                record.level = "bonus " + Number(ZombieEnvSpawner.TemplateFor(current));
                break;
            default:
                record.level = "sniper";
                break;
        }
        sceneArrived = Time.time;
        phase = Phase.Starting;
        EventManager.onLevelStarted += levelStartedHandler;
        EventManager.onLevelCompleted += levelCompletedHandler;
        EventManager.onAttack += attackHandler;
        EventManager.onWeaponRecoil += launcherHandler;
        EventManager.enemyDie += enemyDieHandler;
    }

    /// <summary>Puts the gun in the rig's hand; the rig keeps it for the scene.</summary>
    private static void Hold(WeaponType type)
    {
        var rig = EngineObject.FindObjectOfType<Game.Weapons.FPSWeaponParent>();
        if (rig == null) return;
        rig.selectedWeapon = System.Array.IndexOf(WeaponUnlocks.Order, type);
        rig.SelectWeapon();
    }

    private void OnLevelStarted()
    {
        if (phase != Phase.Starting) return;
        phase = Phase.Playing;
        levelStarted = Time.time;
        hostagesPresent = mode == AutoplayMode.Hostages && aim.AnyTarget(true);
        if (record != null) record.hostageInReach = hostagesPresent;
        if (mode == AutoplayMode.Hostages && !hostagesPresent) Note("no hostage in this level");
    }

    private void OnLevelCompleted(bool success)
    {
        if (record == null || (phase != Phase.Playing && phase != Phase.Starting)) return;
        record.outcome = success ? AutoplayOutcome.Win : AutoplayOutcome.Lose;
        record.seconds = Time.time - (phase == Phase.Playing ? levelStarted : sceneArrived);
        levelEnded = Time.time;
        phase = Phase.Ended;
        down = false;
    }

    /// <summary>Presses the result panel's button, once the record is taken; moves on by itself if no button comes.</summary>
    private void LeaveLevel(float now)
    {
        var r = record!;
        var button = resultButtons.Find(r.outcome == AutoplayOutcome.Win ? ResultButtons.AfterWin : ResultButtons.AfterLoss);
        if (button == null && now - levelEnded < ResultWait) return;
        if (button == null && !records.Contains(r)) Note("no result button appeared; the run loaded the next level itself");
        if (!RecordDone(r)) return;
        if (button == null)
        {
            MoveOn();
            return;
        }
        // A lost main level would be replayed: the run goes on with the next one, as a person picking a level would.
        if (r.mainLevel > 0 && r.outcome != AutoplayOutcome.Win && LevelManager.currentLevel != nextMain)
            Progress.currentLevel.Write(nextMain);
        if (now - lastTap >= RetapInterval) Tap(button, now);
    }

    /// <summary>Files the level's record once; false when that ended the run.</summary>
    private bool RecordDone(AutoplayRecord r)
    {
        if (records.Contains(r)) return true;
        r.coins = Game.UI.CoinManager.LevelCoins;
        records.Add(r);
        if (r.mainLevel > 0) nextMain = r.mainLevel + 1;
        if (nextMain > lastLevel)
        {
            phase = Phase.Finished;
            down = false;
        }
        levelPlayed?.Invoke(r);
        return !finished;
    }

    private void TimedOut(float now)
    {
        var r = record!;
        Note(EnemiesLeft());
        r.outcome = AutoplayOutcome.Timeout;
        r.seconds = now - sceneArrived;
        down = false;
        phase = Phase.Waiting;
        if (RecordDone(r)) MoveOn();
    }

    /// <summary>Loads the next main level of the range, as the result panel would have.</summary>
    private void MoveOn()
    {
        phase = Phase.Waiting;
        Progress.currentLevel.Write(nextMain);
        EventManager.Fire_loadLevel(SceneIndex.MainGame);
    }

    /// <summary>The enemies still alive, by kind and place: what kept the level from ending, for whoever tunes it.</summary>
    private static string EnemiesLeft()
    {
        var enemies = new List<Game.Enemies.Enemy>();
        EngineObject.FindObjectsOfType(enemies);
        var left = new List<string>();
        foreach (var e in enemies)
        {
            if (e.isDeath) continue;
            var p = e.transform.position;
            left.Add(string.Create(CultureInfo.InvariantCulture, $"{e.enemysType} at ({p.x:0}, {p.y:0}, {p.z:0})"));
        }
        return left.Count == 0 ? "no enemy left alive" : "left: " + string.Join(", ", left);
    }

    private void Note(string text)
    {
        if (record == null) return;
        record.note = record.note.Length == 0 ? text : record.note + "; " + text;
    }

    private void Tap(Button button, float now)
    {
        var rect = button.transform as RectTransform;
        tapAt = rect != null ? rect.GetScreenRect().center : new Vector2(button.transform.position.x, button.transform.position.y);
        lastTap = now;
        // A finger still down lifts for a frame first, so the tap is a fresh press.
        tapFrame = down ? 0 : 1;
        down = false;
        if (tapFrame == 1) ContinueTap();
    }

    /// <summary>A tap is a press and a release on the same spot, two frames apart.</summary>
    private void ContinueTap()
    {
        switch (tapFrame)
        {
            case 0:
                tapFrame = 1;
                break;
            case 1:
            case 2:
                position = tapAt;
                down = true;
                tapFrame++;
                break;
            default:
                down = false;
                tapFrame = -1;
                break;
        }
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}

using System.Collections;
using System.Globalization;
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Ads;
using Game.Core;
using Game.Flow;
using Game.Weapons;

namespace Game.UI;

/// <summary>
/// The result panel. When the level ends it advances the level number after a win, starts the
/// coin animations, shows the level's rank and fills the bar towards the next gun (unlocking it
/// when full), then the outcome and its buttons, which decide where the game goes next.
/// </summary>
public sealed class LevelCompletePanel : Behaviour
{
    public const string RankFolder = "RankSprite/";
    public const string GunFolder = "GunsSprite/";

    /// <summary>The last level with a rank picture of its own.</summary>
    public const int LastRank = 21;

    public Text? levelText;
    public GameObject? successPanel;
    public GameObject? failPanel;
    public Button? nextButton;
    public Button? retryButton;
    public Button? failNextButton;
    public Image? rank;
    public Image? gun;
    public Image? gunBG;
    public AudioSource? levelSuccessSource;

    /// <summary>What <see cref="levelSuccessSource"/> plays after a win and after a loss; without them, its own clip.</summary>
    public AudioClip? winClip, lossClip;

    public int currentLevel;
    public int weapon;
    public bool isPanelOpened;
    public float gunFiil;
    public float baseUpgradeSpeed = 0.18f;
    public bool isUpgrade;

    // The stored progress this level end started from and what it added; the bar shows the way between.
    private float fillFrom, fillAdded, filledTurns;

    private bool isSuccess;

    // Set by the first accepted press: a second one must not queue another load and advertisement.
    private bool leaving;

    private static readonly WaitForSeconds FirstWait = new(0.8f);
    private static readonly WaitForSeconds OutcomeWait = new(0.6f);
    private static readonly WaitForSeconds ButtonWait = new(0.9f);
    private static readonly WaitForSeconds EndWait = new(0.3f);

    protected override void Awake()
    {
        weapon = Progress.selectedWeapon.Read();
        // The rank counts one past the stored level, and from 1 while nothing is stored yet.
        currentLevel = Progress.currentLevel.isStored ? Progress.currentLevel.Read() + 1 : 1;
        isPanelOpened = false;
        EventManager.onLevelCompleted += OpenPanel;
        retryButton?.onClick.AddListener(Retry);
        failNextButton?.onClick.AddListener(FailNext);
        nextButton?.onClick.AddListener(Next);
        if (levelText != null) levelText.text = "Level " + LevelManager.currentLevel.ToString(CultureInfo.InvariantCulture);
        gameObject.SetActive(false);
    }

    protected override void Start()
    {
        if (IsLastGun()) ShowGun(false);
        else SetGunPicture();
    }

    /// <summary>Opens the panel once per scene; later level ends are ignored.</summary>
    public void OpenPanel(bool isSuccess)
    {
        if (isPanelOpened) return;
        isPanelOpened = true;
        this.isSuccess = isSuccess;
        StoreGunProgress();
        successPanel?.SetActive(false);
        failPanel?.SetActive(false);
        gameObject.SetActive(true);
        StartCoroutine(PanelCR());
    }

    private IEnumerator PanelCR()
    {
        yield return FirstWait;
        if (isSuccess)
        {
            EventManager.Fire_increaseLevel();
            EventManager.Fire_onCoinEarningsAnimate(CoinManager.LevelCoins);
            EventManager.Fire_onCoinFinalAnimate(CoinManager.CoinCount);
        }
        if (currentLevel <= LastRank && rank != null)
        {
            var picture = Resources.Load<Sprite>(RankFolder + currentLevel.ToString(CultureInfo.InvariantCulture));
            if (picture != null) rank.sprite = picture;
        }
        if (gun != null) gun.fillAmount = gunFiil;
        gameObject.SetActive(true);

        yield return OutcomeWait;
        var manager = GameManager.Instance;
        if (manager.IsAlive() && manager!.isMiniGame) isUpgrade = true;
        else StartCoroutine(GunFillCR());
        successPanel?.SetActive(isSuccess);
        failPanel?.SetActive(!isSuccess);
        if (levelSuccessSource != null)
        {
            var stinger = isSuccess ? winClip : lossClip;
            if (stinger != null) levelSuccessSource.clip = stinger;
            levelSuccessSource.Play();
        }

        yield return ButtonWait;
        nextButton?.gameObject.SetActive(isSuccess);
        retryButton?.gameObject.SetActive(!isSuccess);
        yield return EndWait;
    }

    /// <summary>
    /// What this level end adds to the gun progress, stored at once: whatever the player presses
    /// next and however fast, it is kept. A second's fill (twice as much while the first gun is in
    /// use); a full bar unlocks the next gun, which the rig takes from the next scene on, and the
    /// rest counts towards the one after. The sniper scene adds nothing.
    /// </summary>
    private void StoreGunProgress()
    {
        gunFiil = Progress.gunFiil.Read();
        fillFrom = gunFiil;
        var manager = GameManager.Instance;
        if (manager.IsAlive() && manager!.isMiniGame)
        {
            fillAdded = 0f;
            return;
        }
        fillAdded = baseUpgradeSpeed * (weapon == 0 ? 2f : 1f);
        float fill = fillFrom + fillAdded;
        if (fill >= 1f)
        {
            fill -= 1f;
            if (!IsLastGun()) Progress.selectedWeapon.Write(weapon + 1);
        }
        Progress.gunFiil.Write(fill);
    }

    /// <summary>The bar's picture of the stored progress: a second of filling, turning to the next gun where it unlocked one.</summary>
    private IEnumerator GunFillCR()
    {
        float elapsed = 0f;
        while (elapsed < 1f)
        {
            elapsed = Mathf.Min(1f, elapsed + Time.deltaTime);
            gunFiil = fillFrom + fillAdded * elapsed - filledTurns;
            UnlockCheck();
            if (gun != null) gun.fillAmount = gunFiil;
            yield return null;
        }
        isUpgrade = true;
    }

    /// <summary>A full bar turns the picture to the next gun (or hides it past the last) and starts again from empty.</summary>
    public void UnlockCheck()
    {
        if (gunFiil < 1f) return;
        if (IsLastGun()) ShowGun(false);
        else
        {
            weapon++;
            if (weapon < FPSWeaponParent.childCount - 1) SetGunPicture();
        }
        gunFiil -= 1f;
        filledTurns += 1f;
    }

    /// <summary>After a win, once the bar has filled: the next main level, or the bonus level after every fourth.</summary>
    public void Next()
    {
        if (!isUpgrade || leaving) return;
        leaving = true;
        var manager = GameManager.Instance;
        bool special = manager.IsAlive() && (manager!.isBonusLevel || manager.isMiniGame);
        if (special || LevelManager.currentLevel % 4 != 0)
            EventManager.Fire_loadLevel(SceneIndex.MainGame);
        else
        {
            Progress.progressLevel.Write(0);
            EventManager.Fire_loadLevel(SceneIndex.BonusLevel_Zombie);
        }
        Progress.levelWallet.Write(0);
        AdsManager.ShowInterstitial(null);
    }

    /// <summary>After a loss, a watched advertisement opens the sniper level.</summary>
    public void Retry() => AdsManager.ShowRewarded(() => EventManager.Fire_loadLevel(SceneIndex.MiniGame_Sniper));

    public void FailNext() => EventManager.Fire_loadLevel(SceneIndex.MainGame);

    private bool IsLastGun() => weapon > FPSWeaponParent.childCount - 2;

    private void ShowGun(bool state)
    {
        gun?.gameObject.SetActive(state);
        gunBG?.gameObject.SetActive(state);
    }

    private void SetGunPicture()
    {
        var picture = Resources.Load<Sprite>(GunFolder + weapon.ToString(CultureInfo.InvariantCulture));
        if (gun != null) gun.sprite = picture;
        if (gunBG != null) gunBG.sprite = picture;
    }
}

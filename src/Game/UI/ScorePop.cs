using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Game.Core;

namespace Game.UI;

/// <summary>
/// The floating "$ N" that rises from a killed target, and the place where kills are paid: when
/// it starts it adds its points to the wallet and to the level's earnings. A copy is made just
/// before the death event, so that it already listens when the event says what died.
/// </summary>
public sealed class ScorePop : Behaviour
{
    /// <summary>The pop-up agents copy when they carry none of their own.</summary>
    public const string TemplatePath = "Templates/ScorePop";

    /// <summary>The bonus-level pop-up, which pays a small random amount when it is made.</summary>
    public const string BonusTemplatePath = "Templates/ScorePop Bonus";

    public Transform? PopUpTransform;
    public float speed;
    public float _currentTime;

    /// <summary>Seconds of the rise and fade.</summary>
    public float _blendTime = 1f;

    public WorldText? _textMesh;
    public int wallet;
    public int levelpoint;
    public bool isBonus;
    public bool isActive;
    public bool isColorRed;
    public Color col;

    protected override void Awake()
    {
        PopUpTransform = transform;
        _textMesh = GetComponent<WorldText>();
        wallet = CoinManager.CoinCount;
        levelpoint = CoinManager.LevelCoins;
        EventManager.enemyDie += OnEnemyDie;
        if (isBonus) Init(Engine.Core.Random.Range(5, 9));
    }

    /// <summary>Points by the kind of the dead target; a driver pays nothing and leaves the pop-up armed.</summary>
    public static int PointsFor(Enemys kind) => kind switch
    {
        Enemys.Helicopter => 100,
        Enemys.Vehicle => 50,
        Enemys.Solider => 30,
        Enemys.Prisoner => -50,
        _ => 0,
    };

    private void OnEnemyDie(Enemys kind)
    {
        switch (kind)
        {
            case Enemys.Helicopter:
            case Enemys.Vehicle:
            case Enemys.Solider:
                Init(PointsFor(kind));
                break;
            case Enemys.Prisoner:
                Init(PointsFor(kind));
                isColorRed = true;
                break;
        }
    }

    /// <summary>Pays and shows <paramref name="point"/>, once per pop-up.</summary>
    public void Init(int point)
    {
        if (isActive) return;
        Haptics.Heavy();
        speed = 10f;
        // From the sums read at creation: a pop-up armed by a driver pays with the vehicle's own
        // for the same death, and the two must count it once.
        wallet = Progress.wallet.Sum(wallet, point);
        levelpoint = Progress.levelWallet.Sum(levelpoint, point);
        Progress.levelWallet.Write(levelpoint);
        Progress.wallet.Write(wallet);
        Game.Core.GameSounds.Coin();
        if (_textMesh != null)
        {
            var c = _textMesh.color;
            c.a = 1f;
            _textMesh.color = c;
            _textMesh.text = "$ " + point.ToString(CultureInfo.InvariantCulture);
        }
        StartCoroutine(StartRoutine());
    }

    /// <summary>Rises 1.5 x speed units a second, turned away from the player, fading out over the blend time.</summary>
    public IEnumerator StartRoutine()
    {
        isActive = true;
        _currentTime = 0f;
        var t = PopUpTransform ?? transform;
        while (_currentTime < _blendTime)
        {
            float dt = Time.deltaTime;
            t.position += new Vector3(0f, speed * 1.5f * dt, 0f);
            var away = t.position - PlayState.playerPos;
            if (away.sqrMagnitude > 0f) t.rotation = Quaternion.LookRotation(away);
            _currentTime += dt;
            if (_textMesh != null)
            {
                col = isColorRed ? new Color(1f, 0f, 0f, 1f) : _textMesh.color;
                col.a = Mathf.Lerp(1f, 0f, _blendTime > 0f ? _currentTime / _blendTime : 1f);
                _textMesh.color = col;
            }
            yield return null;
        }
        if (_textMesh != null) _textMesh.enabled = false;
    }
}

using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.UI;
using Game.Core;

namespace Game.Flow;

/// <summary>
/// The time limit of a timed level: from the level start it counts whole seconds down on a bar
/// and a number, and fails the level once the last second has passed. Any level end stops it.
/// </summary>
public sealed class Countdown : Behaviour
{
    /// <summary>The remaining-time bar (a filled image); hidden until play starts.</summary>
    public Image? _time;

    /// <summary>The remaining seconds.</summary>
    public Text? _timeText;

    /// <summary>Seconds left.</summary>
    public float _currentTime;

    /// <summary>The level's time limit in seconds.</summary>
    public float _duration;

    private static readonly WaitForSeconds oneSecond = new(1f);

    protected override void Start()
    {
        if (_time != null) _time.gameObject.SetActive(false);
        if (_timeText != null) _timeText.text = " ";
        EventManager.onLevelStarted += LevelStarted;
        EventManager.onLevelCompleted += LevelCompleted;
    }

    private void LevelStarted()
    {
        if (!isActiveAndEnabled) return; // an ended countdown stays ended
        if (_time != null) _time.gameObject.SetActive(true);
        _currentTime = _duration;
        Show();
        StartCoroutine(CountdownCR());
    }

    // Either outcome ends the countdown; deactivating also stops its sequence.
    private void LevelCompleted(bool isSuccess) => gameObject.SetActive(false);

    private IEnumerator CountdownCR()
    {
        while (_currentTime >= 0f)
        {
            if (_time != null) _time.fillAmount = Mathf.InverseLerp(0f, _duration, _currentTime);
            Show();
            yield return oneSecond;
            _currentTime -= 1f;
        }
        yield return null;
        if (_timeText != null) _timeText.text = " ";
        EventManager.Fire_onLevelCompleted(false);
        EventManager.Fire_onAim(false);
    }

    // The shortest general form, so whole seconds read 30, 29 ... 0.
    private void Show()
    {
        if (_timeText != null) _timeText.text = _currentTime.ToString(CultureInfo.InvariantCulture);
    }
}

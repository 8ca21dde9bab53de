using System.Globalization;
using Engine;

namespace GameMechBehaviours.MiniGames.DuckShoot;

/// <summary>The progress bar over the stall: hits so far of the hits to win, the bar filling up in half a second.</summary>
public sealed class DuckShootUIHandler : MonoBehaviour
{
    public const float FillSeconds = 0.5f;

    internal Image _filledImage = null!;
    internal Text _duckLeftText = null!;
    [NonSerialized] private float _currentHitDuck;
    [NonSerialized] private float _levelMaxDuckNumber;
    [NonSerialized] private Action<float>? _step;
    [NonSerialized] private Action? _done;

    public string Text => _duckLeftText.text;
    public float Fill => _filledImage.fillAmount;

    public void Initialize(int levelMaxDuckNumber)
    {
        _currentHitDuck = 0f;
        _levelMaxDuckNumber = levelMaxDuckNumber;
        _duckLeftText.text = Show(0, levelMaxDuckNumber);
        _filledImage.fillAmount = 0f;
    }

    /// <summary>Shows <paramref name="currentDuck"/> hits and fills the bar towards them.</summary>
    public void ADuckHit(int currentDuck)
    {
        _currentHitDuck = currentDuck;
        _duckLeftText.text = Show(currentDuck, (int)_levelMaxDuckNumber);
        _step ??= t => _filledImage.fillAmount = Mathf.Lerp(_filledImage.fillAmount, Target, t);
        _done ??= () => _filledImage.fillAmount = Target;
        if (isActiveAndEnabled) StartCoroutine(CoroutineManager.Instance.LerpCoroutine(_step, _done, null, FillSeconds, false));
        else _done();
    }

    private float Target => _currentHitDuck / _levelMaxDuckNumber;

    private static string Show(int current, int max) => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", current, max);
}

using Engine;
using Managers;
using Utilities;

namespace GameMechBehaviours.MiniGames.SlipNSlide;

/// <summary>
/// Switches the character's and the slide's animations together: the idle at the top, the successful slide, and
/// the fail animations, each played at most once a level (picked at random from those not played yet).
/// </summary>
public sealed class SlipNSlideAnimatorsController : MonoBehaviour
{
    public const string IdleState = "ChibiModel_Start_Idle";
    public const string SuccessState = "Success";
    public const string FailPrefix = "Fail_";
    public const int FailCount = 6;

    internal Animator _chibiAnimator = null!;
    internal Animator _environmentAnimator = null!;
    internal List<int> _pickRandomFailAnimList = new() { 1, 2, 3, 4, 5, 6 };
    [NonSerialized] private string _selectedFailAnim = "";

    public Animator Character => _chibiAnimator;
    public Animator Environment => _environmentAnimator;

    /// <summary>The fail state played last ("Fail_3"), empty before the first.</summary>
    public string SelectedFailAnim => _selectedFailAnim;

    /// <summary>The fail animations not played yet in this level.</summary>
    public IReadOnlyList<int> FailsLeft => _pickRandomFailAnimList;

    /// <summary>The character stands ready at the top.</summary>
    public void InitializeAnimators() => _chibiAnimator.Play(IdleState, 0, 0f);

    public void SetSuccessAnimation()
    {
        _chibiAnimator.Play(SuccessState, 0, 0f);
        _environmentAnimator.Play(SuccessState, 0, 0f);
    }

    /// <summary>A fail animation not played yet in this level, on the character and the slide alike.</summary>
    public void SetAFailAnimation()
    {
        int n = _pickRandomFailAnimList.PickRandomNoRepeat(_pickRandomFailAnimList);
        _selectedFailAnim = FailPrefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _chibiAnimator.Play(_selectedFailAnim, 0, 0f);
        _environmentAnimator.Play(_selectedFailAnim, 0, 0f);
    }
}

/// <summary>Haptics of the character's animations, called by their events.</summary>
public sealed class CharacterHitVibrationDetector : MonoBehaviour
{
    public void VibrateFail() => VibrationManager.Vibrate(HapticTypes.Warning);

    public void VibrateSuccess() => VibrationManager.Vibrate(HapticTypes.Success);
}

/// <summary>Haptics of the slide's animations, called by their events: a bump, or the rumble of a slide.</summary>
public sealed class EnvironmentHitVibrationDetector : MonoBehaviour
{
    public void VibrateSingleMedium() => VibrationManager.Vibrate(HapticTypes.MediumImpact);

    public void VibrateMediumLong() => VibrationManager.TriggerVibration(HapticTypes.MediumImpact, 0.5f, 1f, false);
}
